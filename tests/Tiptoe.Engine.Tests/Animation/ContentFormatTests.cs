/*
 * Writes a small content tree of JSON files to a temporary folder and loads it through
 * ContentDatabase, to check that the written form of clips, controllers and sequences arrives in
 * the right fields. The constructor writes the sound files before each test, and Dispose removes
 * the folder afterwards. The character controller and the fridge sequence both refer to the wave
 * clip by its path below assets, without the extension. The test of a broken controller adds its
 * own file first.
 */
using Tiptoe.Engine.Animation;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Sequences;

namespace Tiptoe.Engine.Tests.Animation;

/// <summary>Clips, controllers and sequences as content authors write them, read by the content loader.</summary>
public sealed class ContentFormatTests : IDisposable
{
    /// <summary>
    /// The test runner makes a new instance for each test, so the random part gives each its own
    /// folder and tests cannot see or delete one another's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tiptoe-anim-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A behaviour known only to the tests, which the controller file names by its bare class name,
    /// "Sparkle".
    /// </summary>
    public sealed class Sparkle : AnimationStateBehaviour
    {
        /// <summary>
        /// The JSON key is the field's name with its underscore, so renaming the field breaks the
        /// file below.
        /// </summary>
        public string _particlesName = string.Empty;
    }

    public ContentFormatTests()
    {
        Write("build.json", """{ "scenes": [] }""");
        // The comment line is part of the file, so the loader has to accept comments in JSON.
        Write("assets/animation/wave.json", """
            // A hand wave: the arm swings about z and the lamp dims.
            { "type": "AnimationClip", "length": 1, "loop": true,
              "tracks": [
                { "path": "Body/Arm", "property": "rotation", "keys": [[0, 0,0,0], [0.5, 0,0,40], [1, 0,0,0]] },
                { "path": "", "property": "Light.intensity", "interpolation": "Step", "keys": [[0, 1], [0.5, 0.2]] } ] }
            """);
        Write("assets/animation/character.json", """
            { "type": "AnimatorController",
              "parameters": [ { "name": "Speed" }, { "name": "Take", "type": "Trigger" }, { "name": "Idle", "type": "Bool", "value": 1 } ],
              "states": [
                { "name": "Move", "blendParameter": "Speed",
                  "blend": [ { "clip": "animation/wave", "threshold": 0 }, { "clip": "animation/wave", "threshold": 2 } ],
                  "transitions": [ { "to": "Take", "conditions": [ { "parameter": "Take" } ], "duration": 0.1 } ] },
                { "name": "Take", "clip": "animation/wave", "speed": 2,
                  "behaviours": [ { "type": "Sparkle", "_particlesName": "Stars" } ],
                  "transitions": [ { "to": "Move", "hasExitTime": true, "exitTime": 1, "duration": 0 } ] } ],
              "anyStateTransitions": [ { "to": "Move", "conditions": [ { "parameter": "Speed", "mode": "Greater", "threshold": 5 } ] } ] }
            """);
        // The second signal leaves out its arg, and the path's points use either a position or the
        // name of a point, so both the optional and the alternative forms are read.
        Write("assets/cutscenes/fridge.json", """
            { "type": "SequenceAsset", "duration": 6,
              "tracks": [
                { "type": "SignalTrack", "name": "Pro", "signals": [ { "time": 0, "method": "TeleportToPoint", "arg": "Start" }, { "time": 1, "method": "ChangeSpeed" } ] },
                { "type": "ClipTrack", "name": "Fridge", "clips": [ { "start": 2, "clip": "animation/wave" } ] },
                { "type": "ActivationTrack", "name": "Splash", "spans": [[3, 4.5]], "postPlayback": "Inactive" },
                { "type": "PathTrack", "name": "Pro", "points": [ { "time": 0, "position": [0, 0, 0] }, { "time": 2, "point": "Fridge" } ] } ] }
            """);
    }

    [Fact]
    public void ClipsControllersAndSequences_LoadFromTheirJson()
    {
        var content = new ContentDatabase(_root);
        var clip = content.Load<AnimationClip>("animation/wave");
        Assert.Equal(2, clip.tracks.Count);
        // The nested JSON array becomes one flat row, with the time 0.5 first and the three angles
        // after it.
        Assert.Equal(new[] { 0.5f, 0f, 0f, 40f }, clip.tracks[0].keys[1]);
        Assert.Equal(Interpolation.Step, clip.tracks[1].interpolation);

        var controller = content.Load<AnimatorController>("animation/character");
        Assert.Empty(controller.Errors);
        // A path in a controller leads to the same clip object that was loaded directly, not to a
        // second copy.
        Assert.Same(clip, controller.states[0].blend[1].clip);
        Assert.Equal(AnimatorParameterType.Trigger, controller.parameters[1].type);
        Assert.Equal("Stars", Assert.IsType<Sparkle>(controller.states[1].behaviours[0])._particlesName);
        Assert.Equal(AnimatorConditionMode.Greater, controller.anyStateTransitions[0].conditions[0].mode);

        var sequence = content.Load<SequenceAsset>("cutscenes/fridge");
        Assert.Equal(6.0, sequence.Duration);
        // Each track's "type" picks its class, and the file's order is kept, which the indexes
        // below rely on.
        Assert.Equal(new[] { typeof(SignalTrack), typeof(ClipTrack), typeof(ActivationTrack), typeof(PathTrack) }, sequence.tracks.Select(t => t.GetType()));
        Assert.Equal("Start", ((SignalTrack)sequence.tracks[0]).signals[0].arg);
        // A missing arg stays null and does not become an empty string.
        Assert.Null(((SignalTrack)sequence.tracks[0]).signals[1].arg);
        Assert.Equal(ActivationTrack.PostPlayback.Inactive, ((ActivationTrack)sequence.tracks[2]).postPlayback);
        Assert.Equal("Fridge", ((PathTrack)sequence.tracks[3]).points[1].point);
    }

    [Fact]
    public void AControllerNamingAMissingState_FailsToLoadWithTheReason()
    {
        Write("assets/animation/broken.json", """
            { "type": "AnimatorController", "states": [ { "name": "A", "transitions": [ { "to": "B" } ] } ] }
            """);
        // The errors a controller finds in itself stop the load here: instead of returning an
        // object with a filled Errors list, Load throws and carries the reasons, one of which
        // names the missing state B.
        var e = Assert.Throws<ContentLoadException>(() => new ContentDatabase(_root).Load<AnimatorController>("animation/broken"));
        Assert.Contains(e.Errors, x => x.ToString().Contains("'B'"));
    }

    /// <summary>
    /// Runs after each test, whether it passed or failed, and takes the files a test added with it.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, recursive: true);

    private void Write(string path, string text)
    {
        var full = Path.Combine(_root, path);
        // File.WriteAllText does not create folders. For build.json the parent is the root itself,
        // so the constructor's first call creates it; a folder that already exists is left as it
        // is.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }
}
