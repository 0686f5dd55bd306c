using System.Numerics;
using Tiptoe.Engine.Collections;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Rendering;

/// <summary>
/// The scene's directional light: it shines along its transform's forward with a colour and an
/// intensity; <see cref="ambientColor"/> lights every lit surface evenly on top. One per scene;
/// with none, the host lights the scene with <see cref="DefaultAmbient"/> and a light from above.
/// </summary>
public sealed class Light : Behaviour
{
    private static readonly RemovableList<Light> Live = new();

    public Color color = Color.White;

    public float intensity = 1f;

    public Color ambientColor = new(0.4f, 0.4f, 0.45f);

    /// <summary>The ambient colour the host uses when no light is enabled.</summary>
    public static Color DefaultAmbient => new(0.4f, 0.4f, 0.45f);

    /// <summary>The first enabled light on an active object, or null.</summary>
    public static Light? Main => Live.Count > 0 ? Live[0] : null;

    /// <summary>The world direction the light travels in (unit length).</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => Live.Add(this);

    protected override void OnDisable() => Live.Remove(this);
}
