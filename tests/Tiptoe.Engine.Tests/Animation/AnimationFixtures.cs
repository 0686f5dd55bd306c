/*
 * Builds the tracks, clips, states, transitions and parameters that the animation tests are made
 * of, and compares the poses that come out. The parts nest: Track goes into Clip, Clip into State,
 * and When into To, which links one state to another by name. A test gathers them in an
 * AnimatorController, and AnimatorOn puts that on a new scene object. Marker and X work as a pair,
 * since one writes a state's number into the root's x position and the other reads it back.
 */
using System.Numerics;
using Tiptoe.Engine.Animation;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Tests.Animation;

/// <summary>Small controllers, clips and rigs built in code for the animation tests.</summary>
internal static class AnimationFixtures
{
    public static AnimationClip Clip(float length, bool loop, params AnimationTrack[] tracks) =>
        new() { length = length, loop = loop, tracks = tracks.ToList() };

    /// <summary>
    /// A key row is the time followed by the property's values, so [0.5, 0, 0, 40] on a rotation
    /// means 0, 0, 40 at 0.5 s.
    /// </summary>
    public static AnimationTrack Track(string path, string property, params float[][] keys) =>
        new() { path = path, property = property, keys = keys };

    /// <summary>A clip that holds the root's x position at <paramref name="x"/>, so the pose tells which state plays.</summary>
    public static AnimationClip Marker(float x, float length = 1f, bool loop = true) =>
        Clip(length, loop, Track("", "position", [0f, x, 0f, 0f], [length, x, 0f, 0f]));

    public static AnimatorState State(string name, AnimationClip? clip, params AnimatorTransition[] transitions) =>
        new() { name = name, clip = clip, transitions = transitions.ToList() };

    public static AnimatorTransition To(string state, float duration = 0f, params AnimatorCondition[] conditions) =>
        new() { to = state, duration = duration, conditions = conditions.ToList() };

    public static AnimatorCondition When(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If, float threshold = 0f) =>
        new() { parameter = parameter, mode = mode, threshold = threshold };

    public static AnimatorParameter Param(string name, AnimatorParameterType type, float value = 0f) =>
        new() { name = name, type = type, value = value };

    public static Animator AnimatorOn(TestWorld world, AnimatorController controller, string name = "Rig")
    {
        var obj = SceneObject.Create(name);
        var a = obj.AddComponent<Animator>();
        a.controller = controller;
        return a;
    }

    public static float X(Animator a) => a.Transform.LocalPosition.X;

    public static bool Near(Vector3 a, Vector3 b, float eps = 1e-4f) => Vector3.Distance(a, b) < eps;

    /// <summary>
    /// The factor is about 180/pi and turns eps from radians to degrees, so the default 1e-3 lets
    /// the angle differ by about 0.057 degrees.
    /// </summary>
    public static bool Near(Quaternion a, Quaternion b, float eps = 1e-3f) => Mathx.AngleBetween(a, b) < eps * 57.3f;
}
