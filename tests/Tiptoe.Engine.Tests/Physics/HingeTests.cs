/*
 * Checks a door leaf on a HingeJoint whose spring turns it to a target angle, alone and with a
 * ball or a player against it. Door builds the leaf from scene text, and the tests change the
 * spring's target or the leaf's collider and run the world on. Angles are in degrees about +y, and
 * a positive turn swings the leaf from +x towards −z. The collider's world centre, half a metre
 * from the axis, shows where the leaf really is.
 */
using System.Numerics;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Tests.Physics;

public class HingeTests
{
    /// <summary>A door leaf 1 wide hinged at the origin about +y, closed along +x, opening one way to 180° (or freely without limits).</summary>
    private static HingeJoint Door(TestWorld w, bool limits = true) => w.Build($$"""
        { "name": "Leaf", "components": [
            { "type": "Rigidbody", "mass": 10 },
            { "type": "BoxCollider", "size": [1, 2, 0.1], "center": [0.5, 1, 0] },
            { "type": "HingeJoint", "useLimits": {{(limits ? "true" : "false")}}, "limits": { "min": 0, "max": 180 },
              "useSpring": true, "spring": { "spring": 100, "damper": 20, "targetPosition": 0 } } ] }
        """).GetComponent<HingeJoint>();

    [Fact]
    public void Spring_SwingsTheLeafTo180_AndBackTo0_WhenTheTargetChanges()
    {
        using var w = new TestWorld();
        var hinge = Door(w);
        w.Steps(10);
        Assert.InRange(hinge.Angle, -1f, 1f);

        var open = hinge.Spring;
        // Only the target changes; strength and damper are carried over from the current spring.
        open.targetPosition = 180f;
        hinge.Spring = open;
        w.Steps(150);

        Assert.InRange(hinge.Angle, 177f, 181f);

        // Turned +180° about +y: the leaf's middle moved from +x to −x, and the hinge stayed put.
        var middle = hinge.GetComponent<BoxCollider>().WorldCenter;
        Assert.InRange(middle.X, -0.55f, -0.45f);
        // The leaf's origin is on the axis, so any distance from zero means that the hinge has
        // given way.
        Assert.InRange(hinge.Transform.Position.Length(), 0f, 0.02f);

        var shut = hinge.Spring;
        shut.targetPosition = 0f;
        hinge.Spring = shut;
        w.Steps(150);

        Assert.InRange(hinge.Angle, -1f, 3f);
        // The strength must have survived both changes of the target.
        Assert.Equal(100f, hinge.Spring.spring);
        Assert.InRange(hinge.GetComponent<BoxCollider>().WorldCenter.X, 0.45f, 0.55f);
    }

    [Fact]
    public void HalfwayTarget_TurnsTheLeafAPositiveQuarterAboutTheAxis()
    {
        using var w = new TestWorld();
        var hinge = Door(w);
        hinge.Spring = new JointSpring(100f, 20f, 90f);
        w.Steps(150);

        Assert.InRange(hinge.Angle, 88f, 92f);
        var middle = hinge.GetComponent<BoxCollider>().WorldCenter;
        // A quarter turn takes the middle from x = 0.5 to z = −0.5; a turn the wrong way would
        // give +0.5.
        Assert.InRange(middle.Z, -0.55f, -0.45f);
    }

    /// <summary>A leaf without limits: its angle wraps at half a turn, and the spring still has to take the short way.</summary>
    [Theory]
    [InlineData(270f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(540f, 0f)]
    [InlineData(180f, 3f)]
    [InlineData(180f, -3f)]
    public void FreeLeaf_SettlesOnItsTargetTheShortWay_EvenPushedPastHalfATurn(float target, float kick)
    {
        using var w = new TestWorld();
        var hinge = Door(w, limits: false);
        // Only the spring and the kick should act on the leaf.
        hinge.GetComponent<Rigidbody>().UseGravity = false;
        hinge.Spring = new JointSpring(100f, 20f, target);
        // The leaf first settles on the target, so the kick starts from rest there. At 180 a push
        // in either direction is tested, so one of them crosses the point where the angle wraps.
        w.Steps(150);
        if (kick != 0f)
        {
            hinge.GetComponent<Rigidbody>().AngularVelocity = new Vector3(0f, kick, 0f);
        }

        w.Steps(150);

        // Compares around the circle: −179 against 180 is 1° off and not 359. A target of 540 is
        // likewise met at 180.
        Assert.InRange(Tiptoe.Engine.Numerics.Mathx.DeltaAngle(hinge.Angle, target), -2f, 2f);
        // Being at the angle isn't enough: a leaf that keeps circling could pass it by chance.
        Assert.InRange(hinge.GetComponent<Rigidbody>().AngularVelocity.Length(), 0f, 0.05f);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void BallThrownAtAClosedDoor_PassesOnlyWhenTheLeafsColliderIsOff(bool colliderOn, bool passes)
    {
        using var w = new TestWorld();
        var hinge = Door(w);
        hinge.GetComponent<BoxCollider>().Enabled = colliderOn;
        var ball = PhysicsFixture.Ball(w, "Ball", new Vector3(0.5f, 1f, -2f), 0.2f);
        ball.UseGravity = false;
        // In 75 steps the free ball covers 6 m, from z = −2 to 4, so z = 1 separates passing from
        // being stopped. It is aimed at the middle of the leaf.
        ball.Velocity = new Vector3(0f, 0f, 4f);
        w.Steps(75);

        Assert.Equal(passes, ball.Transform.Position.Z > 1f);
    }

    [Fact]
    public void PlayerPressedAgainstAShutDoor_WalksOnOnceTheLeafsColliderIsOff()
    {
        using var w = new TestWorld();
        PhysicsFixture.Floor(w, Vector3.Zero, 10f, 10f);
        var hinge = Door(w);
        var player = PhysicsFixture.Character(w, "Player", new Vector3(0.5f, 0f, -1.5f));
        var driver = player.SceneObject.AddComponent<VelocityDriver>();
        // The push along +z would turn the leaf to negative angles, which the lower limit of 0
        // prevents, so the door holds.
        driver.Horizontal = new Vector3(0f, 0f, 1.5f);
        w.Steps(100);

        // Held at its stop and upright on its axis: the player stands before it, on the floor.
        Assert.InRange(hinge.Angle, -5f, 5f);
        Assert.InRange(hinge.GetComponent<BoxCollider>().WorldCenter.Z, -0.05f, 0.05f);
        // The leaf's face is at −0.05, and the character's radius of 0.4 puts the player at about
        // −0.45.
        Assert.InRange(player.Transform.Position.Z, -0.5f, -0.3f);
        Assert.InRange(player.Transform.Position.Y, -0.05f, 0.05f);

        hinge.GetComponent<BoxCollider>().Enabled = false;
        // One second at 1.5 m/s carries the player from about −0.45 to 1.05, well through the
        // doorway.
        w.Steps(50);

        Assert.True(player.Transform.Position.Z > 0.5f);
    }
}
