/*
 * Feeds malformed JSON, wrong containers, nulls and out-of-range numbers to the loading methods of
 * ContentDatabase and expects a ContentLoadException each time. The checks look through its Errors
 * for an entry with the right file, field or message, so other entries may stand beside it.
 * Besides scenes, prefabs and assets, the build list and the layers file are covered, each through
 * its own read method.
 */
using Tiptoe.Engine.Content;

namespace Tiptoe.Engine.Tests.Content;

/// <summary>Content of the wrong shape is a listed error with its file and field, never a crash or a half-loaded scene.</summary>
public class ContentShapeErrorTests
{
    [Fact]
    public void APrefabWithBadJson_FailsEverySceneThatUsesIt_NotOnlyTheFirst()
    {
        using var w = new TestWorld();
        const string usesFridge = """{ "objects": [ { "name": "Room", "children": [ { "prefab": "prefabs/fridge" } ] } ] }""";
        using var c = new ContentFixture()
            .Write("prefabs/fridge.prefab.json", """{ "name": "Fridge", """)
            .Write("scenes/kitchen.scene.json", usesFridge)
            .Write("scenes/hall.scene.json", usesFridge);
        var db = new ContentDatabase(c.Root);

        // The second scene is the point: by then the prefab has already failed once, and that
        // failure must be reported again under the prefab's file, not passed over because the file
        // was tried before. The direct load afterwards is a third attempt on the same database.
        foreach (var scene in new[] { "scenes/kitchen", "scenes/hall" })
        {
            var e = Assert.Throws<ContentLoadException>(() => db.LoadScene(scene));
            Assert.Contains(e.Errors, x => x.File == "prefabs/fridge.prefab.json" && x.Message.Contains("bad JSON"));
        }

        var direct = Assert.Throws<ContentLoadException>(() => db.LoadPrefab("prefabs/fridge"));
        Assert.NotEmpty(direct.Errors);
    }

    /// <summary>
    /// When the whole file is a list, the error names the key that was expected at the top,
    /// "scenes" or "layers". When only a part is wrong, it names that part, with an index if it is
    /// an entry of a list, as in ignore[0].
    /// </summary>
    [Theory]
    [InlineData("build.json", "[ \"scenes/menu\" ]", "scenes")]
    [InlineData("layers.json", "[ \"Default\" ]", "layers")]
    [InlineData("layers.json", """{ "layers": { "Default": 0, "Hidden": 3 }, "ignore": { "Default": "Hidden" } }""", "ignore")]
    [InlineData("layers.json", """{ "layers": { "Default": 0, "Hidden": 3 }, "ignore": [ [0, 3] ] }""", "ignore[0]")]
    public void BuildListAndLayersOfTheWrongShape_AreReportedWithTheirField(string file, string text, string field)
    {
        using var c = new ContentFixture().Write(file, text);
        var db = new ContentDatabase(c.Root);

        var e = Assert.Throws<ContentLoadException>(() =>
        {
            // The build list and the layers are read on request by separate methods, so the file
            // name decides which one has to throw.
            if (file == "build.json")
            {
                db.ReadBuildList();
            }
            else
            {
                db.ReadLayers();
            }
        });

        Assert.Contains(e.Errors, x => x.File == file && x.Field == field);
    }

    /// <summary>
    /// The field is a path down to the null itself: a null list is "tracks", a null entry in it
    /// "tracks[0]", and a null list inside an entry "tracks[0].keys".
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "AnimationClip", "tracks": null }""", "tracks")]
    [InlineData("""{ "type": "AnimationClip", "tracks": [ null ] }""", "tracks[0]")]
    [InlineData("""{ "type": "AnimationClip", "tracks": [ { "path": "", "property": "position", "keys": null } ] }""", "tracks[0].keys")]
    [InlineData("""{ "type": "AnimatorController", "states": null }""", "states")]
    [InlineData("""{ "type": "AnimatorController", "states": [ { "name": "Idle", "transitions": null } ] }""", "states[0].transitions")]
    public void ANullWhereAListOrAnObjectIsExpected_IsAnErrorNamingTheField(string text, string field)
    {
        using var w = new TestWorld();
        using var c = new ContentFixture().Write("assets/thing.json", text);
        var db = new ContentDatabase(c.Root);

        // Asking for the base type Asset lets one test load both clips and controllers, since the
        // "type" in the text decides what is built.
        var e = Assert.Throws<ContentLoadException>(() => db.Load<Asset>("thing"));

        Assert.Contains(e.Errors, x => x.File == "assets/thing.json" && x.Field == field && x.Message.Contains("null"));
    }

    /// <summary>
    /// 1e39 is beyond the range of a float, whose largest value is about 3.4e38. 1e30 and 1e38 do
    /// fit in one, so those rows depend on tighter limits for the field. The hinge row differs: its
    /// axis is all zeros and so gives no direction.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "A", "position": [0, 1e39, 0] }""", "position")]
    [InlineData("""{ "name": "A", "components": [ { "type": "SphereCollider", "radius": 1e39 } ] }""", "radius")]
    [InlineData("""{ "name": "A", "components": [ { "type": "SphereCollider", "radius": 1e30 } ] }""", "SphereCollider.radius")]
    [InlineData("""{ "name": "A", "components": [ { "type": "CapsuleCollider", "height": 1e30 } ] }""", "CapsuleCollider.height")]
    [InlineData("""{ "name": "A", "components": [ { "type": "BoxCollider", "size": [1, 1e30, 1] } ] }""", "BoxCollider.size")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Rigidbody" }, { "type": "HingeJoint", "axis": [0, 0, 0] } ] }""", "HingeJoint.axis")]
    [InlineData("""{ "name": "A", "scale": 1e38 }""", "scale")]
    [InlineData("""{ "name": "A", "scale": [1, 1e38, 1] }""", "scale")]
    [InlineData("""{ "name": "A", "position": [1e30, 0, 0] }""", "position")]
    public void ANumberTooLargeForItsField_IsAnErrorNamingTheField(string node, string field)
    {
        using var w = new TestWorld();
        using var c = new ContentFixture().Write("scenes/big.scene.json", $$"""{ "objects": [ {{node}} ] }""");
        var db = new ContentDatabase(c.Root);

        var e = Assert.Throws<ContentLoadException>(() => db.LoadScene("scenes/big"));

        // Only the end of the field is compared, so a row may leave out what stands before it.
        // "radius" accepts any prefix, while "SphereCollider.radius" also requires the component's
        // name.
        Assert.Contains(e.Errors, x => x.Field.EndsWith(field, StringComparison.Ordinal));
    }
}
