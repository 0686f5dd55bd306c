/*
 * Follows a Prank from its activation to the end of its cutscene. MakePrank supplies a director
 * with an empty sequence of a chosen length, so advancing the world, or stopping the director, is
 * what ends it. The end raises OnCutsceneFinishEvent while the prank is still active, and then the
 * prank goes inactive. Tests that count ends subscribe before StartCutScene, because the end can
 * come inside that call.
 */
using System.Numerics;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Sequences;
using static Tiptoe.Game.Tests.Pranks.PrankStage;

namespace Tiptoe.Game.Tests.Pranks;

public class PrankTests
{
    [Fact]
    public void SettingThePrank_HidesItsObjects_AndTheEndShowsOnlyThoseFlaggedAgain()
    {
        using var w = new TestWorld(buildScenes: 4);
        var chair = new SceneObject("Chair");
        var cushion = new SceneObject("Cushion");
        w.Scene.AddRoot(chair);
        w.Scene.AddRoot(cushion);
        // MakePrank also activates the prank, so both objects are hidden before any cutscene
        // starts.
        var prank = MakePrank(w, 1f, new[]
        {
            new Prank.DisabledObject { _object = chair, _enableAfterPrank = true },
            new Prank.DisabledObject { _object = cushion, _enableAfterPrank = false },
        });

        Assert.False(chair.ActiveSelf);
        Assert.False(cushion.ActiveSelf);

        prank.StartCutScene();
        w.Advance(0.5f);
        Assert.False(chair.ActiveSelf);
        // Brings the total to 1.1 seconds, past the sequence's 1; the chair returns only then, and
        // the cushion stays hidden for good.
        w.Advance(0.6f);

        Assert.False(prank.SceneObject.ActiveSelf);
        Assert.True(chair.ActiveSelf);
        Assert.False(cushion.ActiveSelf);
    }

    [Fact]
    public void TheCutscene_SwitchesTheTriggerOff_Plays_AndReportsItsEndOnce_WhileThePrankIsStillActive()
    {
        using var w = new TestWorld(buildScenes: 4);
        var prank = MakePrank(w, 2f);
        var director = prank.GetComponent<SequenceDirector>();
        var seen = new List<bool>();
        // Storing the prank's active state, and not just a count, shows both that the end is
        // reported once and that it comes before the prank switches itself off.
        prank.OnCutsceneFinishEvent += () => seen.Add(prank.SceneObject.ActiveSelf);

        prank.StartCutScene();

        Assert.False(prank.GetComponent<BoxCollider>().Enabled);
        Assert.True(director.IsPlaying);
        w.Advance(1.9f);
        Assert.Empty(seen);
        w.Advance(0.2f);
        Assert.Equal(new[] { true }, seen);
        Assert.False(prank.SceneObject.ActiveSelf);
        // More time after the end must not bring a second report.
        w.Advance(3f);
        Assert.Single(seen);
    }

    [Fact]
    public void ACutsceneStoppedByItsOwnFirstMoment_StillReportsItsEnd()
    {
        // Events keyed at 0 happen inside Play: a listener added after playing would miss this stop.
        using var w = new TestWorld(buildScenes: 4);
        var prank = MakePrank(w, 5f);
        var director = prank.GetComponent<SequenceDirector>();
        // Binds the director to its own track by name, so that the signal at time 0 calls Stop on
        // the very director that is starting to play.
        director.bindings.Add(new SequenceBinding { name = "Director", component = director });
        director.sequence!.tracks.Add(new SignalTrack { name = "Director", signals = { new SignalKey { time = 0f, method = "Stop" } } });
        var ends = 0;
        prank.OnCutsceneFinishEvent += () => ends++;

        prank.StartCutScene();

        Assert.Equal(1, ends);
        Assert.False(prank.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AStoppedDirector_EndsThePrankLikeAFinishedOne()
    {
        using var w = new TestWorld(buildScenes: 4);
        var prank = MakePrank(w, 10f);
        var ends = 0;
        prank.OnCutsceneFinishEvent += () => ends++;
        prank.StartCutScene();
        w.Advance(1f);

        // Stops at 1 of 10 seconds; listeners and the prank must see no difference from a sequence
        // that ran out.
        prank.GetComponent<SequenceDirector>().Stop();

        Assert.Equal(1, ends);
        Assert.False(prank.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Kitchen is the second of the two listed rooms, so the whole list has to be searched and not
    /// just its first entry.
    /// </summary>
    [Theory]
    [InlineData(Room.Kitchen, true)]
    [InlineData(Room.Bedroom, false)]
    public void StartingTheCutscene_SavesThePlayerOnlyFromTheListedRooms(Room playerRoom, bool moved)
    {
        using var w = new TestWorld(buildScenes: 4);
        var start = new Vector3(1f, 0f, 2f);
        var tracker = MakePlayer(w, start, playerRoom);
        var saver = MakeSaver(w, tracker, new Vector3(30f, 0f, 30f));
        var prank = MakePrank(w, 1f, rooms: new[] { Room.LivingRoom, Room.Kitchen }, saver: saver);

        prank.StartCutScene();

        // The tracker sits on a child object, so the move is read from its parent, the player. A
        // saved player is also counted as being in the Hall, whichever room was tracked before.
        Assert.Equal(moved ? new Vector3(30f, 0f, 30f) : start, tracker.SceneObject.Parent!.Transform.Position);
        Assert.Equal(moved ? Room.Hall : playerRoom, tracker.CurrentRoom);
    }

    [Fact]
    public void APrankWithoutCutsceneRooms_NeverMovesThePlayer_AndNeedsNoSaver()
    {
        using var w = new TestWorld(buildScenes: 4);
        var tracker = MakePlayer(w, new Vector3(1f, 0f, 2f), Room.Hall);
        var prank = MakePrank(w, 1f);

        prank.StartCutScene();

        Assert.Equal(new Vector3(1f, 0f, 2f), tracker.SceneObject.Parent!.Transform.Position);
        Assert.Equal(Room.Hall, tracker.CurrentRoom);
    }

    /// <summary>
    /// The content names the hidden place and the tracker by scene path, so the point is added
    /// first, and the caller's tracker must already be in the scene.
    /// </summary>
    internal static CutSceneSaver MakeSaver(TestWorld w, RoomTracker tracker, Vector3 hiddenPlace)
    {
        Point(w, "HiddenPlace", hiddenPlace, 90f);
        return w.Build($$"""
            { "name": "Saver", "components": [ { "type": "CutSceneSaver", "_hiddenPlace": "/HiddenPlace", "_roomTracker": "{{tracker.SceneObject.Path}}" } ] }
            """).GetComponent<CutSceneSaver>();
    }
}
