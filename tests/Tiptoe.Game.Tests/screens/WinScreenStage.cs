using Tiptoe.Engine.Audio;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;
using Tiptoe.Engine.UI;
using Tiptoe.Game.Tests.App;

namespace Tiptoe.Game.Tests.Screens;

/// <summary>The real win screen in a level scene of a chosen build index (negative: outside the build), with the services, the audio manager and the real texts.</summary>
internal sealed class WinScreenStage : IDisposable
{
    public WinScreenStage(int buildIndex, int reward = 100, int balance = 0)
    {
        // A negative index stands for a scene outside the build.
        World = new TestWorld(Math.Max(0, buildIndex + 1));
        if (buildIndex >= 0)
        {
            World.Loop.Scenes.LoadNow(buildIndex);
        }

        (_, Bank) = GameServices.Start();
        Bank.Setup(balance);
        Localization.Instance = new Localization(Localization.ReadFolder(Path.Combine(World.Content.Root, "i18n")), systemLocale: "en");
        Audio = World.Build("""{ "prefab": "prefabs/audio-manager" }""").GetComponent<AudioManager>();
        _reward = reward;
        Root = BuildAnother();
    }

    private readonly int _reward;

    public TestWorld World { get; }

    public MoneyBank Bank { get; }

    public AudioManager Audio { get; }

    public SceneObject Root { get; }

    public string Title => TextAt("Panel/Frame/Title");

    public string Views => TextAt("Panel/Frame/Views");

    public string Subscribers => TextAt("Panel/Frame/Subscribers");

    public string Likes => TextAt("Panel/Frame/Likes/Count");

    public string Coins => TextAt("Reward/Coins/Amount");

    public SceneObject Arrow => Root.Find("Panel/Frame/Likes/Arrow")!;

    public SceneObject Like => Root.Find("Panel/Frame/Likes/Like")!;

    /// <summary>The channel object of the audio manager, once a sound has been played on it.</summary>
    public AudioSource? Channel(SoundChanel chanel) => Audio.SceneObject.Find("Sound" + chanel)?.GetComponent<AudioSource>();

    /// <summary>The leading whole number of a counter's text ("850 Views" gives 850).</summary>
    public static long Count(string text) => long.Parse(text.Split(' ')[0]);

    public string TextAt(string path) => TextAt(Root, path);

    public string TextAt(SceneObject screen, string path) => screen.Find(path)!.GetComponent<Text>().text;

    /// <summary>A copy of the win screen, started.</summary>
    public SceneObject BuildAnother()
    {
        var screen = World.Build($$"""
            { "prefab": "prefabs/ui/win-screen", "set": { "Reward:MoneyBankGameOverViewModel": { "_reward": {{_reward}} } } }
            """);
        World.Frames(1);
        return screen;
    }

    public void Win() => Messenger.Broadcast(GameEvents.win);

    public void Dispose() => World.Dispose();
}
