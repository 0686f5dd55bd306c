namespace Tiptoe.Engine.Physics;

/// <summary>The drive of a hinge towards a target angle; replace the whole value to change it.</summary>
public struct JointSpring
{
    /// <summary>The largest torque the hinge uses to reach and hold the target (N·m).</summary>
    public float spring;

    /// <summary>How slowly the leaf approaches: it turns at (spring / damper) × the remaining angle per second, at most 4 turns a second.</summary>
    public float damper;

    /// <summary>The target angle in degrees, measured from the leaf's pose when the joint was made.</summary>
    public float targetPosition;

    public JointSpring(float spring, float damper, float targetPosition)
    {
        this.spring = spring;
        this.damper = damper;
        this.targetPosition = targetPosition;
    }
}
