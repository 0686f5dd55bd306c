using System.Globalization;
using System.Text.RegularExpressions;
using Tiptoe.Engine.Tests.Content;

namespace Tiptoe.Content.Tests.Window;

/// <summary>
/// Merging the shapes that stand still must not change the picture: a scene's frame drawn merged and
/// drawn with --no-merge, at the same moment (a fixed frame duration), are compared pixel by pixel.
/// </summary>
public sealed partial class MergedDrawingTests : IDisposable
{
    // A channel off by more than this is a real difference; less is rounding in the shading.
    private const int ChannelTolerance = 8;

    private readonly ContentFixture _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// The scenes and the share of pixels that may differ: next to nothing, the few pixels along the
    /// seams where a wall meets the floor, where merged vertices round differently (the first house
    /// shows some 0.015%). A missing or misplaced shape of 25 pixels square is already more than that,
    /// and so is a flat mark lying in the plane of the rug under it, where rounding decides which shows.
    /// </summary>
    public static TheoryData<string, double> Scenes => new()
    {
        { "scenes/demo", 0.0005 },
        { "scenes/flat", 0.0005 },
        { "scenes/house1", 0.0005 },
    };

    [WindowTheory]
    [MemberData(nameof(Scenes))]
    public void TheMergedFrame_LooksLikeTheFrameDrawnShapeByShape_WithFewerDraws(string scene, double allowedShare)
    {
        var (merged, mergedDraws) = Shoot(scene, "merged");
        var (alone, aloneDraws) = Shoot(scene, "alone", "--no-merge");

        Assert.True(mergedDraws < aloneDraws, $"merged {mergedDraws} draws a frame, alone {aloneDraws}");
        Assert.Equal((alone.Width, alone.Height), (merged.Width, merged.Height));
        Assert.True(DistinctColours(alone) >= 12, "the frame drawn alone shows hardly anything");

        var differing = 0;
        for (var y = 0; y < alone.Height; y++)
        {
            for (var x = 0; x < alone.Width; x++)
            {
                var (r1, g1, b1) = merged[x, y];
                var (r2, g2, b2) = alone[x, y];
                if (Math.Max(Math.Abs(r1 - r2), Math.Max(Math.Abs(g1 - g2), Math.Abs(b1 - b2))) > ChannelTolerance)
                {
                    differing++;
                }
            }
        }

        var share = (double)differing / (alone.Width * alone.Height);
        Assert.True(share <= allowedShare, $"{differing} pixels ({share:P3}) differ in {scene}; at most {allowedShare:P3} may");
    }

    private (PngPicture Picture, int DrawsPerFrame) Shoot(string scene, string name, params string[] extra)
    {
        var shot = Path.Combine(_data.Root, "shots", $"{Path.GetFileName(scene)}-{name}.png");
        var run = GameProcess.RunUnder(
            VirtualDisplay.Launcher,
            new Dictionary<string, string?>(),
            ["--data-dir", _data.Root, "--no-analytics", "--scene-file", scene, "--frame-seconds", "1/60", "--frames", "60", "--frame-stats", "60", "--screenshot", shot, .. extra]);
        Assert.True(run.ExitCode == 0, run.ToString());
        var draws = DrawsLine().Match(run.Stdout);
        Assert.True(draws.Success, run.ToString());
        return (PngPicture.Read(shot), int.Parse(draws.Groups[1].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>Colours of the picture, each channel cut to 8 levels.</summary>
    private static int DistinctColours(PngPicture p)
    {
        var seen = new HashSet<int>();
        for (var y = 0; y < p.Height; y += 2)
        {
            for (var x = 0; x < p.Width; x += 2)
            {
                var (r, g, b) = p[x, y];
                seen.Add((r >> 5 << 6) | (g >> 5 << 3) | (b >> 5));
            }
        }

        return seen.Count;
    }

    [GeneratedRegex(@"([0-9]+) mesh draws per frame")]
    private static partial Regex DrawsLine();
}
