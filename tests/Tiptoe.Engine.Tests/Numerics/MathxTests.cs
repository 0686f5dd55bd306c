/*
 * Pins down the conventions of the maths helpers that the rest of the engine builds on: angles in
 * degrees, +z as forward, and a positive yaw that turns forward towards +x. The helpers are called
 * directly and compared with values worked out by hand. The last test applies the same conventions
 * to a parent and child transform, where world and local values must agree.
 */
using System.Numerics;
using Tiptoe.Engine.Numerics;

namespace Tiptoe.Engine.Tests.Numerics;

public class MathxTests
{
    /// <summary>
    /// The pitches stay clear of ±90°, where yaw and roll can't be told apart. An angle of 0 has to
    /// come back as 0 and not as 360.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(30f, 200f, 10f)]
    [InlineData(350f, 45f, 300f)]
    public void EulerAngles_RoundTrip_InZeroTo360(float x, float y, float z)
    {
        var e = Mathx.EulerAngles(Mathx.Euler(x, y, z));
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }

    [Fact]
    public void YawTurnsForwardTowardsRight_AndLookRotationPointsForward()
    {
        var turned = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0, 90, 0));
        Assert.True(Vector3.Distance(Vector3.UnitX, turned) < 1e-5f);

        // Halfway between right and backward, which is a yaw of 90 + 45 = 135. The direction is
        // level, so up has to stay exactly up.
        var dir = Vector3.Normalize(new Vector3(1, 0, -1));
        var q = Mathx.LookRotation(dir, Vector3.UnitY);
        Assert.True(Vector3.Distance(dir, Vector3.Transform(Vector3.UnitZ, q)) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q)) < 1e-5f);
        Assert.Equal(135f, Mathx.EulerAngles(q).Y, 2);
    }

    [Fact]
    public void ApproximateEquality_UsesTheSquaredDistanceThreshold()
    {
        // The squares are what counts: 0.000005 gives 2.5e-11, below the threshold, and 0.0001
        // gives 1e-8, above it.
        Assert.True(Mathx.Approximately(Vector3.Zero, new Vector3(0.000005f, 0, 0)));
        Assert.False(Mathx.Approximately(Vector3.Zero, new Vector3(0.0001f, 0, 0)));
        Assert.Equal(0.017453292f, Mathx.Deg2Rad);
    }

    [Fact]
    public void MoveTowards_Angle_AndNlerp()
    {
        Assert.Equal(new Vector3(1, 0, 0), Mathx.MoveTowards(Vector3.Zero, new Vector3(5, 0, 0), 1));
        // A step longer than the way left ends on the target and doesn't overshoot.
        Assert.Equal(new Vector3(5, 0, 0), Mathx.MoveTowards(Vector3.Zero, new Vector3(5, 0, 0), 10));
        Assert.Equal(90f, Mathx.Angle(Vector3.UnitX, Vector3.UnitZ), 3);
        Assert.Equal(180f, Mathx.Angle(Vector3.UnitX, -Vector3.UnitX), 3);
        // A zero vector has no direction; the result is 0 and not NaN.
        Assert.Equal(0f, Mathx.Angle(Vector3.Zero, Vector3.UnitX));

        var a = Quaternion.Identity;
        var b = Mathx.Euler(0, 90, 0);
        Assert.Equal(a, Mathx.Nlerp(a, b, 0));
        // Compared by angle and not by components, since normalising may round them.
        Assert.True(Mathx.AngleBetween(b, Mathx.Nlerp(a, b, 1)) < 0.01f);
        // Halfway is the one point in between where symmetry gives the exact angle, half of 90.
        Assert.Equal(45f, Mathx.EulerAngles(Mathx.Nlerp(a, b, 0.5f)).Y, 1);
    }

    [Fact]
    public void Random_RangeIncludesBothBounds_AndIsRepeatable()
    {
        var r1 = new RandomSource(3);
        var r2 = new RandomSource(3);
        for (var i = 0; i < 1000; i++)
        {
            var v = r1.Range(2f, 4f);
            Assert.InRange(v, 2f, 4f);
            // Equal seeds give equal sequences only when both sources are drawn from equally
            // often, hence one draw each per pass.
            Assert.Equal(v, r2.Range(2f, 4f));
        }
    }

    [Fact]
    public void Transform_WorldAndLocal_AgreeThroughParents()
    {
        using var w = new TestWorld();
        var parent = Tiptoe.Engine.Scenes.SceneObject.Create("P");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Mathx.Euler(0, 90, 0);
        var child = Tiptoe.Engine.Scenes.SceneObject.Create("C", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The parent's yaw turns the child's local +z into world +x, so the child is at 10 + 1 =
        // 11.
        Assert.True(Vector3.Distance(new Vector3(11, 0, 0), child.Transform.Position) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position)) < 1e-5f);
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 2);

        // The point is straight along world +z from the child. Its forward must match that in
        // world space, although the parent is turned by 90°.
        child.Transform.LookAt(new Vector3(11, 0, 5));
        Assert.True(Vector3.Distance(Vector3.UnitZ, child.Transform.Forward) < 1e-5f);
    }
}
