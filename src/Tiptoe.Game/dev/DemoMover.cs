using System.Numerics;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.UI;

/// <summary>
/// Walks the demo scene's character with the keyboard axes or the on-screen stick, turning it to face
/// where it goes and keeping it inside the room. Stands in for <c>PlayerMovement</c>, which needs a
/// body and physics that the demo's drawing check does without.
/// </summary>
public sealed class DemoMover : Behaviour
{
    /// <summary>World units per second at full deflection.</summary>
    public float speed = 3f;

    /// <summary>The on-screen stick, or none.</summary>
    public VirtualStick? stick;

    /// <summary>Half the walkable area around the world origin, x and z.</summary>
    public Vector2 bounds = new(4f, 3f);

    protected override void OnUpdate()
    {
        var move = new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
        if (stick != null)
        {
            move += stick.Direction;
        }

        if (move.LengthSquared() > 1f)
        {
            move = Vector2.Normalize(move);
        }

        if (move.LengthSquared() < 1e-6f)
        {
            return;
        }

        var p = Transform.Position + (new Vector3(move.X, 0f, move.Y) * (speed * Time.DeltaTime));
        p.X = Math.Clamp(p.X, -bounds.X, bounds.X);
        p.Z = Math.Clamp(p.Z, -bounds.Y, bounds.Y);
        Transform.Position = p;
        Transform.Rotation = Mathx.LookRotation(new Vector3(move.X, 0f, move.Y));
    }
}
