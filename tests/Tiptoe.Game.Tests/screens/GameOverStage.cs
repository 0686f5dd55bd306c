/*
 * Assembles a playable level ending for tests, from saved progress to wired-up end screens. The
 * constructor works in a fixed order: load the scene, start the services, store progress, build
 * the Pro and player, then build the screens and the GameOver object that refers to them by scene
 * path. Tests then cause an outcome with BeCaught or a broadcast and read the result through the
 * properties. Disposing the stage disposes its world.
 */
using System.Numerics;
using Tiptoe.Engine.Animation;
using Tiptoe.Engine.Audio;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.UI;
using Tiptoe.Game.Tests.App;
using Tiptoe.Game.Tests.Pro;

namespace Tiptoe.Game.Tests.Screens;

/// <summary>
/// A level's outcome on a small stage: the Pro walking a route of two targets, the player far off,
/// the real fade, lose and win screens and camera rig, a game canvas, a hiding spot at (8, 0, 8), and
/// the GameOver that switches between them, in level 3 (build index 4).
/// </summary>
internal sealed class GameOverStage : IDisposable
{
    /// <summary>
    /// Must match the position of the HidingSpot object in the scene below, which is where a revive
    /// puts the player.
    /// </summary>
    public static readonly Vector3 HidingSpot = new(8f, 0f, 8f);
    public static readonly Vector3 Far = new(-6f, 0f, -6f);

    public GameOverStage(int passedLevels = 0)
    {
        World = new TestWorld(6);
        World.Loop.Scenes.LoadNow(4);
        // Forgets the load just made, so that Builds lists only what a test causes.
        World.Builds.Clear();
        var (saves, bank) = GameServices.Start();
        Saves = saves;
        Bank = bank;
        // Zero leaves the key unwritten, which gives a save without progress. It is stored before
        // the level's objects exist, so they find it when they start.
        if (passedLevels > 0)
        {
            saves.SetData(LevelProgress.KEY, passedLevels.ToString());
        }

        Pro = new ProFixture(World);
        var a = Pro.Target("A", new Vector3(0f, 0f, 0f), 1f);
        var b = Pro.Target("B", new Vector3(5f, 0f, 0f), 1f);
        // The player stands far from the route and both view radii are tiny, so the Pro notices
        // nothing until a test moves the player.
        Pro.Build(new Vector3(-3f, 0f, -3f), new[] { a, b }, playerAt: new Vector3(30f, 0f, 30f), viewRadius: 0.01f, backViewRadius: 0.01f);
        // 4410 samples at 44100 a second make a clip of a tenth of a second.
        Fanfare = new AudioClip("fanfare", new float[4410], 44100, 1);
        AudioManager.Instance!.clips.fanfare = Fanfare;
        // The paths to /Player and /Pro below refer to objects made by Pro.Build, so this has to
        // come after it. The buttons call the fade's SceneController or GameOver as in a level.
        // The camera rig stands at the player's (30, 0, 30) plus (0, 8, -7), the offset it keeps
        // while following.
        var objects = World.BuildAll("""
            [
              { "prefab": "prefabs/ui/fade", "name": "Fade" },
              { "name": "GameCanvas", "components": [ { "type": "Canvas" }, { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } ] },
              {
                "prefab": "prefabs/ui/lose-screen", "name": "LoseScreen",
                "set": {
                  "Card/Revive:Button": { "onClick": [ { "target": "/Flow:GameOver", "method": "ShowRewarded" } ] },
                  "Card/Restart:Button": { "onClick": [ { "target": "/Fade:SceneController", "method": "Restart" } ] },
                  "Card/Menu:Button": { "onClick": [ { "target": "/Fade:SceneController", "method": "GoToMenu" } ] }
                }
              },
              {
                "prefab": "prefabs/ui/win-screen", "name": "WinScreen",
                "set": {
                  "Panel/Next:Button": { "onClick": [ { "target": "/Fade:SceneController", "method": "NextLevel" } ] },
                  "Panel/Restart:Button": { "onClick": [ { "target": "/Fade:SceneController", "method": "Restart" } ] },
                  "Panel/Menu:Button": { "onClick": [ { "target": "/Fade:SceneController", "method": "GoToMenu" } ] }
                }
              },
              { "name": "HidingSpot", "position": [8, 0, 8] },
              { "name": "CatchView", "position": [-3, 3, -6], "rotation": [25, 0, 0] },
              { "name": "Teleporter", "components": [ { "type": "EndGameTeleporter" } ] },
              {
                "prefab": "prefabs/camera-rig", "name": "CameraRig", "position": [30, 8, 23], "rotation": [45, 0, 0],
                "set": { ":CameraFollow": { "_player": "/Player:PlayerBehaviour", "_gameOverPosition": "/CatchView" } }
              },
              {
                "name": "Flow",
                "components": [
                  {
                    "type": "GameOver",
                    "_player": "/Player:PlayerBehaviour", "_pro": "/Pro:ProBehaviour",
                    "_gameOverUI": "/LoseScreen", "_reviveButton": "/LoseScreen/Card/Revive",
                    "_winUI": "/WinScreen/Panel", "_gameCanvas": "/GameCanvas",
                    "_fading": "/Fade:Animator", "_maket": "/WinScreen:Animator",
                    "_hiddenPlace": "/HidingSpot", "_camera": "/CameraRig:CameraFollow", "_teleporter": "/Teleporter:EndGameTeleporter"
                  }
                ]
              }
            ]
            """);
        // Single throws when a name is missing or used twice among the built objects, so a mistake
        // in the scene fails here and not later in a test.
        SceneObject Named(string name) => objects.Single(o => o.Name == name);
        LoseScreen = Named("LoseScreen");
        WinScreen = Named("WinScreen");
        GameCanvas = Named("GameCanvas");
        Fade = Named("Fade").GetComponent<Animator>();
        Camera = Named("CameraRig").GetComponent<CameraFollow>();
        // Lets the components start, so that tests see the level in play.
        World.Frames(1);
    }

    public TestWorld World { get; }

    public SaveLoadSystem Saves { get; }

    public MoneyBank Bank { get; }

    public ProFixture Pro { get; }

    public PlayerBehaviour Player => Pro.Player;

    public AudioClip Fanfare { get; }

    public SceneObject LoseScreen { get; }

    public SceneObject WinScreen { get; }

    public SceneObject GameCanvas { get; }

    public Animator Fade { get; }

    public CameraFollow Camera { get; }

    public SceneObject ReviveButton => LoseScreen.Find("Card/Revive")!;

    public Button Button(SceneObject screen, string path) => screen.Find(path)!.GetComponent<Button>();

    /// <summary>The player walks into the Pro, which catches it, and the lose screen has had a frame.</summary>
    public void BeCaught()
    {
        // Being 0.3 away is enough for a catch, with no need for the Pro to see the player.
        Pro.MovePlayer(Pro.Pro.Transform.Position + new Vector3(0.3f, 0f, 0f));
        World.Frames(1);
    }

    /// <summary>Starts the ad manager and lets its first interstitial and rewarded ad load.</summary>
    public void LoadAds()
    {
        // Call it before the catch when a test wants to revive: without a loaded advertisement the
        // revive button is not interactable.
        AdManager.Initialize();
        World.Advance(0.3f);
    }

    public void Dispose() => World.Dispose();
}
