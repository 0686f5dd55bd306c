/*
 * Checks how the scene controller on the fade prefab changes scenes: it starts the FadeIn state,
 * loads the target and switches to it after about one second. Each test opens a Level, which puts
 * a TestWorld in a start scene and builds the prefab there, then calls the controller and advances
 * frames. World.Builds lists the build indexes loaded since then, Files the scene files, and
 * Active the index now in play. Many checks fall just before and just after the one-second mark,
 * so a new fade length means new numbers here.
 */
using Tiptoe.Engine.Animation;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services.Ads;
using Tiptoe.Engine.UI;
using Tiptoe.Testing;

namespace Tiptoe.Game.Tests.App;

public class SceneControllerTests
{
    // 0 start-up, 1 menu, 2 to 5 the levels 1 to 4.
    private const int BuildScenes = 6;

    /// <summary>
    /// Holds one world with the fade prefab in it. The start scene is made active first, so the
    /// controller is built in the scene it will leave. Disposing the level disposes the world.
    /// </summary>
    private sealed class Level : IDisposable
    {
        public Level(int buildIndex)
            : this(buildIndex, null)
        {
        }

        /// <summary>A scene opened from its file at <paramref name="file"/> (build index -1), as --scene-file opens one.</summary>
        public Level(string file)
            : this(-1, file)
        {
        }

        /// <summary>
        /// Both public constructors end here. Without a file the start scene comes from the build
        /// list; with one it is activated directly under index -1.
        /// </summary>
        private Level(int buildIndex, string? file)
        {
            World = new TestWorld(BuildScenes);
            if (file == null)
            {
                World.Loop.Scenes.LoadNow(buildIndex);
            }
            else
            {
                // The loader reads no file: it notes the path and returns an empty scene that
                // carries it. The start scene below does not go through it, so Files holds only
                // what is loaded afterwards.
                World.Loop.Scenes.FileLoader = path =>
                {
                    Files.Add(path);
                    return new Scene("file", -1, path);
                };
                World.Loop.Scenes.Activate(new Scene("file", -1, file));
            }

            // Drops the load of the start scene, so that Builds holds only the loads a test
            // causes.
            World.Builds.Clear();
            var fade = World.Build("""{ "prefab": "prefabs/ui/fade" }""");
            Controller = fade.GetComponent<SceneController>();
            Fading = fade.GetComponent<Animator>();
            Overlay = fade.GetComponent<Image>();
        }

        public TestWorld World { get; }

        /// <summary>The scene files loaded from outside the build, in order.</summary>
        public List<string> Files { get; } = new();

        public SceneController Controller { get; }

        public Animator Fading { get; }

        public Image Overlay { get; }

        public int Active => SceneManager.ActiveBuildIndex;

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Each row gives a button method, the build index to start in and the index expected after the
    /// change. Level n has index n + 1, so NextLevel from 2 (level 1) expects 3 (level 2).
    /// </summary>
    public static TheoryData<string, int, int> Changes => new()
    {
        { nameof(SceneController.NextLevel), 2, 3 },
        { nameof(SceneController.NextLevel), 4, 5 },
        // After the last level there is no level to go on to: the menu.
        { nameof(SceneController.NextLevel), 5, 1 },
        { nameof(SceneController.Restart), 3, 3 },
        { nameof(SceneController.GoToMenu), 4, 1 },
        { nameof(SceneController.GoToMenu), 1, 1 },
    };

    /// <summary>
    /// Calls the method by name, since the theory rows hold strings. It must be public and take no
    /// arguments; an exception inside it arrives wrapped in a TargetInvocationException.
    /// </summary>
    private static void Press(SceneController controller, string button) =>
        typeof(SceneController).GetMethod(button)!.Invoke(controller, null);

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_Button_LoadsItsScene_InTheBackground_AndSwitchesAfterOneSecondOfFade(string button, int from, int to)
    {
        using var level = new Level(from);
        var old = SceneManager.ActiveScene;

        Press(level.Controller, button);

        // The load is already recorded before a frame has run; only the switch waits for the fade.
        Assert.Equal(new[] { to }, level.World.Builds);
        Assert.Equal("FadeIn", NextState(level));
        // NextState has used one frame, so this stops near 0.97 s, and the next advance ends near
        // 1.07 s.
        level.World.Advance(0.95f);
        Assert.Same(old, SceneManager.ActiveScene);
        level.World.Advance(0.1f);
        // Restart goes from index 3 to 3, so only a different scene object proves that a switch
        // took place.
        Assert.NotSame(old, SceneManager.ActiveScene);
        Assert.Equal(to, level.Active);
    }

    [Theory]
    // A file of the build goes on from its place there, the last level's to the menu.
    [InlineData("scenes/scene3", 4)]
    [InlineData("scenes/scene4.scene.json", 5)]
    [InlineData("scenes/scene5", 1)]
    [InlineData("scenes/elsewhere", 1)]
    public void NextLevel_InASceneOpenedFromItsFile_GoesOnFromItsPlaceInTheBuild_OrToTheMenu(string file, int to)
    {
        using var level = new Level(file);
        var old = SceneManager.ActiveScene;

        level.Controller.NextLevel();
        Assert.Equal("FadeIn", NextState(level));
        level.World.Advance(1.05f);

        Assert.Equal(new[] { to }, level.World.Builds);
        Assert.NotSame(old, SceneManager.ActiveScene);
        Assert.Equal(to, level.Active);
        // The log line is expected for the path outside the build and must be absent for the three
        // paths that have a place in it.
        Assert.Equal(file == "scenes/elsewhere", level.World.LogLines.Any(l => l.Message.Contains("scenes/elsewhere was opened from its file and is not in the build", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("scenes/scene3")]
    [InlineData("scenes/elsewhere")]
    public void Restart_InASceneOpenedFromItsFile_LoadsThatFileAgain_BehindTheFade(string file)
    {
        using var level = new Level(file);
        var old = SceneManager.ActiveScene;

        level.Controller.Restart();
        // The second call comes while the first change is running and must be ignored, so Files
        // gets the path once.
        level.Controller.Restart();
        Assert.Equal("FadeIn", NextState(level));
        level.World.Advance(0.9f);
        Assert.Same(old, SceneManager.ActiveScene);
        level.World.Advance(0.15f);

        Assert.Equal(new[] { file }, level.Files);
        // Reloading from a file bypasses the build list: Builds stays empty and the active index
        // stays -1.
        Assert.Empty(level.World.Builds);
        Assert.NotSame(old, SceneManager.ActiveScene);
        Assert.Equal(file, SceneManager.ActiveScene.Path);
        Assert.Equal(-1, level.Active);
    }

    [Theory]
    [InlineData(2, 3)]
    [InlineData(4, 5)]
    public void LoadLevel_LoadsTheSceneOfThatLevel(int levelNumber, int buildIndex)
    {
        using var level = new Level(1);

        // The argument is a level number, not a build index: level 2 is the scene at index 3.
        level.Controller.LoadLevel(levelNumber);
        level.World.Advance(1.05f);

        Assert.Equal(buildIndex, level.Active);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(BuildScenes)]
    [InlineData(40)]
    public void LoadScene_OfAnIndexThatIsNeitherTheMenuNorALevel_IsRefusedWithoutAFade_AndLaterChangesStillWork(int index)
    {
        using var level = new Level(3);

        // Index 0 is the start-up scene, while -1 and BuildScenes lie just outside the list. A
        // refusal must not leave the controller busy, or the LoadScene(2) further down would be
        // ignored like a second press.
        level.Controller.LoadScene(index);
        // This is longer than a whole change, so a switch that should not happen would have shown
        // by now.
        level.World.Advance(1.5f);

        Assert.Empty(level.World.Builds);
        Assert.Equal(3, level.Active);
        Assert.NotEqual("FadeIn", level.Fading.CurrentStateName);
        Assert.Contains(level.World.Warnings, w => w.Contains($"Scene {index} "));

        level.Controller.LoadScene(2);
        level.World.Advance(1.05f);
        Assert.Equal(2, level.Active);
    }

    [Theory]
    [InlineData(nameof(SceneController.NextLevel), 4)]
    [InlineData(nameof(SceneController.Restart), 3)]
    [InlineData(nameof(SceneController.GoToMenu), 1)]
    public void A_SecondPress_DuringAChange_IsIgnored(string button, int to)
    {
        using var level = new Level(3);

        Press(level.Controller, button);
        // Halfway through the fade, both the same button and a different target are tried. The
        // scene still changes at about 1.05 s from the first press, so the later calls neither
        // restart the wait nor replace the target.
        level.World.Advance(0.5f);
        Press(level.Controller, button);
        level.Controller.LoadScene(5);
        level.World.Advance(0.55f);

        Assert.Equal(new[] { to }, level.World.Builds);
        Assert.Equal(to, level.Active);
    }

    [Fact]
    public void A_Change_UnderAStoppedGame_CompletesAfterOneSecondOfRealTime_WithTheFadeOpaque()
    {
        using var level = new Level(3);
        // Scaled time stands still at 0, so the change can finish only if both the fade and the
        // wait run on unscaled time.
        Time.TimeScale = 0f;
        try
        {
            level.Controller.GoToMenu();
            level.World.Advance(0.5f);
            // Alpha should be about half at 0.5 s and above 0.95 at 0.97 s, so the old scene is
            // covered before the switch, which comes by 1.07 s.
            Assert.InRange(level.Overlay.color.A, 0.4f, 0.6f);
            level.World.Advance(0.47f);
            Assert.True(level.Overlay.color.A > 0.95f, $"alpha {level.Overlay.color.A} just before the switch");
            Assert.Equal(3, level.Active);
            level.World.Advance(0.1f);
            Assert.Equal(1, level.Active);
        }
        finally
        {
            // The time scale is static, so it is put back even when an assertion fails.
            Time.TimeScale = 1f;
        }
    }

    [Fact]
    public void NextLevel_ShowsTheInterstitial_AndTheSceneWaitsBehindItUntilItIsDismissed()
    {
        using var level = new Level(2);
        AdManager.Initialize();
        // Gives the interstitial time to load. The next test presses without this wait and finds
        // no ad to show.
        level.World.Advance(0.3f);

        level.Controller.NextLevel();

        var screen = AdNetwork.Showing;
        Assert.NotNull(screen);
        Assert.Equal(AdFormat.Interstitial, screen.Ad.Format);
        // Three seconds is well past the usual switch, so only the open ad can be holding scene 2
        // in place.
        level.World.Advance(3f);
        Assert.Equal(2, level.Active);
        Assert.True(screen.Close());
        // The fade time ran out behind the ad, so two frames after closing are enough and no
        // further second is waited.
        level.World.Frames(2);
        Assert.Equal(3, level.Active);
    }

    [Fact]
    public void NextLevel_WithoutALoadedInterstitial_ChangesScene()
    {
        using var level = new Level(2);
        AdManager.Initialize();

        level.Controller.NextLevel();
        level.World.Advance(1.05f);

        Assert.Null(AdNetwork.Showing);
        Assert.Equal(3, level.Active);
    }

    [Fact]
    public void A_NewScene_StartsBlack_AndClears()
    {
        using var level = new Level(2);
        // The overlay is opaque as soon as it is built, with no frame run; otherwise the new scene
        // would show for a moment before the fade.
        Assert.True(level.Overlay.color.A > 0.95f);

        level.World.Advance(0.7f);

        Assert.Equal(0f, level.Overlay.color.A);
        Assert.Equal("Clear", level.Fading.CurrentStateName);
    }

    [Fact]
    public void The_Fade_NeverTakesThePointer()
    {
        using var level = new Level(2);
        // This button fills the screen on a canvas with sort order 0, so it is what a pointer
        // should reach through the fade.
        var under = level.World.Build("""
            {
              "name": "Under",
              "components": [
                { "type": "Canvas", "sortOrder": 0 },
                { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                { "type": "Image" },
                { "type": "Button" }
              ]
            }
            """).GetComponent<Button>();
        level.Controller.GoToMenu();
        level.World.Advance(0.9f);

        // At 0.9 s the overlay is nearly opaque. The point is the middle of a 1280 x 720 screen,
        // and the hit must be the button, not the fade image.
        var hit = level.World.Loop.GetSystem<UiSystem>().HitTest(new System.Numerics.Vector2(640f, 360f));

        Assert.Same(under, hit);
    }

    /// <summary>
    /// Runs one frame and returns the name of the animator state. That frame counts towards the
    /// fade, so callers must allow for it in their timings.
    /// </summary>
    private static string NextState(Level level)
    {
        // The trigger is taken up at the animator's next update.
        level.World.Frames(1);
        return level.Fading.CurrentStateName;
    }
}
