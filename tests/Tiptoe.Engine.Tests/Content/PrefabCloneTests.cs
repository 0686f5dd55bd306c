/*
 * Loads a prefab from a content folder, copies it with SceneObject.Instantiate and compares the
 * copy with its template. CloneHolder supplies the harder field kinds: a list of structs, a lone
 * struct and dictionaries, some holding Transform references. In the copy these references have to
 * lead to the copy's own children, and changing its collections must leave the template alone.
 */
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Tests.Content;

public struct CloneStop
{
    public Transform? point;
    public float wait;
}

/// <summary>Holds the field kinds a copy must carry over beyond plain values.</summary>
public sealed class CloneHolder : Behaviour
{
    public List<CloneStop> stops = new();
    public CloneStop first;
    public Dictionary<string, int> counts = new();
    public Dictionary<string, Transform> marks = new();
}

/// <summary>Copies of a prefab loaded from content carry every field over and point into themselves.</summary>
public class PrefabCloneTests
{
    /// <summary>
    /// Paths that start with "./" count from the object that holds the component, so "./A" is the
    /// child A of Route.
    /// </summary>
    private const string Prefab = """
        { "name": "Route", "children": [ { "name": "A" }, { "name": "B" } ],
          "components": [ { "type": "CloneHolder",
            "stops": [ { "point": "./A", "wait": 1.5 }, { "point": "./B", "wait": 2 } ],
            "first": { "point": "./B", "wait": 3 },
            "counts": { "cups": 2, "plates": 5 },
            "marks": { "start": "./A" } } ] }
        """;

    [Fact]
    public void StructsAndDictionaries_AreCopied_WithTheirReferencesRepointedIntoTheCopy()
    {
        using var w = new TestWorld();
        using var c = new ContentFixture().Write("prefabs/route.prefab.json", Prefab);
        var template = new ContentDatabase(c.Root).LoadPrefab("prefabs/route");

        var copy = SceneObject.Instantiate(template);

        var holder = copy.GetComponent<CloneHolder>();
        var a = copy.Find("A")!.Transform;
        var b = copy.Find("B")!.Transform;
        // The expected transforms are looked up in the copy. Structs copied as they are would
        // still point at the template's children and fail here.
        Assert.Equal(new Transform?[] { a, b }, holder.stops.Select(s => s.point));
        Assert.Equal(new[] { 1.5f, 2f }, holder.stops.Select(s => s.wait));
        Assert.Same(b, holder.first.point);
        Assert.Equal(3f, holder.first.wait);
        Assert.Equal(new Dictionary<string, int> { ["cups"] = 2, ["plates"] = 5 }, holder.counts);
        Assert.Same(a, holder.marks["start"]);

        // Writes to the copy and reads the template: a shared dictionary would give 9 there in
        // place of 2.
        holder.counts["cups"] = 9;
        Assert.Equal(2, template.GetComponent<CloneHolder>().counts["cups"]);
    }
}
