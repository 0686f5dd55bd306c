using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.UI;

namespace Tiptoe.Game.Tests.Screens;

/// <summary>The win screen's video picture: this level's prank snapshots in turn, or the fixed picture.</summary>
public class VideoMomentsTests
{
    private const float Hold = 1f;
    private const float Fade = 0.5f;

    /// <summary>The video's children that are pictures (not its bar or its length).</summary>
    private static readonly string[] Pictures = { "Moment", "NextMoment", "Play" };

    /// <summary>A win screen cycling every <see cref="Hold"/> s with a <see cref="Fade"/> s cross-fade, its panel shown as the win shows it.</summary>
    private static SceneObject ShowWinScreen(WinScreenStage stage)
    {
        var screen = stage.World.Build($$"""
            { "prefab": "prefabs/ui/win-screen", "name": "Shown",
              "set": { "Panel/Frame/Video:VideoMoments": { "_holdSeconds": {{Hold}}, "_fadeSeconds": {{Fade}} } } }
            """);
        stage.World.Frames(1);
        screen.Find("Panel")!.SetActive(true);
        stage.World.Frames(1);
        return screen;
    }

    private static Image ImageAt(SceneObject screen, string path) => screen.Find(path)!.GetComponent<Image>();

    /// <summary>The pictures of the screen's video drawn this frame, bottom to top, with their opacity.</summary>
    private static List<(Sprite? Sprite, float Alpha)> Drawn(SceneObject screen)
    {
        var video = screen.Find("Panel/Frame/Video")!;
        var drawn = new List<(Sprite?, float)>();
        foreach (var item in UiSystem.Current!.Items)
        {
            if (item.Visible && item.Image is { } image && (image.SceneObject == video || (image.SceneObject.Parent == video && Pictures.Contains(image.SceneObject.Name))))
            {
                drawn.Add((image.sprite, item.Color.A));
            }
        }

        return drawn;
    }

    [Fact]
    public void WithoutSnapshots_TheVideoKeepsItsFixedPicture()
    {
        using var stage = new WinScreenStage(3);
        var screen = ShowWinScreen(stage);
        stage.World.Advance(3f);

        var thumb = stage.World.Content.Load<Sprite>("sprites/video-thumb");
        var play = stage.World.Content.Load<Sprite>("sprites/play");
        Assert.Equal(new[] { thumb, play }, Drawn(screen).Select(d => d.Sprite));
        Assert.Same(thumb, ImageAt(screen, "Panel/Frame/Video").sprite);
    }

    [Fact]
    public void TheSnapshots_ShowOneAfterAnother_InTheOrderTaken_CrossFading_AndComeRoundAgain()
    {
        using var stage = new WinScreenStage(3);
        var shots = new[] { "BananaPrank", "WhoopeePrank", "SpiderPrank" }.Select(n => Snapshots.Request(n, 44, 20).Picture).ToArray();
        var screen = ShowWinScreen(stage);
        var thumb = stage.World.Content.Load<Sprite>("sprites/video-thumb");
        var play = stage.World.Content.Load<Sprite>("sprites/play");

        // The first snapshot covers the fixed picture, under the play button.
        Assert.Equal(new Sprite?[] { thumb, shots[0], play }, Drawn(screen).Select(d => d.Sprite));
        stage.World.Advance(Hold - 0.1f);
        Assert.Equal(new Sprite?[] { thumb, shots[0], play }, Drawn(screen).Select(d => d.Sprite));

        // Half way through the fade the next one lies over it, half see-through.
        stage.World.Advance(0.1f + (Fade / 2));
        var fading = Drawn(screen);
        Assert.Equal(new Sprite?[] { thumb, shots[0], shots[1], play }, fading.Select(d => d.Sprite));
        Assert.InRange(fading[2].Alpha, 0.4f, 0.6f);

        // Then it is on show alone, and so on round to the first again.
        stage.World.Advance(Fade / 2 + 0.05f);
        Assert.Equal(new Sprite?[] { thumb, shots[1], play }, Drawn(screen).Select(d => d.Sprite));
        stage.World.Advance(Hold + Fade);
        Assert.Equal(new Sprite?[] { thumb, shots[2], play }, Drawn(screen).Select(d => d.Sprite));
        stage.World.Advance(Hold + Fade);
        Assert.Equal(new Sprite?[] { thumb, shots[0], play }, Drawn(screen).Select(d => d.Sprite));
    }

    [Fact]
    public void OneSnapshot_StaysOnShow_WithoutFading()
    {
        using var stage = new WinScreenStage(3);
        var shot = Snapshots.Request("BananaPrank", 44, 20).Picture;
        var screen = ShowWinScreen(stage);

        for (var i = 0; i < 4; i++)
        {
            stage.World.Advance((Hold + Fade) / 2);
            Assert.Equal(new[] { shot }, Drawn(screen).Select(d => d.Sprite).Where(s => s == shot));
            Assert.Equal(1f, Drawn(screen).Single(d => d.Sprite == shot).Alpha);
        }
    }
}
