namespace Tiptoe.Engine.Scenes;

/// <summary>
/// Layer names that code looks up or moves objects onto: <c>[RequiresLayers("Hidden", "Default")]</c>.
/// <c>--validate</c> lists every one that content/layers.json does not define.
/// </summary>
/// <remarks>
/// On a component class the layers are required when content uses that component; on an assembly
/// (<c>[assembly: RequiresLayers(...)]</c>) they are required of all content.
/// </remarks>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Assembly, AllowMultiple = true, Inherited = true)]
public sealed class RequiresLayersAttribute : Attribute
{
    /// <summary>Declares layer names the code relies on.</summary>
    /// <param name="names">The layer names, exactly as the code writes them.</param>
    public RequiresLayersAttribute(params string[] names) => Names = names;

    /// <summary>The layer names, exactly as the code writes them.</summary>
    public IReadOnlyList<string> Names { get; }
}
