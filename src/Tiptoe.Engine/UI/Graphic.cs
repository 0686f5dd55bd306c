using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.UI;

/// <summary>
/// A drawn widget (an <see cref="Image"/> or a <see cref="Text"/>) filling its object's
/// <see cref="RectTransform"/>. It is drawn while enabled on an active object below a canvas.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Material? _lastBase;
    private Material? _renderMaterial;
    private bool _materialDirty = true;

    /// <summary>The widget's colour; multiplied with its picture and with the tint of a control that targets it.</summary>
    public Color color = Color.White;

    /// <summary>Whether the pointer can hit this widget; a hit goes to the nearest <see cref="Selectable"/> on it or above it.</summary>
    public bool raycastTarget = true;

    /// <summary>Whether the host draws the widget; one not shown still catches the pointer (a stick's area while keys move the player).</summary>
    public bool shown = true;

    /// <summary>The material to draw with; none uses <see cref="Material.DefaultUi"/>.</summary>
    public Material? material;

    /// <summary>The colour a control's state lays over <see cref="color"/> (white when no control targets the widget).</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>What the host draws: <see cref="color"/> times <see cref="Tint"/>.</summary>
    public Color DrawColor => color * Tint;

    /// <summary>The rectangle of the widget's object (added on demand when missing).</summary>
    public RectTransform RectTransform => GetComponentOrNull<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>
    /// The material the widget is drawn with: <see cref="GetMaterialForRendering"/>, asked again only
    /// when <see cref="material"/> was replaced or <see cref="SetMaterialDirty"/> was called.
    /// </summary>
    public Material RenderMaterial
    {
        get
        {
            var baseMaterial = material ?? Material.DefaultUi;
            if (_materialDirty || !ReferenceEquals(baseMaterial, _lastBase) || _renderMaterial == null)
            {
                _lastBase = baseMaterial;
                _materialDirty = false;
                _renderMaterial = GetMaterialForRendering(baseMaterial);
            }

            return _renderMaterial;
        }
    }

    /// <summary>
    /// The stencil comparison this widget draws with, from its render material's "_StencilComp":
    /// <see cref="StencilCompare.NotEqual"/> draws only outside the enclosing <see cref="Mask"/>,
    /// <see cref="StencilCompare.Always"/> ignores masks, and anything else (or no property) draws
    /// only inside the enclosing mask when there is one.
    /// </summary>
    public StencilCompare StencilCompare
    {
        get
        {
            var m = RenderMaterial;
            // A range check rather than Enum.IsDefined, whose cache is rebuilt (allocating) after a collection.
            return m.ints.TryGetValue(Material.StencilCompProperty, out var v) && v >= 0 && v <= 8 ? (StencilCompare)v : StencilCompare.Equal;
        }
    }

    /// <summary>Makes the next draw ask <see cref="GetMaterialForRendering"/> again.</summary>
    public void SetMaterialDirty() => _materialDirty = true;

    /// <summary>
    /// The material to draw with, given the one the toolkit would use. Override to draw with a
    /// modified copy (an inverted mask copies it and sets "_StencilComp" to 6). Called when the
    /// material changes, not every frame, so a copy made here is made once per change.
    /// </summary>
    protected virtual Material GetMaterialForRendering(Material baseMaterial) => baseMaterial;

    protected override void OnEnable() => SetMaterialDirty();
}
