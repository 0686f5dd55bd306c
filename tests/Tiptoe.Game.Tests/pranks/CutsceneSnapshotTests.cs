/*
 * Checks when a cutscene snapshot is requested: at the marker named snapshot, or at the middle of
 * the sequence when there is none. SnappedPrank prepares a prank and a watcher on its director,
 * and PlayAndWatch steps the film frame by frame and notes the director's time whenever the shared
 * list Snapshots.Taken grows. The last test drives the director directly to cover stopping and
 * replaying.
 */
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Sequences;
using static Tiptoe.Game.Tests.Pranks.PrankStage;

namespace Tiptoe.Game.Tests.Pranks;

public class CutsceneSnapshotTests
{
    /// <summary>A set prank of <paramref name="seconds"/> with markers, watched by a cutscene snapshot.</summary>
    private static (Prank Prank, SequenceDirector Director) SnappedPrank(TestWorld w, float seconds, params (float Time, string Name)[] markers)
    {
        // The prank stays inactive until the markers are added and the watcher is built, so both
        // are in place by the time it becomes active.
        var prank = MakePrank(w, seconds, activate: false);
        var director = prank.GetComponent<SequenceDirector>();
        director.sequence!.markers.AddRange(markers.Select(m => new SequenceMarker { time = m.Time, name = m.Name }));
        w.Build($$"""{ "name": "Watcher", "components": [ { "type": "CutsceneSnapshot", "_director": "{{prank.SceneObject.Path}}:SequenceDirector", "_width": 44, "_height": 20 } ] }""");
        prank.SceneObject.SetActive(true);
        w.Frames(1);
        return (prank, director);
    }

    /// <summary>Plays the cutscene and notes the director's time in the frame each snapshot is asked for.</summary>
    private static List<double> PlayAndWatch(TestWorld w, Prank prank, SequenceDirector director, float seconds)
    {
        var times = new List<double>();
        prank.StartCutScene();
        for (var t = 0f; t < seconds; t += 0.05f)
        {
            // The count is compared around a single frame, so the noted time belongs to the frame
            // of the request, with an error of at most one 0.05 s step.
            var before = Snapshots.Taken.Count;
            w.Frames(1, 0.05f);
            if (Snapshots.Taken.Count > before)
            {
                times.Add(director.Time);
            }
        }

        return times;
    }

    /// <summary>
    /// Other markers do not count: with only sting at 0.4 in a 3 s film, the moment is the middle,
    /// 1.5. With sting at 0.5 and snapshot at 3.1, it is 3.1.
    /// </summary>
    [Theory]
    [InlineData(4f, new float[0], new string[0], 2.0)]
    [InlineData(4f, new[] { 1.3f }, new[] { "snapshot" }, 1.3)]
    [InlineData(4f, new[] { 0.5f, 3.1f }, new[] { "sting", "snapshot" }, 3.1)]
    [InlineData(3f, new[] { 0.4f }, new[] { "sting" }, 1.5)]
    public void OneSnapshot_IsAskedFor_InTheFrameThatReachesTheMarker_OrTheMiddle(float seconds, float[] times, string[] names, double moment)
    {
        using var w = new TestWorld();
        var (prank, director) = SnappedPrank(w, seconds, times.Zip(names).ToArray());

        // Watching one second past the end would also catch a second, unwanted request.
        var taken = PlayAndWatch(w, prank, director, seconds + 1f);

        var at = Assert.Single(taken);
        // The request may come up to one frame late but never early; the extra 1e-6 absorbs
        // rounding.
        Assert.InRange(at - moment, 0.0, 0.05 + 1e-6);
        var shot = Assert.Single(Snapshots.Taken);
        Assert.Equal(prank.SceneObject.Name, shot.Label);
        Assert.Equal((44, 20), (shot.Width, shot.Height));
    }

    [Fact]
    public void ACutsceneStoppedBeforeItsMoment_TakesNone_AndEachPlayToTheMomentTakesOne()
    {
        using var w = new TestWorld();
        var (prank, director) = SnappedPrank(w, 4f, (3f, "snapshot"));
        director.Play();
        // One second is well short of the marker at 3 s, so stopping here must leave the list
        // empty.
        w.Advance(1f, 0.05f);
        director.Stop();
        w.Frames(2);
        Assert.Empty(Snapshots.Taken);

        director.Play();
        w.Advance(3.5f, 0.05f);
        // At 3.5 s the 4 s film is still running, so this Play restarts it from the beginning and
        // makes the moment due again.
        director.Play();
        w.Advance(3.5f, 0.05f);

        Assert.Equal(2, Snapshots.Taken.Count);
        // One per play: the second comes a whole play (3.5 s of 0.05 s frames) after the first.
        Assert.InRange(Snapshots.Taken[1].Frame - Snapshots.Taken[0].Frame, 69, 71);
    }
}
