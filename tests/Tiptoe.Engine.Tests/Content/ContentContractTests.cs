/*
 * Writes small content folders, runs ContentDatabase.ValidateAll over them and compares the errors
 * with the exact text, or the file and object path, that an author should see. The tests cover
 * animator parameters and states, state behaviours, least values of number fields, layers and
 * assets that need all their fields. Content builds the common folder with two controllers and one
 * scene around the given objects, and a test chains further Write calls for the files it adds or
 * replaces. Component types such as Walker and Chest carry the declarations being checked.
 */
using Tiptoe.Engine.Content;

namespace Tiptoe.Engine.Tests.Content;

/// <summary>ValidateAll lists the animator names, layers and asset fields that code declares it needs and content lacks.</summary>
public sealed class ContentContractTests
{
    /// <summary>"anim/body" has the parameters Walk, Jump and the states Idle, Wave; "anim/bare" has only Idle.</summary>
    private static ContentFixture Content(string objects) => new ContentFixture()
        .Write("build.json", """{ "scenes": ["scenes/s"] }""")
        .Write("assets/anim/body.json", """
            { "type": "AnimatorController",
              "parameters": [ { "name": "Walk", "type": "Bool" }, { "name": "Jump", "type": "Trigger" } ],
              "states": [ { "name": "Idle" }, { "name": "Wave" } ] }
            """)
        .Write("assets/anim/bare.json", """{ "type": "AnimatorController", "states": [ { "name": "Idle" } ] }""")
        .Write("scenes/s.scene.json", $$"""{ "objects": [ {{objects}} ] }""");

    /// <summary>
    /// Body satisfies Walker and Waver, while Bare lacks the names they both need. Swapping one for
    /// the other turns a passing row into a failing one.
    /// </summary>
    private const string Body = """{ "type": "Animator", "controller": "anim/body" }""";
    private const string Bare = """{ "type": "Animator", "controller": "anim/bare" }""";

    /// <summary>
    /// Each row holds a description, the inside of the scene's "objects" array and the expected
    /// errors, so a row can list several objects separated by commas. Walker needs both Walk and
    /// Jump: a controller lacking them gives two errors, one per name, but a missing Animator or an
    /// Animator without a controller gives a single error naming both. Changing the wording of a
    /// validation message means changing these strings too.
    /// </summary>
    public static TheoryData<string, string, string[]> Cases => new()
    {
        {
            "the animator on the same object has both",
            $$"""{ "name": "A", "components": [ {{Body}}, { "type": "Walker" } ] }""",
            Array.Empty<string>()
        },
        {
            "the animator of a child is taken",
            $$"""{ "name": "A", "components": [ { "type": "Walker" } ], "children": [ { "name": "Mesh", "components": [ {{Body}} ] } ] }""",
            Array.Empty<string>()
        },
        {
            "each missing parameter is its own error",
            $$"""{ "name": "A", "components": [ {{Bare}}, { "type": "Walker" } ] }""",
            new[]
            {
                "scenes/s.scene.json /A Walker: animator parameter \"Walk\", which Walker sets, is not in the controller anim/bare of the Animator on /A",
                "scenes/s.scene.json /A Walker: animator parameter \"Jump\", which Walker sets, is not in the controller anim/bare of the Animator on /A",
            }
        },
        {
            "no animator at all",
            """{ "name": "A", "children": [ { "name": "B", "components": [ { "type": "Walker" } ] } ] }""",
            new[] { "scenes/s.scene.json /A/B Walker: no Animator on this object or below it, which Walker sets \"Walk\", \"Jump\" on" }
        },
        {
            "an animator without a controller",
            """{ "name": "A", "components": [ { "type": "Animator" }, { "type": "Walker" } ] }""",
            new[] { "scenes/s.scene.json /A Walker: the Animator on /A has no controller, and Walker sets \"Walk\", \"Jump\"" }
        },
        {
            "a state that is there",
            $$"""{ "name": "A", "components": [ {{Body}}, { "type": "Waver" } ] }""",
            Array.Empty<string>()
        },
        {
            "a state that is not",
            $$"""{ "name": "A", "components": [ {{Bare}}, { "type": "Waver" } ] }""",
            new[] { "scenes/s.scene.json /A Waver: animator state \"Wave\", which Waver plays, is not in the controller anim/bare of the Animator on /A" }
        },
        {
            "a subclass needs its base class's names and its own",
            $$"""{ "name": "A", "components": [ {{Body}}, { "type": "ArmedActor" } ] }""",
            new[] { "scenes/s.scene.json /A ArmedActor: animator parameter \"Armed\", which ArmedActor sets, is not in the controller anim/body of the Animator on /A" }
        },
        {
            "an animator reached through a field is checked, not the own object's",
            $$"""{ "name": "A", "components": [ {{Body}}, { "type": "Chest", "_lid": "/Lid:Animator" } ] }, { "name": "Lid", "components": [ {{Bare}} ] }""",
            new[] { "scenes/s.scene.json /A Chest._lid: animator parameter \"Open\", which Chest._lid sets, is not in the controller anim/bare of the Animator on /Lid" }
        },
        {
            "an empty field is an optional link",
            """{ "name": "A", "components": [ { "type": "Chest" } ] }""",
            Array.Empty<string>()
        },
        {
            "every object of a list field is checked",
            $$"""{ "name": "Board", "components": [ { "type": "Switchboard", "lamps": ["/L1", "/L2"] } ] }, { "name": "L1", "components": [ {{Bare}} ] }, { "name": "L2", "children": [ { "name": "Bulb", "components": [ {{Bare}} ] } ] }""",
            new[]
            {
                "scenes/s.scene.json /Board Switchboard.lamps: animator parameter \"Lit\", which Switchboard.lamps sets, is not in the controller anim/bare of the Animator on /L1",
                "scenes/s.scene.json /Board Switchboard.lamps: animator parameter \"Lit\", which Switchboard.lamps sets, is not in the controller anim/bare of the Animator on /L2/Bulb",
            }
        },
    };

    /// <summary>
    /// For a component on its own, the animator is looked for on its object and then below it; for
    /// a link field such as Chest._lid, the search starts at the object the field names. In the
    /// list row, /L2 has no Animator itself, so the error points at /L2/Bulb.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void AComponentsAnimatorNames_AreCheckedAgainstTheControllerItTalksTo(string what, string objects, string[] expected)
    {
        using var w = new TestWorld();
        using var c = Content(objects);

        var errors = new ContentDatabase(c.Root).ValidateAll().Select(e => e.ToString()).ToList();

        // Sorting both sides makes the order of the errors irrelevant, while a duplicate or an
        // extra error still fails the row. The row's description and the errors actually found go
        // into the failure message.
        Assert.True(expected.Order().SequenceEqual(errors.Order()), $"{what}: {string.Join(" | ", errors)}");
    }

    [Fact]
    public void APrefabIsCheckedInItsOwnFile_AndInEachSceneThatPlacesIt()
    {
        using var w = new TestWorld();
        using var c = Content("""{ "name": "Here", "prefab": "prefabs/walker" }""")
            .Write("prefabs/walker.prefab.json", """{ "name": "Walker", "components": [ { "type": "Animator", "controller": "anim/bare" }, { "type": "Walker" } ] }""");

        var errors = new ContentDatabase(c.Root).ValidateAll();

        // Walker misses two names in anim/bare, so each place reports two errors: /Walker in the
        // prefab's own file and /Here in the scene, where the placed object takes the scene's
        // name. Two plus two makes the total of four, which rules out errors anywhere else.
        Assert.Equal(2, errors.Count(e => e.File == "prefabs/walker.prefab.json" && e.ObjectPath == "/Walker"));
        Assert.Equal(2, errors.Count(e => e.File == "scenes/s.scene.json" && e.ObjectPath == "/Here"));
        Assert.Equal(4, errors.Count);
    }

    [Fact]
    public void AStateBehaviour_IsCheckedAgainstTheControllerThatCarriesIt()
    {
        using var w = new TestWorld();
        // The scene's only object has no Animator, so both controllers are checked merely by being
        // among the assets. nodding.json declares Nod and must stay silent, which leaves deaf.json
        // as the source of the single error.
        using var c = Content("""{ "name": "A" }""")
            .Write("assets/anim/nodding.json", """
                { "type": "AnimatorController", "parameters": [ { "name": "Nod", "type": "Trigger" } ],
                  "states": [ { "name": "Idle", "behaviours": [ { "type": "NodOnEnter" } ] } ] }
                """)
            .Write("assets/anim/deaf.json", """
                { "type": "AnimatorController",
                  "states": [ { "name": "Idle" }, { "name": "Talk", "behaviours": [ { "type": "NodOnEnter" } ] } ] }
                """);

        var error = Assert.Single(new ContentDatabase(c.Root).ValidateAll());

        // The offending behaviour sits on the second state, hence the zero-based states[1] with
        // the state's name after it.
        Assert.Equal("assets/anim/deaf.json states[1] (Talk) NodOnEnter: animator parameter \"Nod\", which NodOnEnter sets, is not in this controller", error.ToString());
    }

    /// <summary>
    /// The limits are inclusive: turns of 0 and blades of 1 pass, while -0.5 and 0 fail. The
    /// component is a FastSpinner in each row, yet the turns error names Spinner and the blades
    /// error names FastSpinner, so a limit is reported under the class it belongs to. A field left
    /// out of the row draws no error.
    /// </summary>
    [Theory]
    [InlineData("\"turns\": 0, \"blades\": 1", "")]
    [InlineData("\"turns\": 2.5, \"blades\": 3", "")]
    [InlineData("\"turns\": -0.5", "scenes/s.scene.json /A Spinner.turns: -0.5 is less than 0, the least Spinner allows")]
    [InlineData("\"blades\": 0", "scenes/s.scene.json /A FastSpinner.blades: 0 is less than 1, the least FastSpinner allows")]
    public void ANumberBelowTheLeastItsFieldAllows_IsAContentError(string fields, string expected)
    {
        using var w = new TestWorld();
        // drift is -5 throughout and appears in no expected error, so a negative number is refused
        // only where a field has a least value.
        using var c = Content($$"""{ "name": "A", "components": [ { "type": "FastSpinner", "drift": -5, {{fields}} } ] }""");

        var errors = new ContentDatabase(c.Root).ValidateAll().Select(e => e.ToString()).ToList();

        Assert.Equal(expected.Length == 0 ? Array.Empty<string>() : new[] { expected }, errors);
    }

    /// <summary>
    /// The layer Secret is needed only once a component that relies on it is placed: the same
    /// layers file without it gives one error when SecretKeeper is used and none when it is not.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": { "Default": 0, "Secret": 3 } }""", true, 0)]
    [InlineData("""{ "layers": { "Default": 0 } }""", true, 1)]
    [InlineData("""{ "layers": { "Default": 0 } }""", false, 0)]
    public void AComponentsLayers_AreNeededWhenContentUsesIt(string layers, bool used, int expected)
    {
        using var w = new TestWorld();
        using var c = Content(used ? """{ "name": "A", "components": [ { "type": "SecretKeeper" } ] }""" : """{ "name": "A" }""")
            .Write("layers.json", layers);

        var errors = new ContentDatabase(c.Root).ValidateAll();

        // Assert.All passes on an empty list, so the count has to be checked separately for the
        // text check to mean anything.
        Assert.Equal(expected, errors.Count);
        Assert.All(errors, e => Assert.Equal("layers.json layers: no layer \"Secret\", which SecretKeeper relies on", e.ToString()));
    }

    /// <summary>
    /// full.json gives both fields and draws no error, and half.json is reported for the one it
    /// leaves out. one.json omits count without complaint, so the demand for every field belongs to
    /// PairOfItems and not to assets in general.
    /// </summary>
    [Fact]
    public void AnAssetThatNeedsEveryField_ListsEachOneLeftOut()
    {
        using var w = new TestWorld();
        using var c = Content("""{ "name": "A" }""")
            .Write("assets/items/one.json", """{ "type": "TestItemConfig", "id": "one" }""")
            .Write("assets/pairs/full.json", """{ "type": "PairOfItems", "first": "items/one", "second": "items/one" }""")
            .Write("assets/pairs/half.json", """{ "type": "PairOfItems", "first": "items/one" }""");

        var error = Assert.Single(new ContentDatabase(c.Root).ValidateAll());

        Assert.Equal("assets/pairs/half.json second: \"second\" is not given, and PairOfItems needs every field", error.ToString());
    }
}
