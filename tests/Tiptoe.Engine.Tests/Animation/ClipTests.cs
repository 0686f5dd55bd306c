/*
 * Checks how a clip's tracks find their targets and what they write there. Rig builds Body, Hips
 * and Arm in a chain with the animator on Body, so track paths start below the root, as in
 * "Hips/Arm". A property is either one of the object's own, such as position, or a component's
 * name followed by a member path, such as Glow.shade.color. Tests step frames to known clip times
 * and compare the values, while the malformed clip is checked through OnLoaded without a world.
 */
using System.Numerics;
using Tiptoe.Engine.Animation;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Scenes;
using static Tiptoe.Engine.Tests.Animation.AnimationFixtures;

namespace Tiptoe.Engine.Tests.Animation;

public class ClipTests
{
    public sealed class Glow : Behaviour
    {
        public float intensity;
        public bool lit;
        public Color color = Color.White;
        /// <summary>
        /// A class that may be null, so a member path through it has a link that can be missing.
        /// </summary>
        public Shade? shade = new();

        public int Frame { get; set; }
    }

    public sealed class Shade
    {
        public Color color = Color.Black;
    }

    /// <summary>
    /// The caller must dispose the world, which the tests do through a using on the returned value.
    /// </summary>
    private static (TestWorld World, Animator Animator, SceneObject Arm, Glow Glow) Rig(AnimationClip clip)
    {
        var world = new TestWorld();
        var root = SceneObject.Create("Body");
        var hips = SceneObject.Create("Hips", root.Transform);
        var arm = SceneObject.Create("Arm", hips.Transform);
        var glow = arm.AddComponent<Glow>();
        var a = root.AddComponent<Animator>();
        a.controller = new AnimatorController { states = { State("S", clip) } };
        return (world, a, arm, glow);
    }

    [Fact]
    public void Tracks_SetValuesAtTheirKeys_AndInterpolateBetweenThem()
    {
        var clip = Clip(2f, false,
            Track("Hips/Arm", "position", [0f, 0f, 0f, 0f], [1f, 2f, 0f, -2f], [2f, 2f, 4f, -2f]),
            Track("Hips/Arm", "rotation", [0f, 0f, 0f, 0f], [1f, 0f, 90f, 0f]),
            Track("Hips/Arm", "Glow.intensity", [0f, 0f], [2f, 4f]),
            Track("Hips/Arm", "Glow.color", [0f, 1f, 0f, 0f, 1f], [2f, 0f, 0f, 1f, 0.5f]),
            Track("Hips/Arm", "Glow.shade.color", [0f, 0f, 1f, 0f]),
            Track("Hips/Arm", "Glow.lit", [0f, 0f], [1f, 1f]));
        var (world, _, arm, glow) = Rig(clip);
        using var _w = world;

        // At 0.5 s position and yaw are halfway to their keys at 1 s, and intensity is a quarter
        // of the way to 4. The bool does not blend and stays false until its key at 1 s. A track
        // past its last key holds it, as yaw does from 1 s on, and 3.0 lies beyond the clip's end.
        var cases = new (float Time, Vector3 Position, float Yaw, float Intensity, bool Lit)[]
        {
            (0.5f, new Vector3(1f, 0f, -1f), 45f, 1f, false),
            (1.0f, new Vector3(2f, 0f, -2f), 90f, 2f, true),
            (1.5f, new Vector3(2f, 2f, -2f), 90f, 3f, true),
            (3.0f, new Vector3(2f, 4f, -2f), 90f, 4f, true),
        };
        // A frame of no length starts the clip at 0, so the steps below add up to the times in the
        // table.
        world.Frames(1, 0f);
        var elapsed = 0f;
        foreach (var (time, position, yaw, intensity, lit) in cases)
        {
            world.Frames(1, time - elapsed);
            elapsed = time;
            Assert.True(Near(arm.Transform.LocalPosition, position), $"{time}: {arm.Transform.LocalPosition}");
            Assert.True(Near(arm.Transform.LocalRotation, Mathx.Euler(0f, yaw, 0f)), $"{time}: {Mathx.EulerAngles(arm.Transform.LocalRotation)}");
            Assert.Equal(intensity, glow.intensity, 4);
            Assert.Equal(lit, glow.lit);
        }

        Assert.Equal(new Color(0f, 0f, 1f, 0.5f), glow.color);
        // The key gives three numbers for a colour, and alpha comes out as 1.
        Assert.Equal(new Color(0f, 1f, 0f, 1f), glow.shade!.color);
    }

    [Fact]
    public void SteppedTracks_HoldEachKey_AndLoopingClipsWrap()
    {
        var clip = Clip(1f, true,
            new AnimationTrack { path = "Hips/Arm", property = "Glow.intensity", interpolation = Interpolation.Step, keys = [[0f, 1f], [0.5f, 3f]] },
            Track("Hips", "active", [0f, 1f], [0.75f, 0f]));
        var (world, a, arm, glow) = Rig(clip);
        using var _w = world;
        var hips = arm.Parent!;
        // Dt is the step and not the clip time; the rows land on 0.25, 0.5, 0.75 and, after
        // wrapping from 1.25, on 0.25 again. Hips is switched off at 0.75 and must come back on,
        // which works because the animator sits on Body above it.
        var cases = new (float Dt, float Intensity, bool Active)[] { (0.25f, 1f, true), (0.25f, 3f, true), (0.25f, 3f, false), (0.5f, 1f, true) };
        foreach (var (dt, intensity, active) in cases)
        {
            world.Frames(1, dt);
            Assert.Equal(intensity, glow.intensity);
            Assert.Equal(active, hips.ActiveSelf);
        }
    }

    [Fact]
    public void ANullLinkInAMemberPath_IsSkipped()
    {
        var clip = Clip(1f, true, Track("Hips/Arm", "Glow.shade.color", [0f, 0f, 1f, 0f]));
        var (world, _, _, glow) = Rig(clip);
        using var _w = world;
        // Cleared before the first frame, so the track meets the null when it comes to write the
        // colour.
        glow.shade = null;
        world.Frames(2);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void MalformedKeys_AreContentErrors()
    {
        // One fault per track: rows of different lengths, times that run backwards, and no keys at
        // all.
        var clip = Clip(1f, false,
            Track("", "position", [0f, 1f, 2f, 3f], [1f, 1f]),
            Track("", "scale", [1f, 1f, 1f, 1f], [0.5f, 1f, 1f, 1f]),
            Track("", "active"));
        var errors = new List<string>();
        clip.OnLoaded(errors);
        Assert.Equal(3, errors.Count);
    }
}
