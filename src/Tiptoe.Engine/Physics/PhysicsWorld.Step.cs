using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Numerics;

namespace Tiptoe.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>The fastest a hinge spring turns its leaf, in radians per second.</summary>
    private const float MaxHingeSpeed = 4f * MathF.Tau;

    public override void FixedStep(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        SyncBeforeStep(dt);
        _world.Step(dt, false);
        SyncAfterStep();
        var start = FrameProfile.Start();
        UpdateTriggers();
        FrameProfile.AddTriggers(start);
    }

    /// <summary>Takes over what code did to transforms since the last step, and drives the hinges.</summary>
    private void SyncBeforeStep(float dt)
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var t = c.Transform;
            if (t.Version == c.SyncedVersion)
            {
                continue;
            }

            c.SyncedVersion = t.Version;
            if (c.StaticBody is { } staticBody)
            {
                if (c.WorldScale != c.SyncedScale)
                {
                    RebuildShape(c);
                    continue;
                }

                staticBody.Position = c.WorldCenter.ToJ();
                staticBody.Orientation = c.WorldRotation.ToJ();
            }
            else if (c.AttachedRigidbody is { } owner && (c.SceneObject != owner.SceneObject || c.WorldScale != c.SyncedScale))
            {
                var (offset, rotation) = LocalPose(c, owner);
                if (c.WorldScale != c.SyncedScale || Vector3.DistanceSquared(offset, c.SyncedOffset) > 1e-10f || Quaternion.Dot(rotation, c.SyncedOffsetRotation) < 1f - 1e-7f)
                {
                    RebuildShape(c);
                }
            }
        }

        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            var t = rb.Transform;
            if (t.Version != rb.SyncedVersion)
            {
                if (rb.IsKinematic && Vector3.DistanceSquared(t.Position, body.Position.ToV()) <= Rigidbody.KinematicTeleportDistance * Rigidbody.KinematicTeleportDistance)
                {
                    Travel(rb, t.Position, dt);

                    // Setting the orientation drops the body's contacts, so only a real turn is passed on.
                    var rotation = t.Rotation;
                    if (rotation != body.Orientation.ToQ())
                    {
                        body.Orientation = rotation.ToJ();
                    }
                }
                else
                {
                    Teleport(rb);
                }

                rb.SyncedVersion = t.Version;
            }

            if (rb.PendingPosition is { } p)
            {
                rb.PendingPosition = null;
                if (rb.IsKinematic)
                {
                    Travel(rb, p, dt);
                }
                else
                {
                    body.Position = p.ToJ();
                    body.SetActivationState(true);
                }
            }

            if (rb.PendingRotation is { } q)
            {
                rb.PendingRotation = null;
                body.Orientation = q.ToJ();
                body.SetActivationState(true);
            }
        }

        for (var i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j.Joint == null)
            {
                TryMakeJoint(j);
            }

            if (j.Joint != null)
            {
                DriveJoint(j);
            }
        }
    }

    private static void Travel(Rigidbody rb, Vector3 target, float dt)
    {
        var body = rb.Body!;
        body.Velocity = ((target - body.Position.ToV()) / dt).ToJ();
        body.SetActivationState(true);
        rb.DrivenByTransform = true;
    }

    private static void Teleport(Rigidbody rb)
    {
        // Each assignment drops the body's contacts, so only what changed is passed on (movement code
        // turns a character every step without moving it).
        var body = rb.Body!;
        var t = rb.Transform;
        var position = t.Position;
        if (position != body.Position.ToV())
        {
            body.Position = position.ToJ();
        }

        var rotation = t.Rotation;
        if (rotation != body.Orientation.ToQ())
        {
            body.Orientation = rotation.ToJ();
        }

        if (body.MotionType != MotionType.Static)
        {
            body.SetActivationState(true);
        }
    }

    /// <summary>Teleports a body to its transform now (the body's position or rotation was set from code).</summary>
    internal void SyncFromTransform(Rigidbody rb, bool teleport)
    {
        if (rb.Body == null || !teleport)
        {
            return;
        }

        Teleport(rb);
        rb.SyncedVersion = rb.Transform.Version;
    }

    private void SyncAfterStep()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (rb.DrivenByTransform)
            {
                // The transform is where the body was sent; it stays the truth, and the body stops there.
                rb.DrivenByTransform = false;
                body.Velocity = default;
                continue;
            }

            if (!body.IsActive || body.MotionType == MotionType.Static)
            {
                continue;
            }

            var t = rb.Transform;
            t.SetWorldFromPhysics(body.Position.ToV(), body.Orientation.ToQ(), true);
            rb.SyncedVersion = t.Version;
            var colliders = rb.Colliders;
            for (var k = 0; k < colliders.Count; k++)
            {
                colliders[k].SyncedVersion = colliders[k].Transform.Version;
            }
        }
    }

    internal void AddJoint(HingeJoint j) => _joints.Add(j);

    internal void RemoveJoint(HingeJoint j)
    {
        DropJoint(j);
        _joints.Remove(j);
    }

    private void DropJoint(HingeJoint j)
    {
        if (j.Joint is { } joint)
        {
            if (j.Leaf?.Body != null)
            {
                joint.Remove();
            }

            j.Joint = null;
            j.Leaf = null;
        }
    }

    /// <summary>
    /// Makes the Jitter hinge once the leaf's body is in the world. The joint is made with the leaf
    /// turned to the middle of its range and then turned back: Jitter measures angles from the pose at
    /// creation and wraps them past half a turn, so a door made at its closed pose could stick open.
    /// </summary>
    private void TryMakeJoint(HingeJoint j)
    {
        var leaf = j.SceneObject.GetComponentOrNull<Rigidbody>();
        if (leaf?.Body is not { } leafBody || leaf.IsKinematic)
        {
            return;
        }

        var connected = j.ConnectedBody;
        if (connected != null && connected.Body == null)
        {
            return;
        }

        var t = leaf.Transform;
        var anchor = t.TransformPoint(j.Anchor);
        var axis = Vector3.Normalize(t.TransformDirection(j.Axis));
        var connRot = connected?.Body!.Orientation.ToQ() ?? Quaternion.Identity;
        var leafRot = leafBody.Orientation.ToQ();
        var leafPos = leafBody.Position.ToV();
        j.FrameAxis = Vector3.Normalize(Vector3.Transform(axis, Quaternion.Inverse(connRot)));
        j.RestRotation = Quaternion.Normalize(Quaternion.Inverse(connRot) * leafRot);
        var limits = j.Limits;
        var mid = j.UseLimits ? (limits.min + limits.max) * 0.5f : 0f;
        j.MiddleAngle = mid;

        var turn = Quaternion.CreateFromAxisAngle(axis, mid * Mathx.Deg2Rad);
        leafBody.Position = (anchor + Vector3.Transform(leafPos - anchor, turn)).ToJ();
        leafBody.Orientation = Quaternion.Normalize(turn * leafRot).ToJ();
        var range = j.UseLimits ? AngularLimit.FromDegree(limits.min - mid, limits.max - mid) : AngularLimit.Full;
        var other = connected?.Body ?? _world.NullBody;
        j.Joint = new Jitter2.Dynamics.Constraints.HingeJoint(_world, other, leafBody, anchor.ToJ(), axis.ToJ(), range, JointDrive.Motor);

        // Jitter's soft defaults let a character leaning on a shut door push it past its stop and tip
        // the leaf off its axis.
        j.Joint.HingeAngle.LimitSoftness = 0f;
        j.Joint.HingeAngle.Softness = 0f;
        leafBody.Position = leafPos.ToJ();
        leafBody.Orientation = leafRot.ToJ();
        j.Leaf = leaf;
    }

    /// <summary>Turns the spring into a motor speed: proportional to the remaining angle, so the leaf arrives without overshooting.</summary>
    private static void DriveJoint(HingeJoint j)
    {
        var motor = j.Joint!.Motor;
        if (motor == null)
        {
            return;
        }

        if (!j.UseSpring)
        {
            motor.MaximumTorque = 0f;
            motor.TargetVelocity = 0f;
            return;
        }

        var spring = j.Spring;
        var target = spring.targetPosition;
        float error;
        if (j.UseLimits)
        {
            target = Math.Clamp(target, j.Limits.min, j.Limits.max);
            error = (target - HingeAngleOf(j)) * Mathx.Deg2Rad;
        }
        else
        {
            // A free leaf goes the short way round: its angle wraps at half a turn, so a plain
            // difference would send a leaf nudged past 180 (or aimed beyond it) spinning for ever.
            error = Mathx.DeltaAngle(HingeAngleOf(j), target) * Mathx.Deg2Rad;
        }

        var rate = spring.spring / MathF.Max(spring.damper, 1e-3f);
        motor.TargetVelocity = MotorSign * Math.Clamp(error * rate, -MaxHingeSpeed, MaxHingeSpeed);
        motor.MaximumTorque = MathF.Max(0f, spring.spring);
    }

    /// <summary>Jitter's motor turns body 2 against body 1 the other way round from our angle.</summary>
    private const float MotorSign = 1f;

    internal float HingeAngle(HingeJoint j) => j.Leaf == null ? 0f : HingeAngleOf(j);

    /// <summary>The leaf's turn about the hinge axis since the joint was made, in degrees within half a turn of the range's middle.</summary>
    private static float HingeAngleOf(HingeJoint j)
    {
        var leafRot = j.Leaf!.Body!.Orientation.ToQ();
        var connRot = j.ConnectedBody?.Body?.Orientation.ToQ() ?? Quaternion.Identity;
        var rel = Quaternion.Inverse(connRot) * leafRot;
        var turned = rel * Quaternion.Inverse(j.RestRotation);
        var fromMiddle = Quaternion.Inverse(Quaternion.CreateFromAxisAngle(j.FrameAxis, j.MiddleAngle * Mathx.Deg2Rad)) * turned;
        var twist = 2f * MathF.Atan2(Vector3.Dot(new Vector3(fromMiddle.X, fromMiddle.Y, fromMiddle.Z), j.FrameAxis), fromMiddle.W);
        if (twist > MathF.PI)
        {
            twist -= MathF.Tau;
        }
        else if (twist < -MathF.PI)
        {
            twist += MathF.Tau;
        }

        return j.MiddleAngle + (twist / Mathx.Deg2Rad);
    }
}
