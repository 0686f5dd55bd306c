/*
 * Turns the JSON text of a plan into a PlayPlan, or stops at the first problem with a
 * PlanFormatException. Load fetches the text and gives it to Parse, which checks the root object
 * and sends each element of "steps" through ReadStep; that picks the step's kind and reads its
 * value with small typed readers such as Target, Condition and Seconds. Each reader gets the text
 * "where", which grows on the way down, so an error names the exact field. Object paths are
 * checked only for their form here; PlanTarget.Locate looks them up in a scene later.
 */
using System.Numerics;
using System.Text.Json;

/// <summary>
/// A level played as a player would, written down: the scene, the outcome the plan must end in, and
/// the steps (walk somewhere, take an item, set a prank, wait for what can be seen). Plans live beside
/// the scenes as content/plans/NAME.plan.json; <see cref="PlanBot"/> plays them.
/// </summary>
public sealed class PlayPlan
{
    /// <summary>The file name ending of a plan.</summary>
    public const string Suffix = ".plan.json";

    /// <summary>The outcome of a plan that wins its level.</summary>
    public const string Win = "win";

    /// <summary>The outcome of a plan that is caught on purpose.</summary>
    public const string GameOver = "gameOver";

    /// <summary>
    /// In seconds; serves both callers of the constructor that give no time-out and files without a
    /// root "timeout".
    /// </summary>
    private const float DefaultOutcomeTimeout = 120f;

    /// <summary>
    /// These are the JSON field names that decide a step's kind. A new one must also be added to
    /// the names ReadStep gives to Known, or it is refused as unknown, and to the switch there, or
    /// it is read as a cutscene.
    /// </summary>
    private static readonly string[] StepKinds = { "go", "take", "choose", "wait", "cutscene" };

    private static readonly JsonDocumentOptions Json = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Checks nothing and keeps the list it is given. The rules on the outcome, the step count and
    /// the time-out are kept by Parse, so code that builds a plan directly must keep them itself.
    /// </summary>
    public PlayPlan(string name, string scene, string expect, IReadOnlyList<PlanStep> steps, float outcomeTimeout = DefaultOutcomeTimeout)
    {
        Name = name;
        Scene = scene;
        Expect = expect;
        Steps = steps;
        OutcomeTimeout = outcomeTimeout;
    }

    /// <summary>Where the plan came from (its file), for reports.</summary>
    public string Name { get; }

    /// <summary>The content path of the level's scene ("scenes/house1").</summary>
    public string Scene { get; }

    /// <summary><see cref="Win"/> or <see cref="GameOver"/>.</summary>
    public string Expect { get; }

    /// <summary>
    /// In file order when read by Parse, which refuses an empty list and numbers the steps from 1.
    /// </summary>
    public IReadOnlyList<PlanStep> Steps { get; }

    /// <summary>Simulated seconds the outcome may take after the last step.</summary>
    public float OutcomeTimeout { get; }

    /// <summary>Reads a plan file; <paramref name="name"/> names it in reports and errors (the file's path when not given).</summary>
    /// <exception cref="PlanFormatException">The file cannot be read or is not a plan; the message names the file, the step and the field.</exception>
    public static PlayPlan Load(string file, string? name = null)
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing file or folder arrives here too, as both are kinds of IOException. The
            // cause is kept as the inner exception.
            throw new PlanFormatException($"{name ?? file}: the plan cannot be read ({e.Message})", e);
        }

        return Parse(text, name ?? file);
    }

    /// <summary>Reads a plan from its text; <paramref name="name"/> names it in errors.</summary>
    /// <exception cref="PlanFormatException">The text is not a plan.</exception>
    public static PlayPlan Parse(string text, string name)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, Json);
        }
        catch (JsonException e)
        {
            throw new PlanFormatException($"{name}: bad JSON at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {e.Message}", e);
        }

        // Elements are views into the document and die with it, so everything a plan keeps is
        // copied out as strings, numbers and enums before this block ends.
        using (document)
        {
            var root = document.RootElement;
            // Must come before the field look-ups, which throw InvalidOperationException on
            // anything but an object.
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new PlanFormatException($"{name}: a plan is an object with \"scene\", \"expect\" and \"steps\"");
            }

            var where = name;
            // Runs before the required fields are read, so a misspelt "expcet" is reported as
            // unknown, not as a missing "expect".
            Known(root, where, "scene", "expect", "steps", "timeout");
            var scene = String(Required(root, where, "scene"), where + ": \"scene\"");
            var expect = String(Required(root, where, "expect"), where + ": \"expect\"");
            if (expect is not (Win or GameOver))
            {
                throw new PlanFormatException($"{where}: \"expect\" is \"{expect}\"; it is \"{Win}\" or \"{GameOver}\"");
            }

            // Only an absent field gives the default; a null or 0 is present and is refused by
            // Seconds.
            var timeout = root.TryGetProperty("timeout", out var t) ? Seconds(t, where + ": \"timeout\"") : DefaultOutcomeTimeout;
            var stepsElement = Required(root, where, "steps");
            if (stepsElement.ValueKind != JsonValueKind.Array || stepsElement.GetArrayLength() == 0)
            {
                throw new PlanFormatException($"{where}: \"steps\" is a list of at least one step");
            }

            var steps = new List<PlanStep>();
            foreach (var element in stepsElement.EnumerateArray())
            {
                // The count is taken before the step is added, so the first step is number 1 in
                // both the error text and the step.
                steps.Add(ReadStep(element, $"{name}: step {steps.Count + 1}", steps.Count + 1));
            }

            return new PlayPlan(name, scene, expect, steps, timeout);
        }
    }

    private static PlanStep ReadStep(JsonElement element, string where, int number)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new PlanFormatException($"{where}: a step is an object such as {{ \"go\": \"/Items/Banana\" }}");
        }

        Known(element, where, "go", "take", "choose", "wait", "cutscene", "timeout", "note");
        // Presence alone counts, whatever the value: { "go": null } is a go step that Target then
        // refuses. A step with both "take" and "wait" gives two kinds and ends in the error below.
        var kinds = StepKinds.Where(k => element.TryGetProperty(k, out _)).ToList();
        if (kinds.Count != 1)
        {
            throw new PlanFormatException($"{where}: a step does one thing: one of {string.Join(", ", StepKinds.Select(k => $"\"{k}\""))}{(kinds.Count == 0 ? string.Empty : $", not {string.Join(" and ", kinds)}")}");
        }

        var kind = kinds[0];
        var value = element.GetProperty(kind);
        var note = element.TryGetProperty("note", out var n) ? String(n, where + ": \"note\"") : null;
        var given = element.TryGetProperty("timeout", out var t) ? Seconds(t, where + ": \"timeout\"") : (float?)null;
        // For the third step of a plan named house1 this is: house1: step 3: "wait". Condition
        // appends the part, such as .proIn.
        var at = $"{where}: \"{kind}\"";
        // The last arm can only be "cutscene", since the kind comes from StepKinds. Each kind has
        // its own default time-out, used when the step gives none.
        return kind switch
        {
            "go" => new PlanStep { Number = number, Kind = PlanStepKind.Go, Target = Target(value, at), Timeout = given ?? 30f, Note = note },
            "take" => new PlanStep { Number = number, Kind = PlanStepKind.Take, Item = String(value, at), Timeout = given ?? 5f, Note = note },
            "choose" => new PlanStep { Number = number, Kind = PlanStepKind.Choose, Item = String(value, at), Timeout = given ?? 20f, Note = note },
            "wait" => new PlanStep { Number = number, Kind = PlanStepKind.Wait, Condition = Condition(value, at), Timeout = given ?? 90f, Note = note },
            _ => new PlanStep { Number = number, Kind = PlanStepKind.Cutscene, Timeout = Cutscene(value, at, given), Note = note },
        };
    }

    /// <summary>
    /// Only true is accepted; false is an error, not a step to skip.
    /// </summary>
    private static float Cutscene(JsonElement value, string where, float? timeout) =>
        value.ValueKind == JsonValueKind.True ? timeout ?? 120f : throw new PlanFormatException($"{where}: is true (wait for the next cutscene to play and end)");

    private static PlanCondition Condition(JsonElement value, string where)
    {
        // An empty object is refused because it would leave the step nothing to wait for.
        if (value.ValueKind != JsonValueKind.Object || !value.EnumerateObject().Any())
        {
            throw new PlanFormatException($"{where}: is an object of what to wait for, such as {{ \"proIn\": \"Bedroom\" }}");
        }

        Known(value, where, "proIn", "proNotIn", "proNear", "proAway", "within", "clearTo", "pranks", "offered", "hidden");
        string? offered = null;
        if (value.TryGetProperty("offered", out var o))
        {
            offered = String(o, where + ".offered");
            if (offered is not ("take" or "prank"))
            {
                throw new PlanFormatException($"{where}.offered: is \"{offered}\"; it is \"take\" or \"prank\"");
            }
        }

        // The distance has a meaning only beside one of these two parts, and both share it when
        // both are given. This also refuses { "within": 2 }, which is not empty but names nothing
        // to wait for.
        if (value.TryGetProperty("within", out _) && !value.TryGetProperty("proNear", out _) && !value.TryGetProperty("proAway", out _))
        {
            throw new PlanFormatException($"{where}.within: goes with \"proNear\" or \"proAway\"");
        }

        // An absent part stays null, which marks it as not asked for. The 1.5 repeats the default
        // in PlanCondition, so the two must change together.
        return new PlanCondition
        {
            ProIn = value.TryGetProperty("proIn", out var a) ? RoomOf(a, where + ".proIn") : null,
            ProNotIn = value.TryGetProperty("proNotIn", out var b) ? RoomOf(b, where + ".proNotIn") : null,
            ProNear = value.TryGetProperty("proNear", out var c) ? Target(c, where + ".proNear") : null,
            ProAway = value.TryGetProperty("proAway", out var d) ? Target(d, where + ".proAway") : null,
            Within = value.TryGetProperty("within", out var e) ? Seconds(e, where + ".within") : 1.5f,
            ClearTo = value.TryGetProperty("clearTo", out var f) ? Target(f, where + ".clearTo") : null,
            Pranks = value.TryGetProperty("pranks", out var g) ? Count(g, where + ".pranks") : null,
            Offered = offered,
            Hidden = value.TryGetProperty("hidden", out var h) ? Bool(h, where + ".hidden") : null,
        };
    }

    /// <summary>
    /// A path must begin with a slash, so "Items/Banana" is refused. The list [1.5, -2] becomes a
    /// point with X 1.5 and Y -2, where Y holds the floor's z.
    /// </summary>
    private static PlanTarget Target(JsonElement value, string where)
    {
        if (value.ValueKind == JsonValueKind.String && value.GetString() is { } path && path.StartsWith('/'))
        {
            // The zero point is only a filler: Locate uses the point solely when the path is null.
            return new PlanTarget(path, Vector2.Zero);
        }

        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 2 && value.EnumerateArray().All(x => x.ValueKind == JsonValueKind.Number))
        {
            return new PlanTarget(null, new Vector2(value[0].GetSingle(), value[1].GetSingle()));
        }

        throw new PlanFormatException($"{where}: is an object's path (\"/Items/Banana\") or a point on the floor [x, z]");
    }

    private static Room RoomOf(JsonElement value, string where)
    {
        var name = String(value, where);
        // TryParse also reads numbers, so "1" could pass as a room by its value; the digit test
        // refuses that. Reading name[0] cannot fail, as String has already refused empty text.
        return Enum.TryParse<Room>(name, ignoreCase: false, out var room) && Enum.IsDefined(room) && !char.IsDigit(name[0])
            ? room
            : throw new PlanFormatException($"{where}: \"{name}\" is no room; the rooms are {string.Join(", ", Enum.GetNames<Room>())}");
    }

    /// <summary>
    /// A field set to null counts as present here and is left for the caller's own type check to
    /// refuse.
    /// </summary>
    private static JsonElement Required(JsonElement obj, string where, string name) =>
        obj.TryGetProperty(name, out var value) ? value : throw new PlanFormatException($"{where}: \"{name}\" is missing");

    /// <summary>
    /// Names are compared with their case, so "Go" is unknown. The caller must have checked that
    /// the element is an object, or the enumeration throws InvalidOperationException.
    /// </summary>
    private static void Known(JsonElement obj, string where, params string[] names)
    {
        foreach (var p in obj.EnumerateObject())
        {
            if (Array.IndexOf(names, p.Name) < 0)
            {
                throw new PlanFormatException($"{where}: unknown field \"{p.Name}\"; the fields are {string.Join(", ", names.Select(x => $"\"{x}\""))}");
            }
        }
    }

    /// <summary>
    /// Blank text is refused, but accepted text is returned untrimmed.
    /// </summary>
    private static string String(JsonElement value, string where) =>
        value.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(value.GetString())
            ? value.GetString()!
            : throw new PlanFormatException($"{where}: is a text");

    private static bool Bool(JsonElement value, string where) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new PlanFormatException($"{where}: is true or false"),
    };

    /// <summary>
    /// The kind is tested first because GetSingle throws on other kinds. Also reads the distance
    /// "within", which follows the same rule of finite and above 0.
    /// </summary>
    private static float Seconds(JsonElement value, string where) =>
        value.ValueKind == JsonValueKind.Number && value.GetSingle() > 0f && float.IsFinite(value.GetSingle())
            ? value.GetSingle()
            : throw new PlanFormatException($"{where}: is a number above 0");

    /// <summary>
    /// TryGetInt32 fails on 2.5 and on values beyond the int range, so both end in the same error
    /// as -1.
    /// </summary>
    private static int Count(JsonElement value, string where) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n) && n >= 0
            ? n
            : throw new PlanFormatException($"{where}: is a whole number of 0 or more");
}
