using Tiptoe.Engine.Animation;
using Tiptoe.Engine.Audio;
using Tiptoe.Engine.Scenes;
using Tiptoe.Game.Tests.House;

namespace Tiptoe.Game.Tests.Pro;

public class InteractionObjectTests
{
    /// <summary>Stands in for the scene's callback targets: writes down what it saw when it was called.</summary>
    public sealed class Witness : Behaviour
    {
        public List<string> Seen { get; } = new();

        public Func<string> Look { get; set; } = () => string.Empty;

        public void Entered() => Seen.Add("entered " + Look());

        public void Exited() => Seen.Add("exited " + Look());
    }

    private static AudioManager Audio(TestWorld w)
    {
        var audio = new SceneObject("Audio");
        var manager = audio.AddComponent<AudioManager>();
        manager.clips = new Clips();
        manager._settings = new AudioManagerSettings();
        w.Scene.AddRoot(audio);
        return manager;
    }

    /// <summary>A fridge whose door animator has the bool "Interact", two scene entries per event, and an exit sound.</summary>
    private static (InteractionObject Fridge, Animator Door, Witness Witness) Fridge(TestWorld w, AudioClip? exitSound)
    {
        var fridge = new SceneObject("Fridge");
        var interaction = fridge.AddComponent<InteractionObject>();
        var witness = fridge.AddComponent<Witness>();
        var door = new SceneObject("Door");
        var animator = door.AddComponent<Animator>();
        animator.controller = new AnimatorController
        {
            parameters = { new AnimatorParameter { name = "Interact", type = AnimatorParameterType.Bool } },
            states = { new AnimatorState { name = "Closed" } },
        };
        door.SetParent(fridge);
        HouseFixture.Set(interaction, "_animationController", animator);
        HouseFixture.Set(interaction, "_exitSound", exitSound);
        var onEnter = HouseFixture.Get<Tiptoe.Engine.Events.SceneCallbackList>(interaction, "_onEnterEvent");
        onEnter.AddEntry(witness, nameof(Witness.Entered), null, false);
        onEnter.AddEntry(witness, nameof(Witness.Entered), null, false);
        var onExit = HouseFixture.Get<Tiptoe.Engine.Events.SceneCallbackList>(interaction, "_onExitEvent");
        onExit.AddEntry(witness, nameof(Witness.Exited), null, false);
        w.Scene.AddRoot(fridge);
        w.Frames(1);
        return (interaction, animator, witness);
    }

    [Fact]
    public void EnterAndExit_SetTheBoolFirst_ThenPlayTheExitSoundOnChannelFirst_ThenRunTheSceneEntries()
    {
        using var w = new TestWorld(buildScenes: 4);
        var audio = Audio(w);
        var clink = new AudioClip("clink", new float[22050], 44100, 1);
        var (fridge, door, witness) = Fridge(w, clink);
        AudioSource? Channel(string name) => audio.SceneObject.Find("Sound" + name)?.GetComponentOrNull<AudioSource>();
        witness.Look = () => $"interact {door.GetBool("Interact")}, first {Channel("First")?.IsPlaying ?? false}";

        fridge.OnProEnter();
        Assert.Equal(new[] { "entered interact True, first False", "entered interact True, first False" }, witness.Seen);

        fridge.OnProExit();
        Assert.Equal("exited interact False, first True", witness.Seen[^1]);
        Assert.Equal(3, witness.Seen.Count);
        Assert.Null(Channel("Second"));
        Assert.Null(Channel("Third"));
        var first = Channel("First")!;
        Assert.Equal((1f, 1f, false), (first.pitch, first.volume, first.loop));
    }

    [Fact]
    public void AnObjectWithNothingOptional_StillWorks_AndTouchesNoAudio()
    {
        using var w = new TestWorld(buildScenes: 4);
        var bare = new SceneObject("Sofa");
        var sofa = bare.AddComponent<InteractionObject>();
        w.Scene.AddRoot(bare);
        w.Frames(1);

        sofa.OnProEnter();
        sofa.OnProExit();

        Assert.Empty(w.Errors);
        Assert.Null(SceneManager.FindObjectOfType<AudioManager>());
    }

    [Fact]
    public void WithoutATarget_TheProWalksToTheObjectItself()
    {
        using var w = new TestWorld(buildScenes: 4);
        var bed = new SceneObject("Bed");
        var interaction = bed.AddComponent<InteractionObject>();
        w.Scene.AddRoot(bed);
        Assert.Same(bed.Transform, interaction.TargetTransform);
        Assert.Null(interaction.PositionTransform);

        var target = new SceneObject("Target");
        target.SetParent(bed);
        HouseFixture.Set(interaction, "_targetTransform", target.Transform);
        Assert.Same(target.Transform, interaction.TargetTransform);
    }
}
