using System.Numerics;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Tests.Physics;

/// <summary>Steers a body as the player's movement does: horizontal velocity set every step, vertical kept.</summary>
public sealed class VelocityDriver : Behaviour
{
    public Vector3 Horizontal;

    public List<float> VerticalSpeeds { get; } = new();

    protected override void OnFixedUpdate()
    {
        var rb = GetComponent<Rigidbody>();
        var v = rb.Velocity;
        VerticalSpeeds.Add(v.Y);
        rb.Velocity = new Vector3(Horizontal.X, v.Y, Horizontal.Z);
    }
}
