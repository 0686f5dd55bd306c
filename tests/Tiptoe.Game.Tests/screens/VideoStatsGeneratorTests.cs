/*
 * Checks the figures on the win screen's video: their size per level, the title, and the count-up,
 * shake and sound that follow a win. WinScreenStage builds the real screen in a scene with a given
 * build index, where level n sits at index n + 1. Its constructor also runs the frame in which the
 * starting counts are drawn, so tests read those from the texts before calling Win. Win broadcasts
 * the game event, and World.Advance then moves the animations on.
 */
using System.Numerics;
using Tiptoe.Engine.Numerics;

namespace Tiptoe.Game.Tests.Screens;

public class VideoStatsGeneratorTests
{
    /// <summary>
    /// The bounds fit bases of 850 views, 85 subscribers and 170 likes, times 1.7 for each level
    /// after the first, give or take a tenth, with fractions dropped. For level 5, 850 × 1.7^4 is
    /// about 7099, which gives 6389 to 7809.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int, int> Ranges => new()
    {
        // level: views, subscribers and likes from and to, whatever the random draws.
        { 1, 765, 935, 76, 93, 153, 187 },
        { 5, 6389, 7809, 638, 780, 1277, 1561 },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void The_Counters_GrowWithTheLevel_WithinTheRandomFactor(int level, int viewsMin, int viewsMax, int subsMin, int subsMax, int likesMin, int likesMax)
    {
        using var stage = new WinScreenStage(level + 1);
        var seen = new HashSet<long>();
        for (var seed = 0; seed < 40; seed++)
        {
            // Each copy of the screen draws its factors when it starts, as each level start does.
            RandomSource.Shared.Reseed(seed);
            var screen = stage.BuildAnother();

            var views = WinScreenStage.Count(stage.TextAt(screen, "Panel/Frame/Views"));
            Assert.InRange(views, viewsMin, viewsMax);
            Assert.InRange(WinScreenStage.Count(stage.TextAt(screen, "Panel/Frame/Subscribers")), subsMin, subsMax);
            // The likes text is a bare number with no word after it, so it is parsed whole.
            Assert.InRange(long.Parse(stage.TextAt(screen, "Panel/Frame/Likes/Count")), likesMin, likesMax);
            seen.Add(views);
        }

        Assert.EndsWith(" Views", stage.Views);
        Assert.EndsWith(" Subscribers", stage.Subscribers);

        // The factor does vary from level start to level start.
        Assert.True(seen.Count > 10, $"only {seen.Count} different view counts");
    }

    [Theory]
    [InlineData(1, "My best prank on the Pro! 1")]
    [InlineData(4, "My best prank on the Pro! 4")]
    public void The_Title_IsTheTranslationWithTheLevelNumber(int level, string title)
    {
        using var stage = new WinScreenStage(level + 1);

        Assert.Equal(title, stage.Title);
    }

    [Fact]
    public void A_SceneOutsideTheBuild_HasNoLevelNumberInTheTitle_AndTheFirstLevelsCounts()
    {
        // No scene is loaded for a negative index, so the counts fall back to the level 1 range.
        using var stage = new WinScreenStage(-1);

        Assert.Equal("My best prank on the Pro!", stage.Title);
        Assert.InRange(WinScreenStage.Count(stage.Views), 765, 935);
    }

    [Fact]
    public void On_Win_EachCounterCountsUpToExactlyDouble_InTwoSeconds()
    {
        using var stage = new WinScreenStage(3);
        var views = WinScreenStage.Count(stage.Views);
        var subscribers = WinScreenStage.Count(stage.Subscribers);
        var likes = long.Parse(stage.Likes);

        stage.Win();
        stage.World.Advance(1f);
        var midway = WinScreenStage.Count(stage.Views);
        // Both ends are excluded: the count must have left its start and not yet reached the
        // double.
        Assert.InRange(midway, views + 1, (2 * views) - 1);
        stage.World.Advance(1.02f);

        Assert.Equal($"{2 * views} Views", stage.Views);
        Assert.Equal($"{2 * subscribers} Subscribers", stage.Subscribers);
        Assert.Equal((2 * likes).ToString(), stage.Likes);
    }

    [Fact]
    public void On_Win_TheLikeAndTheArrowShake_AndTheArrowIsHiddenAfterItsShake()
    {
        using var stage = new WinScreenStage(2);
        Assert.False(stage.Arrow.ActiveSelf);

        stage.Win();
        // The checks fall 2.5 s, 4.9 s and 5.1 s after the win, so the arrow has to disappear
        // about five seconds in.
        stage.World.Advance(2.5f);
        Assert.True(stage.Arrow.ActiveSelf);
        Assert.NotEqual(Vector3.One, stage.Like.Transform.LocalScale);
        stage.World.Advance(2.4f);
        Assert.True(stage.Arrow.ActiveSelf);
        stage.World.Advance(0.2f);

        Assert.False(stage.Arrow.ActiveSelf);
    }

    [Fact]
    public void On_Win_TheCountingSoundPlaysOnTheSecondChannel_Quietly()
    {
        using var stage = new WinScreenStage(2);

        stage.Win();

        // Channel returns null until a sound has been played on it, so the null check already
        // shows that the win started one. No frame is run first.
        var channel = stage.Channel(SoundChanel.Second);
        Assert.NotNull(channel);
        Assert.True(channel.IsPlaying);
        Assert.Equal(0.07f, channel.volume, 3);
    }

    [Theory]
    // From about level 28 on twice the views no longer fit 32 bits; far beyond, not even the start does.
    [InlineData(28)]
    [InlineData(45)]
    public void Counts_BeyondThirtyTwoBits_StopAtTheLargestCount_InsteadOfWrappingNegative(int level)
    {
        using var stage = new WinScreenStage(level + 1);
        var subscribers = WinScreenStage.Count(stage.Subscribers);

        stage.Win();
        stage.World.Advance(2.05f);

        Assert.Equal($"{int.MaxValue} Views", stage.Views);
        // Count returns a long, so doubling cannot wrap here. At level 28 the doubled subscribers
        // still fit in an int, while at level 45 they start at the limit and stay there.
        Assert.Equal(Math.Min(2 * subscribers, int.MaxValue), WinScreenStage.Count(stage.Subscribers));
        Assert.True(long.Parse(stage.Likes) > 0);
    }
}
