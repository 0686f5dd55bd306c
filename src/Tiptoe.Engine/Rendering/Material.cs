using Tiptoe.Engine.Content;
using Tiptoe.Engine.Numerics;

namespace Tiptoe.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour, a shading kind and named integer and float properties (for
/// example "_StencilComp", the stencil comparison of a screen image). Loaded from content as an
/// asset and shared by every renderer that names it; copy it with <see cref="Material(Material)"/>
/// before changing one user's look.
/// </summary>
public sealed class Material : Asset
{
    /// <summary>The stencil comparison property of screen images; see <see cref="StencilCompare"/>.</summary>
    public const string StencilCompProperty = "_StencilComp";

    /// <summary>
    /// The float property that hatches a mesh: every other band, this many world units wide and running
    /// diagonally across the ground, is drawn nearly black, so the surface reads without its colour.
    /// Unset or 0: plain.
    /// </summary>
    public const string StripeWidthProperty = "_StripeWidth";

    /// <summary>Base colour; multiplied with a renderer's or widget's own colour.</summary>
    public Color color = Color.White;

    /// <summary>Shading kind.</summary>
    public MaterialKind kind = MaterialKind.Lit;

    /// <summary>Named integer properties.</summary>
    public Dictionary<string, int> ints = new(StringComparer.Ordinal);

    /// <summary>Named float properties.</summary>
    public Dictionary<string, float> floats = new(StringComparer.Ordinal);

    public Material()
    {
    }

    /// <summary>A new material with the same colour, kind and properties as <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        color = source.color;
        kind = source.kind;
        ints = new Dictionary<string, int>(source.ints, StringComparer.Ordinal);
        floats = new Dictionary<string, float>(source.floats, StringComparer.Ordinal);
        Name = source.Name;
    }

    /// <summary>A name for logs and the debug view; the content path when loaded.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>The material screen images use when they name none. Never change it; copy it.</summary>
    public static Material DefaultUi { get; } = new() { kind = MaterialKind.Transparent, Name = "Default UI" };

    /// <summary>Whether a surface of <paramref name="material"/> (none: plain white) in <paramref name="color"/> is blended over what is behind it, and so drawn after the opaque ones.</summary>
    public static bool IsTranslucent(Material? material, Color color) => material?.kind == MaterialKind.Transparent || color.A < 0.999f;

    /// <summary>Whether an integer or float property of that name is set.</summary>
    public bool HasProperty(string name) => ints.ContainsKey(name) || floats.ContainsKey(name);

    /// <summary>The integer property, or <paramref name="fallback"/> when it is not set.</summary>
    public int GetInt(string name, int fallback = 0) => ints.TryGetValue(name, out var v) ? v : fallback;

    public void SetInt(string name, int value) => ints[name] = value;

    /// <summary>The float property, or <paramref name="fallback"/> when it is not set.</summary>
    public float GetFloat(string name, float fallback = 0f) => floats.TryGetValue(name, out var v) ? v : fallback;

    public void SetFloat(string name, float value) => floats[name] = value;

    protected internal override void OnLoaded(IList<string> errors)
    {
        if (string.IsNullOrEmpty(Name))
        {
            Name = AssetPath;
        }
    }
}
