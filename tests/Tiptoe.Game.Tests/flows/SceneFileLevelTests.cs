using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services.Ads;
using Tiptoe.Engine.UI;

namespace Tiptoe.Game.Tests.Flows;

/// <summary>A level opened from its file, as --scene-file opens it (build index -1): its end-screen buttons still lead somewhere.</summary>
public sealed class SceneFileLevelTests
{
    [Fact]
    public void RestartFromThePause_InAHouseOpenedFromItsFile_LoadsTheSameFileAgain()
    {
        using var w = TestWorld.StartGame(sceneFile: "scenes/house1");
        w.Advance(1.2f);
        var old = w.Scene;

        ScreenKeys.Press(w, 0.2f, Key.Escape);
        w.Click(old.FindPath("/PauseScreen/Window/Card/Restart")!.GetComponent<RectTransform>());

        // The interstitial shown first is closed as a player closes it.
        Assert.True(w.RunUntil(() => { AdNetwork.Showing?.Close(); return w.Scene != old; }, 5f), "still in the old scene");
        Assert.Equal("scenes/house1", w.Scene.Path);
        Assert.Equal(-1, w.Scene.BuildIndex);
        Assert.NotNull(w.Scene.FindRoot("Player"));
        Assert.Empty(w.Errors);
    }

    [Theory]
    // The first house is the build's scene 4, the last house its last scene; the prank stage is in no build.
    [InlineData("scenes/house1", 5)]
    [InlineData("content/scenes/house6.scene.json", 1)]
    [InlineData("scenes/prank-stage", 1)]
    public void NextOnTheWinScreen_GoesOnFromTheFilesPlaceInTheBuild_OrToTheMenu(string file, int to)
    {
        using var w = TestWorld.StartGame(sceneFile: file);
        w.Advance(0.5f);

        NextButton(w.Scene).onClick.Invoke();

        Assert.True(w.RunUntil(() => { AdNetwork.Showing?.Close(); return w.Scene.BuildIndex == to; }, 5f), $"in {w.Scene.Name} (build index {w.Scene.BuildIndex})");
        Assert.Empty(w.Errors);
    }

    private static Button NextButton(Scene scene) =>
        scene.FindAll<Button>(includeInactive: true).Single(b => b.onClick.Entries.Any(e => e.Method == nameof(SceneController.NextLevel)));
}
