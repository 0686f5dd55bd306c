namespace Tiptoe.Engine.Rendering;

/// <summary>How a sprite in the world is turned.</summary>
public enum SpriteFacing
{
    /// <summary>Always faces the camera, upright.</summary>
    Billboard,

    /// <summary>Lies in the object's local x-y plane, seen from both sides (rotate the object 90° about x to lay it on the floor).</summary>
    Flat,
}
