/*
 * Builds objects from JSON text straight into a TestWorld and checks which objects appear and
 * where their references point. Build gives one object and BuildAll the whole list, both placed in
 * the world's scene. Prefabs and assets can be named only after UseContent has pointed the world
 * at a content folder, here a temporary ContentFixture.
 */
using System.Numerics;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Tests.Content;

/// <summary>Objects built from a piece of scene JSON in a live world, as the test world's builder does.</summary>
public sealed class FragmentTests
{
    /// <summary>
    /// The caller owns the fixture and disposes it. The prefab's target is written from the
    /// prefab's own root, "/Post/Top", which has to survive a renamed instance.
    /// </summary>
    private static ContentFixture Prefabs() => new ContentFixture()
        .Write("build.json", """{ "scenes": [] }""")
        .Write("assets/items/pear.json", """{ "type": "TestItemConfig", "id": "pear", "count": 2 }""")
        .Write("prefabs/post.prefab.json", """
            { "name": "Post", "components": [ { "type": "Everything", "number": 1, "target": "/Post/Top" } ],
              "children": [ { "name": "Top", "position": [0, 2, 0] } ] }
            """);

    [Theory]
    [InlineData("""{ "name": "A" }""", new[] { "A" })]
    [InlineData("""[ { "name": "A" }, { "name": "B" } ]""", new[] { "A", "B" })]
    [InlineData("""{ "objects": [ { "name": "A" }, { "name": "B" }, { "name": "C" } ] }""", new[] { "A", "B", "C" })]
    [InlineData("""[]""", new string[0])]
    public void AFragment_IsOneObject_AnArray_OrAScenesObjectList(string json, string[] names)
    {
        using var w = new TestWorld();
        var built = w.BuildAll(json);
        Assert.Equal(names, built.Select(o => o.Name));
        // The built objects are also the scene's roots, in the order written; an empty array adds
        // none.
        Assert.Equal(names, w.Scene.Roots.Select(o => o.Name));
    }

    [Fact]
    public void AFragment_TakesPrefabsOverridesAndAssetsOfTheContent()
    {
        using var w = new TestWorld();
        using var c = Prefabs();
        w.UseContent(c.Root);
        // The key ":Everything" has no object path before the colon, so it means the component on
        // the prefab's root. The override also reaches the private field _secret.
        var post = w.Build("""
            { "prefab": "prefabs/post", "name": "Lamp", "position": [3, 0, 0],
              "set": { ":Everything": { "number": 5, "item": "items/pear", "_secret": 0.5 } } }
            """);

        var e = post.GetComponent<Everything>();
        Assert.Equal("Lamp", post.Name);
        Assert.Equal(5, e.number);
        Assert.Equal(0.5f, e.Secret);
        Assert.Equal("pear", e.item!.id);
        // The root is now called Lamp, yet "/Post/Top" still leads to this instance's own child.
        Assert.Same(post.Find("Top"), e.target);
        // The root's position [3, 0, 0] plus the child's local [0, 2, 0] gives (3, 2, 0).
        Assert.Equal(new Vector3(3f, 2f, 0f), e.target!.Transform.Position);
    }

    [Fact]
    public void APath_NamesTheFragmentsOwnRootBeforeAWorldObjectOfTheSameName()
    {
        using var w = new TestWorld();
        // Stays in the world, so "/Twin" has two possible targets when the next fragment is built.
        var old = w.Build("""{ "name": "Twin" }""");
        var other = w.Build("""{ "name": "Other" }""");
        var built = w.BuildAll("""
            [ { "name": "Twin" },
              { "name": "Pointer", "components": [ { "type": "Everything", "target": "/Twin", "partner": "/Pointer:Everything" } ] } ]
            """);

        var e = built[1].GetComponent<Everything>();
        Assert.Same(built[0], e.target);
        Assert.NotSame(old, e.target);
        Assert.Same(e, e.partner);
        // This fragment has no object called Other, so the path falls back to the world's objects.
        var again = w.Build("""{ "name": "Late", "components": [ { "type": "Everything", "target": "/Other" } ] }""");
        Assert.Same(other, again.GetComponent<Everything>().target);
    }

    [Fact]
    public void EveryObjectOfAFragment_IsMadeBeforeAnyComesAlive()
    {
        using var w = new TestWorld();
        // A refers to B, which comes later in the array; building and linking one object at a time
        // would not find it.
        var built = w.BuildAll("""
            [ { "name": "A", "components": [ { "type": "Everything", "partner": "/B:Everything", "onPoke": [ { "target": "/B:Everything", "method": "Hear", "arg": "hi" } ] } ] },
              { "name": "B", "components": [ { "type": "Everything" } ] } ]
            """);

        built[0].GetComponent<Everything>().onPoke.Invoke();
        // The call set up on A arrived at B with its argument, so callback targets are linked
        // across the fragment too.
        Assert.Equal(new[] { "hi" }, built[1].GetComponent<Everything>().Heard);
        Assert.Same(built[1].GetComponent<Everything>(), built[0].GetComponent<Everything>().partner);
        Assert.All(built, o => Assert.Same(w.Scene, o.Scene));
    }

    [Fact]
    public void TheEnginesTests_RunWithoutTheGameLoaded()
    {
        using var w = new TestWorld();
        // Building a component and running a frame first gives the engine the chance to load
        // whatever it needs before the assemblies are listed.
        w.Build("""{ "name": "A", "components": [ { "type": "Everything" } ] }""");
        w.Frames(1);

        // Loaded, the game's assembly would hold every content these tests check to the game's own needs.
        Assert.DoesNotContain(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name == "Tiptoe.Game");
    }
}
