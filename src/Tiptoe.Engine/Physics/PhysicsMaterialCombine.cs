namespace Tiptoe.Engine.Physics;

/// <summary>How the values of two touching materials make the value of the contact.</summary>
public enum PhysicsMaterialCombine
{
    Average,
    Minimum,
    Multiply,
    Maximum,
}
