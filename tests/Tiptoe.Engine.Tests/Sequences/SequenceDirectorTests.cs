/*
 * Drives a SequenceDirector frame by frame and checks what its signal, activation, clip, path and
 * audio tracks do to the objects they are bound to. A Stage sets up the world, a few named objects
 * and a director with bindings; its Play assigns a new sequence and starts it, after which the
 * test steps the world in quarter seconds. Tracks and signal arguments find their objects by
 * binding name, so the names in a test must match those the Stage registers. Signals call methods
 * of Helper, which records what arrived and when. The last test works on a bare scene to check
 * when binding happens.
 */
using System.Numerics;
using Tiptoe.Engine.Animation;
using Tiptoe.Engine.Audio;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Sequences;
using Tiptoe.Engine.Tests.Animation;

namespace Tiptoe.Engine.Tests.Sequences;

public class SequenceDirectorTests
{
    /// <summary>
    /// A quarter second is exact in binary, so sums of frames hit times such as 0.5 and 1 exactly
    /// and the tests can compare them without a tolerance.
    /// </summary>
    private const float Dt = 0.25f;

    /// <summary>
    /// Signals reach these methods by the name given as a string in the key, so renaming one breaks
    /// the tests at run time and not at compile time.
    /// </summary>
    public sealed class Helper : Behaviour
    {
        public List<string> Calls { get; } = new();

        public int Ticks { get; private set; }

        /// <summary>
        /// Counts without building a string, which lets the allocation test fire signals while
        /// measuring zero bytes.
        /// </summary>
        public void Tick() => Ticks++;

        public void ChangeSpeed() => Calls.Add($"ChangeSpeed at {Time.FrameElapsed}");

        public void Say(string text) => Calls.Add($"Say {text} at {Time.FrameElapsed}");

        /// <summary>
        /// The signal's argument is text, so "1.5" has to be converted to a float before the call.
        /// </summary>
        public void Wait(float seconds) => Calls.Add($"Wait {seconds}");

        /// <summary>
        /// The argument is the name of a binding, from which the Transform is resolved.
        /// </summary>
        public void TeleportToPoint(Transform point) => Transform.Position = point.Position;

        /// <summary>
        /// The argument is matched to an enum member by name, as in "Kitchen".
        /// </summary>
        public void Face(Room room) => Calls.Add($"Face {room}");

        /// <summary>
        /// Looks for a director on the helper's own object, so it works only where the test has
        /// added one there; the Stage's director sits on Cutscene.
        /// </summary>
        public void Replay() => GetComponentOrNull<SequenceDirector>()!.Play();
    }

    public enum Room
    {
        Hall,
        Kitchen,
    }

    private sealed class Stage : IDisposable
    {
        public Stage()
        {
            World = new TestWorld();
            Pro = SceneObject.Create("Pro").AddComponent<Helper>();
            Point = SceneObject.Create("Point");
            Point.Transform.Position = new Vector3(5f, 0f, 5f);
            Prop = SceneObject.Create("Prop");
            Director = SceneObject.Create("Cutscene").AddComponent<SequenceDirector>();
            // Pro is bound through a component and the other two through their objects. Pro must
            // stay first, since the path test reads bindings[0].
            Director.bindings.Add(new SequenceBinding { name = "Pro", component = Pro });
            Director.bindings.Add(new SequenceBinding { name = "Point", target = Point });
            Director.bindings.Add(new SequenceBinding { name = "Prop", target = Prop });
        }

        public TestWorld World { get; }

        public Helper Pro { get; }

        public SceneObject Point { get; }

        public SceneObject Prop { get; }

        public SequenceDirector Director { get; }

        /// <summary>
        /// A duration of 0 leaves the length to the tracks: a path whose last point is at 2 seconds
        /// makes a sequence of 2 seconds.
        /// </summary>
        public void Play(params SequenceTrack[] tracks) => Play(0f, tracks);

        public void Play(float duration, params SequenceTrack[] tracks)
        {
            // The sequence must be in place before Play, which already fires the signals at time
            // 0.
            Director.sequence = new SequenceAsset { duration = duration, tracks = tracks.ToList() };
            Director.Play();
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// The track is always named "Pro", so these signals go to the Stage's helper. Arg is null for
    /// methods that take no parameter.
    /// </summary>
    private static SignalTrack Signals(params (float Time, string Method, string? Arg)[] keys) =>
        new() { name = "Pro", signals = keys.Select(k => new SignalKey { time = k.Time, method = k.Method, arg = k.Arg }).ToList() };

    [Fact]
    public void TheStoppedNotification_ComesOnceAtTheEnd()
    {
        using var s = new Stage();
        var stops = new List<double>();
        s.Director.Stopped.Add(() => stops.Add(Time.FrameElapsed));
        // With no signals in the track, the length comes from the duration alone. Three frames
        // reach 0.75 and the fourth reaches 1, where the stop is due.
        s.Play(1f, Signals());
        Assert.True(s.Director.IsPlaying);
        Assert.Equal(1.0, s.Director.Duration);
        s.World.Frames(3, Dt);
        Assert.Empty(stops);
        s.World.Frames(1, Dt);
        Assert.Equal(new[] { 1.0 }, stops);
        Assert.False(s.Director.IsPlaying);
        s.World.Frames(4, Dt);
        // The sequence has already ended, so this Stop must not raise a second notification.
        s.Director.Stop();
        Assert.Single(stops);
    }

    [Fact]
    public void Stopping_RaisesTheNotificationOnceWhereTheSequenceIs()
    {
        using var s = new Stage();
        var stops = 0;
        s.Director.Stopped.Add(() => stops++);
        s.Play(2f, Signals((1.5f, "ChangeSpeed", null)));
        s.World.Frames(2, Dt);
        s.Director.Stop();
        s.Director.Stop();
        // Eight more frames would carry the sequence past the signal at 1.5 if it were still
        // running. It stays at 0.5 and the signal never fires.
        s.World.Frames(8, Dt);
        Assert.Equal(1, stops);
        Assert.Equal(0.5, s.Director.Time);
        Assert.Empty(s.Pro.Calls);
    }

    [Fact]
    public void Signals_CallTheBoundOperationAtTheirTimesWithTheirArguments()
    {
        using var s = new Stage();
        // The last signals lie at 1 second, which is also the end of the sequence, so this also
        // checks that signals exactly on the end still fire.
        s.Play(Signals((0f, "ChangeSpeed", null), (0.5f, "Say", "hello"), (0.5f, "Wait", "1.5"), (1f, "TeleportToPoint", "Point"), (1f, "Face", "Kitchen")));

        // The signal at 0 happens inside Play.
        Assert.Equal(new[] { "ChangeSpeed at 0" }, s.Pro.Calls);
        s.World.Frames(1, Dt);
        Assert.Single(s.Pro.Calls);
        s.World.Frames(1, Dt);
        Assert.Equal(new[] { "ChangeSpeed at 0", "Say hello at 0.5", "Wait 1.5" }, s.Pro.Calls);
        Assert.NotEqual(s.Point.Transform.Position, s.Pro.Transform.Position);
        s.World.Frames(2, Dt);
        Assert.Equal(s.Point.Transform.Position, s.Pro.Transform.Position);
        Assert.Equal("Face Kitchen", s.Pro.Calls[^1]);
        Assert.Empty(s.World.LogLines);
    }

    [Fact]
    public void SignalsThatDoNotFitTheirOperation_AreReported_AndTheRestStillPlay()
    {
        using var s = new Stage();
        // Four different misfits: a method that does not exist, text that is no number, an
        // argument naming no binding, and a track naming no binding. Each must give a warning
        // without stopping the valid signal at 0.5.
        s.Play(Signals((0.25f, "Fly", null), (0.25f, "Wait", "soon"), (0.25f, "TeleportToPoint", "Nowhere"), (0.5f, "Say", "still here")), new ActivationTrack { name = "Ghost" });
        s.World.Frames(2, Dt);
        Assert.Equal(new[] { "Say still here at 0.5" }, s.Pro.Calls);
        var warnings = s.World.LogLines.Select(l => l.Message).ToList();
        Assert.Contains(warnings, w => w.Contains("Fly"));
        Assert.Contains(warnings, w => w.Contains("'soon'"));
        Assert.Contains(warnings, w => w.Contains("'Nowhere'"));
        Assert.Contains(warnings, w => w.Contains("'Ghost' has no binding"));
    }

    [Fact]
    public void AnActivationTrack_ShowsItsObjectDuringItsSpans_AndRevertsAfter()
    {
        using var s = new Stage();
        s.Prop.SetActive(false);
        // A span includes its start and excludes its end. Sampled every 0.25 seconds from 0, the
        // prop is on at 0.5 and 0.75, off at 1, on at 1.25 and off from 1.5.
        s.Play(2f, new ActivationTrack { name = "Prop", spans = [[0.5f, 1f], [1.25f, 1.5f]], postPlayback = ActivationTrack.PostPlayback.Revert });
        var seen = new List<bool> { s.Prop.ActiveSelf };
        for (var i = 0; i < 8; i++)
        {
            s.World.Frames(1, Dt);
            seen.Add(s.Prop.ActiveSelf);
        }

        // The first entry is the state right after Play. The last is taken at 2 seconds, when the
        // sequence is over and the prop is back to the inactive state it had before.
        Assert.Equal(new[] { false, false, true, true, false, true, false, false, false }, seen);
    }

    [Fact]
    public void AClipTrack_PosesItsObjectBetweenKeys_AndHoldsTheEnd()
    {
        using var s = new Stage();
        // The clip addresses "Door" relative to the object its track is bound to, so the door must
        // be a child of Prop.
        SceneObject.Create("Door", s.Prop.Transform);
        // A key is a time followed by three values, here angles in degrees, so the door turns 90
        // degrees about Y in one second.
        var open = new AnimationClip { tracks = { new AnimationTrack { path = "Door", property = "rotation", keys = [[0f, 0f, 0f, 0f], [1f, 0f, 90f, 0f]] } } };
        s.Play(3f, new ClipTrack { name = "Prop", clips = { new ClipSpan { start = 1f, clip = open } } });
        var door = s.Prop.Find("Door")!.Transform;
        var yaws = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            s.World.Frames(1, Dt);
            yaws.Add(MathF.Round(Mathx.EulerAngles(door.LocalRotation).Y, 2));
        }

        // The clip starts at 1 second, so the first four frames show 0. At 1.25 a quarter of the
        // turn is done, 22.5 degrees, and from 2 seconds on the last pose is held.
        Assert.Equal(new[] { 0f, 0f, 0f, 0f, 22.5f, 45f, 67.5f, 90f, 90f, 90f }, yaws);
    }

    [Fact]
    public void APathTrack_MovesItsObjectThroughItsPointsFacingTheWay()
    {
        using var s = new Stage();
        var walker = s.Director.bindings[0];
        // The last point has no position of its own but names a binding, so the walk ends wherever
        // Point stands.
        s.Play(new PathTrack
        {
            name = "Pro",
            points = { new PathPoint { time = 0f, position = Vector3.Zero }, new PathPoint { time = 1f, position = new Vector3(2f, 0f, 0f) }, new PathPoint { time = 2f, point = "Point" } },
        });
        var pro = s.Pro.Transform;
        s.World.Frames(2, Dt);
        // After two frames the time is 0.5, halfway from the origin to x = 2, so the object is at
        // x = 1 and faces along +X.
        Assert.True(Vector3.Distance(new Vector3(1f, 0f, 0f), pro.Position) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitX, pro.Forward) < 1e-3f, pro.Forward.ToString());
        s.World.Frames(6, Dt);
        Assert.Equal(s.Point.Transform.Position, pro.Position);
        Assert.False(s.Director.IsPlaying);
        Assert.Same(s.Pro, walker.component);
    }

    [Theory]
    [InlineData(true, 2f)]
    [InlineData(false, 7f)]
    public void APathTrack_KeepsItsObjectOnTheLastPointOnly_WhileItHoldsItsEnd(bool holdEnd, float expectedX)
    {
        using var s = new Stage();
        s.Play(
            4f,
            new PathTrack { name = "Pro", holdEnd = holdEnd, points = { new PathPoint { time = 0f, position = Vector3.Zero }, new PathPoint { time = 1f, position = new Vector3(2f, 0f, 0f) } } },
            Signals((2f, "Tick", null)));
        // Five frames reach 1.25 seconds, past the last point at 1 but well inside the 4 second
        // sequence.
        s.World.Frames(5, Dt);
        Assert.Equal(new Vector3(2f, 0f, 0f), s.Pro.Transform.Position);

        // Something else moves the object after the track's last point, as an agent walking on would.
        s.Pro.Transform.Position = new Vector3(7f, 0f, 0f);
        s.World.Frames(4, Dt);
        Assert.True(s.Director.IsPlaying);
        // While holding its end the track writes x = 2 again on later frames and undoes the
        // outside move. Without holding it leaves the object alone, and x stays 7.
        Assert.Equal(expectedX, s.Pro.Transform.Position.X);
    }

    [Fact]
    public void AnAudioTrack_PlaysItsSoundOnceAtItsTime_AndAStopSilencesIt()
    {
        using var s = new Stage();
        var source = s.Prop.AddComponent<AudioSource>();
        var mixer = s.World.Loop.GetSystem<AudioSystem>().Mixer;
        // One second of silence at 44100 samples per second. It is long enough to be still
        // sounding when Stop is called, so the silence afterwards is due to the stop.
        var clip = new AudioClip("boom", new float[44100], 44100, 1);
        s.Play(4f, new AudioTrack { name = "Prop", clips = { new AudioSpan { start = 0.5f, clip = clip } } });
        s.World.Frames(1, Dt);
        Assert.False(source.IsPlaying);
        s.World.Frames(1, Dt);
        Assert.True(source.IsPlaying);
        Assert.Equal(1, mixer.ActiveVoices);
        s.Director.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void APausedGame_HoldsTheSequence()
    {
        using var s = new Stage();
        s.Play(1f, Signals((0.5f, "ChangeSpeed", null)));
        s.World.Frames(1, Dt);
        // The sequence follows scaled time, so ten frames at scale 0 leave it at 0.25. The first
        // frame after the scale is restored brings it to 0.5, where the signal is due.
        Time.TimeScale = 0f;
        s.World.Frames(10, Dt);
        Assert.Equal(0.25, s.Director.Time);
        Assert.Empty(s.Pro.Calls);
        Time.TimeScale = 1f;
        s.World.Frames(1, Dt);
        Assert.Single(s.Pro.Calls);
    }

    [Fact]
    public void ALoopingDirector_StartsAgain_AndNeverStopsByItself()
    {
        using var s = new Stage();
        var stops = 0;
        s.Director.Stopped.Add(() => stops++);
        s.Director.wrapMode = DirectorWrapMode.Loop;
        s.Play(1f, Signals((0f, "Say", "top"), (0.5f, "ChangeSpeed", null)));
        // Eight frames are two full laps. "Say top" fires at 0, at 1 and again at 2 as the third
        // lap begins, ChangeSpeed at 0.5 and 1.5, and the director's time is back at 0.
        s.World.Frames(8, Dt);
        Assert.Equal(0, stops);
        Assert.Equal(3, s.Pro.Calls.Count(c => c.StartsWith("Say top", StringComparison.Ordinal)));
        Assert.Equal(2, s.Pro.Calls.Count(c => c.StartsWith("ChangeSpeed", StringComparison.Ordinal)));
        Assert.Equal(0.0, s.Director.Time);
    }

    [Fact]
    public void ASignalThatRestartsItsDirectorAtTheEnd_KeepsItPlaying_WithoutAStop()
    {
        using var s = new Stage();
        // This second director sits on Pro's own object, because Replay searches there. The one
        // belonging to the Stage is not played.
        var director = s.Pro.SceneObject.AddComponent<SequenceDirector>();
        director.bindings.Add(new SequenceBinding { name = "Pro", component = s.Pro });
        var stops = 0;
        director.Stopped.Add(() => stops++);
        // The Replay signal lies exactly on the end, so Play is called again from inside the frame
        // that would finish the sequence. The restart has to win over the stop.
        director.sequence = new SequenceAsset { duration = 1f, tracks = { Signals((0f, "Say", "again"), (1f, "Replay", null)) } };
        director.Play();
        s.World.Frames(4, Dt);
        Assert.True(director.IsPlaying);
        Assert.Equal(0, stops);
        // One call comes from the first Play and one from the restart at 1 second, which fires the
        // signal at 0 again.
        Assert.Equal(2, s.Pro.Calls.Count(c => c.StartsWith("Say again", StringComparison.Ordinal)));
        s.World.Frames(2, Dt);
        Assert.Equal(0.5, director.Time);
    }

    [Fact]
    public void Signals_CanPlayAnAnimatorState_AndASoundFromTheScene()
    {
        using var s = new Stage();
        var animator = s.Prop.AddComponent<Animator>();
        // Shut is listed first, so finding Open as the current state shows that the signal's
        // argument reached the animator.
        animator.controller = new AnimatorController { states = { new AnimatorState { name = "Shut" }, new AnimatorState { name = "Open" } } };
        var source = s.Prop.AddComponent<AudioSource>();
        s.Director.bindings.Add(new SequenceBinding { name = "Door", component = animator });
        s.Director.bindings.Add(new SequenceBinding { name = "Speaker", component = source });
        // This binding holds an asset, not an object. It lets the argument "Creak" resolve to the
        // AudioClip that PlayOneShot expects.
        s.Director.bindings.Add(new SequenceBinding { name = "Creak", asset = new AudioClip("creak", new float[4410], 44100, 1) });
        s.Play(new SignalTrack { name = "Door", signals = { new SignalKey { time = 0.5f, method = "Play", arg = "Open" } } },
            new SignalTrack { name = "Speaker", signals = { new SignalKey { time = 0.5f, method = "PlayOneShot", arg = "Creak" } } });
        s.World.Frames(2, Dt);
        Assert.Equal("Open", animator.CurrentStateName);
        Assert.True(source.IsPlaying);
        Assert.DoesNotContain(s.World.LogLines, l => l.Level != Tiptoe.Engine.Services.LogLevel.Info);
    }

    [Fact]
    public void APlayingSequenceMeasuredByItsTracks_AllocatesNothingPerFrame()
    {
        using var s = new Stage();
        var clip = new AnimationClip { tracks = { new AnimationTrack { property = "scale", keys = [[0f, 1f, 1f, 1f], [1f, 2f, 2f, 2f]] } } };
        s.Play(
            Signals(Enumerable.Range(0, 200).Select(i => ((float)i, "Tick", (string?)null)).ToArray()),
            new PathTrack { name = "Prop", points = { new PathPoint { time = 0f, position = Vector3.Zero }, new PathPoint { time = 200f, position = new Vector3(10f, 0f, 0f) } } },
            new ActivationTrack { name = "Point", spans = [[0f, 100f]] },
            new ClipTrack { name = "Prop", clips = { new ClipSpan { start = 0f, clip = clip } } });
        // These frames run ahead of the measurement, so that one-time allocations at the start do
        // not count.
        s.World.Frames(10, Dt);

        var bytes = Allocations.LeastOfThreeRounds(() => s.World.Frames(20, Dt));

        Assert.True(s.Director.IsPlaying);
        // Ten frames and three rounds of twenty make 70 frames, or 17.5 seconds, so the signals at
        // 0 to 17 have fired: 18 ticks.
        Assert.Equal(18, s.Pro.Ticks);
        Assert.Equal(0, bytes);
    }

    /// <summary>A cutscene waiting switched off in a scene is bound when the scene is activated, so its first play binds nothing and warns of nothing again.</summary>
    [Fact]
    public void ADirectorOfAnActivatedScene_IsBoundThenEvenOnAnInactiveObject()
    {
        using var w = new TestWorld();
        var scene = new Scene("Next");
        var cutscene = new SceneObject("Cutscene");
        cutscene.SetActive(false);
        var director = cutscene.AddComponent<SequenceDirector>();
        director.sequence = new SequenceAsset { duration = 1f, tracks = { new ActivationTrack { name = "Ghost" } } };
        scene.AddRoot(cutscene);

        // Activation binds the director even though its object is inactive, so the warning about
        // "Ghost" appears here, before anything is played.
        w.Loop.Scenes.Activate(scene);

        Assert.Contains(w.Warnings, m => m.Contains("Cutscene: sequence") && m.Contains("'Ghost' has no binding"));
        Assert.False(director.IsPlaying);
        // The count is taken before Play so that a second binding would show up as an extra
        // warning.
        var warned = w.Warnings.Count();
        director.Play();
        Assert.Equal(warned, w.Warnings.Count());
        Assert.True(director.IsPlaying);
    }
}

