/*
 * Loads a scene whose two objects name one asset, once as "items/banana" and once as
 * "items/banana.json", and checks that both component fields and a direct load yield the same
 * instance.
 */
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Tests.Content;

public class AssetSharingTests
{
    [Fact]
    public void AnAssetNamedWithOrWithoutItsFileExtension_IsOneSharedObject()
    {
        using var w = new TestWorld();
        using var c = new ContentFixture()
            .Write("assets/items/banana.json", """{ "type": "TestItemConfig", "id": "banana", "count": 2 }""")
            .Write("scenes/s.scene.json", """
                { "objects": [
                  { "name": "A", "components": [ { "type": "Everything", "item": "items/banana" } ] },
                  { "name": "B", "components": [ { "type": "Everything", "item": "items/banana.json" } ] } ] }
                """);
        var db = new ContentDatabase(c.Root);

        var scene = db.LoadScene("scenes/s");

        var a = scene.FindPath("/A")!.GetComponent<Everything>().item;
        var b = scene.FindPath("/B")!.GetComponent<Everything>().item;
        Assert.NotNull(a);
        Assert.Same(a, b);
        Assert.Same(a, db.Load<TestItemConfig>("items/banana.json"));
        // A cache keyed by the name as written would hold two entries here. The single entry
        // carries the path without the extension, whichever form asked for it.
        Assert.Single(db.LoadedAssets);
        Assert.Equal("items/banana", a.AssetPath);
    }
}
