/*
 * Checks that ContentDatabase turns scene, prefab and asset files into live objects, and how it
 * reports what it cannot load. Each test writes its files into a temporary ContentFixture, opens a
 * database on that folder and loads by a path without the file ending. The good cases compare
 * fields and references with the JSON. The bad ones expect LoadScene to throw a
 * ContentLoadException holding the errors, while ValidateAll returns its errors as a list.
 */
using System.Numerics;
using Tiptoe.Engine.Audio;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Tests.Content;

public class SceneLoaderTests
{
    /// <summary>
    /// Also ends lists and objects with trailing commas, which strict JSON refuses. A points to B
    /// before B is written, so references have to be resolved after the objects are made.
    /// </summary>
    private const string Scene = """
        {
          // comments are allowed
          "objects": [
            { "name": "A", "position": [1, 2, 3], "rotation": [0, 90, 0], "layer": "Hidden",
              "components": [ { "type": "Everything",
                "number": 7, "speed": 1.5, "flag": true, "text": "hi", "room": "Kitchen",
                "offset": [0, 1, 0], "turn": [0, 180, 0], "tint": "#ff000080", "mask": ["Default", "Hidden"],
                "target": "/B", "point": "./Child", "partner": "/B:Everything", "item": "items/banana",
                "route": ["/B", "/A/Child"], "numbers": [1, 2, 3],
                "nested": { "label": "n", "where": "/B" },
                "_secret": 4.25,
                "onPoke": [ { "target": "/B:Everything", "method": "Hear", "arg": "boo" },
                            { "target": "/B:Everything", "method": "HearNumber", "arg": 3 },
                            { "target": "/A:Everything", "method": "Ping" } ] } ],
              "children": [ { "name": "Child", "active": false } ] },
            { "name": "B", "components": [ { "type": "Everything", "item": "items/banana", "enabled": false } ] },
          ],
        }
        """;

    [Fact]
    public void Scene_SetsEveryKindOfField_AndResolvesReferences()
    {
        using var w = new TestWorld();
        using var c = new ContentFixture()
            .Write("scenes/s.scene.json", Scene)
            .Write("assets/items/banana.json", """{ "type": "TestItemConfig", "id": "banana", "count": 2 }""");
        var db = new ContentDatabase(c.Root);
        var scene = db.LoadScene("scenes/s");

        var a = scene.FindPath("/A")!;
        var b = scene.FindPath("/B")!;
        var e = a.GetComponent<Everything>();
        var eb = b.GetComponent<Everything>();
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.LocalPosition);
        // Rotations are written in degrees and read back from a quaternion, so they are compared
        // to three decimals only.
        Assert.Equal(90f, a.Transform.EulerAngles.Y, 3);
        // The layer name "Hidden" stands for number 8, the same number that sets its bit in the
        // mask below.
        Assert.Equal(8, a.Layer);
        Assert.Equal((7, 1.5f, true, "hi", TestRoom.Kitchen), (e.number, e.speed, e.flag, e.text, e.room));
        // The last two hex digits are the alpha: 80 is 128, so the alpha is 128 / 255, about 0.5.
        Assert.Equal(new Color(1f, 0f, 0f, 128 / 255f), e.tint);
        // Each name in the list sets one bit: Default gives 1 and Hidden 256, together 257.
        Assert.Equal((1 << 0) | (1 << 8), e.mask.Value);
        Assert.Equal(180f, Mathx.EulerAngles(e.turn).Y, 3);
        Assert.Same(b, e.target);
        Assert.Same(a.Find("Child")!.Transform, e.point);
        Assert.Same(eb, e.partner);
        // The route names A's child by its full path where point used "./Child"; both ways lead to
        // the same Transform.
        Assert.Equal(new[] { b.Transform, a.GetChild(0).Transform }, e.route);
        Assert.Equal(new[] { 1, 2, 3 }, e.numbers);
        Assert.Equal("n", e.nested!.label);
        Assert.Same(b.Transform, e.nested.where);
        // The field is private and is set from content because it is marked Editable.
        Assert.Equal(4.25f, e.Secret);
        // "enabled" switches off the component, while "active" below switches off the whole
        // object.
        Assert.False(eb.Enabled);
        Assert.False(a.GetChild(0).ActiveSelf);

        // One asset per path, shared by reference.
        Assert.Equal("banana", e.item!.id);
        Assert.Same(e.item, eb.item);
        Assert.Same(e.item, db.Load<TestItemConfig>("items/banana"));

        // Runs the three callbacks in the order written. The first two go to B, whose component is
        // disabled and still hears them; HearNumber turns 3 into "n3". The third goes back to A.
        e.onPoke.Invoke();
        Assert.Equal(new[] { "boo", "n3" }, eb.Heard);
        Assert.Equal(new[] { "ping" }, e.Heard);
    }

    [Fact]
    public void Prefab_Instances_TakeOverrides_AndKeepInternalReferences()
    {
        using var w = new TestWorld();
        // The point path uses the prefab's own root name, Fridge, though no instance in the scene
        // keeps that name.
        using var c = new ContentFixture()
            .Write("prefabs/fridge.prefab.json", """
                { "name": "Fridge", "components": [ { "type": "Everything", "number": 1, "point": "/Fridge/Door" } ],
                  "children": [ { "name": "Door", "components": [ { "type": "Everything", "number": 2 } ] } ] }
                """)
            .Write("scenes/s.scene.json", """
                { "objects": [
                  { "name": "Target" },
                  { "prefab": "prefabs/fridge", "name": "Fridge1", "position": [5, 0, 0],
                    "set": { "Door:Everything": { "number": 20, "target": "/Target" } } },
                  { "prefab": "prefabs/fridge", "name": "Fridge2" } ] }
                """);
        var db = new ContentDatabase(c.Root);
        var scene = db.LoadScene("scenes/s");

        var f1 = scene.FindPath("/Fridge1")!;
        var f2 = scene.FindPath("/Fridge2")!;
        Assert.Equal(new Vector3(5, 0, 0), f1.Transform.Position);
        // Each instance points to its own door, neither to the other's nor to the template's.
        Assert.Same(f1.Find("Door")!.Transform, f1.GetComponent<Everything>().point);
        Assert.Same(f2.Find("Door")!.Transform, f2.GetComponent<Everything>().point);
        Assert.Equal(20, f1.Find("Door")!.GetComponent<Everything>().number);
        Assert.Same(scene.FindPath("/Target"), f1.Find("Door")!.GetComponent<Everything>().target);
        // The override of 20 was for Fridge1 only; this door keeps the prefab's 2, so overrides do
        // not write into what the instances share.
        Assert.Equal(2, f2.Find("Door")!.GetComponent<Everything>().number);

        var template = db.LoadPrefab("prefabs/fridge");
        // A second load returns the same template, so changing it would show to everyone who loads
        // that path. It belongs to no scene.
        Assert.Same(template, db.LoadPrefab("prefabs/fridge"));
        Assert.Null(template.Scene);
    }

    [Fact]
    public void Errors_AreAllListed_WithFileObjectPathAndField()
    {
        using var w = new TestWorld();
        // Holds seven mistakes in one scene: an unknown type, then an unknown field, a wrong
        // value, a missing object, an unknown enum name, a missing asset and an unknown method.
        // Loading has to go on past each of them to list them all.
        using var c = new ContentFixture().Write("scenes/bad.scene.json", """
            { "objects": [
              { "name": "A", "components": [
                  { "type": "NoSuchThing" },
                  { "type": "Everything", "nope": 1, "number": "seven", "target": "/Missing", "room": "Attic",
                    "item": "items/none", "onPoke": [ { "target": "/A:Everything", "method": "Nothing" } ] } ] } ] }
            """);
        var db = new ContentDatabase(c.Root);
        var ex = Assert.Throws<ContentLoadException>(() => db.LoadScene("scenes/bad"));
        var lines = ex.Errors.Select(e => e.ToString()).ToList();

        Assert.All(ex.Errors.Where(e => e.File.StartsWith("scenes")), e => Assert.Equal("/A", e.ObjectPath));
        Assert.Contains(lines, l => l.Contains("components[0]") && l.Contains("unknown type \"NoSuchThing\""));
        Assert.Contains(lines, l => l.Contains("Everything.nope") && l.Contains("no field"));
        Assert.Contains(lines, l => l.Contains("Everything.number") && l.Contains("whole number"));
        Assert.Contains(lines, l => l.Contains("Everything.target") && l.Contains("no object at \"/Missing\""));
        // The message names the values the enum does have, so it changes when TestRoom does.
        Assert.Contains(lines, l => l.Contains("Everything.room") && l.Contains("Hall, Kitchen"));
        // Compares the whole line: file, object path, component and field, then the message. The
        // asset path "items/none" is looked for under assets with .json added.
        Assert.Contains("scenes/bad.scene.json /A Everything.item: asset \"items/none\" not found (no file assets/items/none.json)", lines);
        Assert.Contains(lines, l => l.Contains("Everything.onPoke[0]") && l.Contains("no public operation Nothing"));
        // Even the missing asset is charged to the scene that names it, and not to the file that
        // does not exist.
        Assert.All(ex.Errors, e => Assert.Equal("scenes/bad.scene.json", e.File));
    }

    [Fact]
    public void AMissingAsset_IsNamedAtEveryFileThatRefersToIt_AndASoundAtTheAssetThatNamesIt()
    {
        using var w = new TestWorld();
        using var c = new ContentFixture()
            .Write("scenes/one.scene.json", """{ "objects": [ { "name": "A", "components": [ { "type": "Everything", "item": "items/none" } ] } ] }""")
            .Write("scenes/two.scene.json", """{ "objects": [ { "name": "B", "components": [ { "type": "Everything", "item": "items/none" } ] } ] }""")
            .Write("scenes/three.scene.json", """{ "objects": [ { "name": "C", "components": [ { "type": "AudioSource", "clip": "audio/none.sound" } ] } ] }""");
        SoundRecipeImporter.Register();
        // One database serves all three loads, so an asset already found missing in the first
        // scene has to be reported again for the second.
        var db = new ContentDatabase(c.Root);

        var one = Assert.Throws<ContentLoadException>(() => db.LoadScene("scenes/one"));
        var two = Assert.Throws<ContentLoadException>(() => db.LoadScene("scenes/two"));
        var three = Assert.Throws<ContentLoadException>(() => db.LoadScene("scenes/three"));

        Assert.Equal("scenes/one.scene.json /A Everything.item: asset \"items/none\" not found (no file assets/items/none.json)", Assert.Single(one.Errors).ToString());
        Assert.Equal("scenes/two.scene.json /B Everything.item: asset \"items/none\" not found (no file assets/items/none.json)", Assert.Single(two.Errors).ToString());
        // A path that has its own file ending is looked up as written from the content root, with
        // no assets folder and no .json added.
        Assert.Equal("scenes/three.scene.json /C AudioSource.clip: asset \"audio/none.sound\" not found (no file audio/none.sound)", Assert.Single(three.Errors).ToString());
    }

    [Fact]
    public void BadJson_NamesLineAndColumn()
    {
        using var w = new TestWorld();
        // The comma after "A" is missing, so the reader stops at the quote of "x": the third line,
        // after two spaces. Line and column both count from 1.
        using var c = new ContentFixture().Write("scenes/broken.scene.json", "{ \"objects\": [\n  { \"name\": \"A\" \n  \"x\": 1 } ] }");
        var db = new ContentDatabase(c.Root);
        var ex = Assert.Throws<ContentLoadException>(() => db.LoadScene("scenes/broken"));
        var error = Assert.Single(ex.Errors);
        Assert.Equal("scenes/broken.scene.json", error.File);
        Assert.Contains("line 3, column 3", error.Message);
    }

    [Fact]
    public void ValidateAll_ReportsEveryBrokenFile()
    {
        using var w = new TestWorld();
        using var c = new ContentFixture()
            .Write("build.json", """{ "scenes": ["scenes/good"] }""")
            .Write("scenes/good.scene.json", """{ "objects": [ { "name": "A" } ] }""")
            .Write("scenes/other.scene.json", """{ "objects": [ { "name": "B", "components": [ { "type": "Nope" } ] } ] }""")
            .Write("assets/x.json", """{ "type": "TestItemConfig", "count": "many" }""");
        var errors = new ContentDatabase(c.Root).ValidateAll();
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.File == "scenes/other.scene.json" && e.ObjectPath == "/B");
        // An asset file's error names the bare field, with no component in front.
        Assert.Contains(errors, e => e.File == "assets/x.json" && e.Field == "count");
    }
}
