/*
 * Checks how two physics materials merge into one value, first by calling PhysicsMaterial.Combine
 * directly and then through a ball bouncing in a stepped world. The bounce test depends on the
 * same precedence of rules, so a change to that order can fail both tests.
 */
using System.Numerics;
using Tiptoe.Engine.Physics;

namespace Tiptoe.Engine.Tests.Physics;

public class MaterialTests
{
    /// <summary>
    /// The cases show Minimum beating Average, Multiply beating Minimum (0.5 × 0.6 = 0.3) and
    /// Maximum beating Minimum. Swapping the arguments must not change the result.
    /// </summary>
    [Theory]
    [InlineData(0.2f, PhysicsMaterialCombine.Average, 0.6f, PhysicsMaterialCombine.Average, 0.4f)]
    [InlineData(0f, PhysicsMaterialCombine.Minimum, 0.6f, PhysicsMaterialCombine.Average, 0f)]
    [InlineData(0.5f, PhysicsMaterialCombine.Multiply, 0.6f, PhysicsMaterialCombine.Minimum, 0.3f)]
    [InlineData(0f, PhysicsMaterialCombine.Minimum, 0.6f, PhysicsMaterialCombine.Maximum, 0.6f)]
    public void Combine_UsesTheStrongerRuleOfTheTwo(float a, PhysicsMaterialCombine ruleA, float b, PhysicsMaterialCombine ruleB, float expected)
    {
        Assert.Equal(expected, PhysicsMaterial.Combine(a, ruleA, b, ruleB), 5);
        Assert.Equal(expected, PhysicsMaterial.Combine(b, ruleB, a, ruleA), 5);
    }

    [Theory]
    [InlineData(0f, -0.02f, 0.02f)]
    [InlineData(0.5f, 0.15f, 0.3f)]
    [InlineData(0.9f, 0.7f, 0.9f)]
    public void BouncyBall_DroppedOnTheFloor_RisesAgainByItsBounciness(float ballBounce, float minRise, float maxRise)
    {
        using var w = new TestWorld();
        var floor = PhysicsFixture.Floor(w, Vector3.Zero, 6f, 6f);
        floor.Material = new PhysicsMaterial { bounciness = 0f, bounceCombine = PhysicsMaterialCombine.Average };
        var ball = PhysicsFixture.Ball(w, "Ball", new Vector3(0f, 1.25f, 0f));
        ball.GetComponent<SphereCollider>().Material = new PhysicsMaterial { bounciness = ballBounce, bounceCombine = PhysicsMaterialCombine.Maximum };
        // These steps carry the ball past its first impact, so the drop height does not count as
        // the highest point of the rebound.
        w.Steps(30);
        var highest = float.MinValue;
        for (var i = 0; i < 40; i++)
        {
            w.Steps(1);
            // Subtracting the radius turns the centre's height into the gap under the ball.
            highest = MathF.Max(highest, ball.Transform.Position.Y - 0.25f);
        }

        // Dropped from 1 above the floor, the ball rises again by about the square of the bounciness:
        // the ball's Maximum rule wins over the floor's Average, so the floor's 0 does not halve it.
        Assert.InRange(highest, minRise, maxRise);
    }
}
