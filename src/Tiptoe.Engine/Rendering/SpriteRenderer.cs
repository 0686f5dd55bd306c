using System.Numerics;
using Tiptoe.Engine.Collections;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Rendering;

/// <summary>A sprite shown in the world at its object's position, tinted by <see cref="color"/>.</summary>
public sealed class SpriteRenderer : Behaviour
{
    private static readonly RemovableList<SpriteRenderer> Live = new();

    public Sprite? sprite;

    /// <summary>Multiplies the sprite's colours; tweened by marker animations.</summary>
    public Color color = Color.White;

    public SpriteFacing facing = SpriteFacing.Billboard;

    /// <summary>Width and height in world units, before the object's scale.</summary>
    public Vector2 size = Vector2.One;

    /// <summary>Every enabled sprite renderer on an active object.</summary>
    public static IReadOnlyList<SpriteRenderer> All => Live;

    protected override void OnEnable() => Live.Add(this);

    protected override void OnDisable() => Live.Remove(this);
}
