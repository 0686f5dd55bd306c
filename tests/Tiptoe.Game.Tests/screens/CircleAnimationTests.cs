/*
 * Checks the bobbing and colour pulse of a marker by sampling its height frame by frame. Marker
 * builds one at height 1 with a rise of 0.5, and Range runs the world while recording the lowest
 * and highest point reached.
 */
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Game.Tests.Screens;

public class CircleAnimationTests
{
    /// <summary>
    /// Advances the world as it measures. The extremes start inverted so that the first sample
    /// replaces both; with zero seconds they would come back unchanged.
    /// </summary>
    private static (float Low, float High) Range(TestWorld w, SceneObject marker, float seconds)
    {
        float low = float.MaxValue, high = float.MinValue;
        for (var t = 0f; t < seconds; t += TestWorld.FrameSeconds)
        {
            w.Frames(1);
            low = MathF.Min(low, marker.Transform.Position.Y);
            high = MathF.Max(high, marker.Transform.Position.Y);
        }

        return (low, high);
    }

    private static SceneObject Marker(TestWorld w) => w.Build("""
        {
          "name": "Marker", "position": [3, 1, 2],
          "components": [
            { "type": "SpriteRenderer", "color": "#ff0000ff" },
            { "type": "CircleAnimation", "_startColor": "#ff0000ff", "_endColor": "#0000ffff", "_upPosition": 0.5, "_duration": 0.5 }
          ]
        }
        """);

    [Fact]
    public void AMarkerAtHeightOne_BobsBetweenOneAndOneAndAHalf_AndPulsesToItsEndColour()
    {
        using var w = new TestWorld();
        var marker = Marker(w);

        // One full _duration, the moment at which the colour has reached its end value.
        w.Advance(0.5f);
        Assert.Equal(new Color(0f, 0f, 1f, 1f), marker.GetComponent<SpriteRenderer>().color);
        var (low, high) = Range(w, marker, 2f);

        Assert.Equal(1f, low, 0.02f);
        Assert.Equal(1.5f, high, 0.02f);
    }

    [Fact]
    public void AMarkerThatBlinks_KeepsItsHeight_AndHidingItPutsItBackAtRestInItsStartColour()
    {
        using var w = new TestWorld();
        var marker = Marker(w);
        // Stops partway through a bob, so hiding has a height and a colour to put back.
        w.Advance(0.3f);

        marker.SetActive(false);
        Assert.Equal(1f, marker.Transform.Position.Y, 0.001f);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), marker.GetComponent<SpriteRenderer>().color);
        w.Advance(0.5f);
        Assert.Equal(1f, marker.Transform.Position.Y, 0.001f);

        // The same range as for a fresh marker shows that the rest height did not drift through
        // the hiding.
        marker.SetActive(true);
        var (low, high) = Range(w, marker, 2f);
        Assert.Equal(1f, low, 0.02f);
        Assert.Equal(1.5f, high, 0.02f);
    }
}
