namespace Tiptoe.Engine.Physics;

/// <summary>The range a hinge may turn through, in degrees from its pose when the joint was made.</summary>
public struct JointLimits
{
    public float min;

    public float max;

    public JointLimits(float min, float max)
    {
        this.min = min;
        this.max = max;
    }
}
