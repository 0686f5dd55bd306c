/*
 * Checks the conversion between objects and JSON done by JsonFields, which works on fields and not
 * on properties. The nested types supply one field of each supported kind, some unsupported ones,
 * and defaults that must survive reading. Most tests write an object, read it back and compare;
 * the others feed hand-written JSON to pin down errors and partial reads. A value of the wrong
 * kind is a FormatException naming its place, while an unsupported type is a
 * NotSupportedException.
 */
using System.Numerics;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Storage;

namespace Tiptoe.Engine.Tests.Storage;

public sealed class JsonFieldsTests
{
    /// <summary>
    /// The order matters: a test reads the number 2 as Kitchen.
    /// </summary>
    public enum Room
    {
        Hall,
        LivingRoom,
        Kitchen,
    }

    /// <summary>
    /// Has no equality of its own, so tests compare its fields one by one.
    /// </summary>
    public sealed class Item
    {
        public string name = string.Empty;
        public int count;
    }

    public struct Spot
    {
        public Vector3 at;
        public bool taken;
    }

    /// <summary>
    /// Holds the supported kinds side by side. The private fields at the end show the rule for what
    /// is saved: the Editable attribute opts a private field in.
    /// </summary>
    public sealed class Save
    {
        public int level;
        public long big;
        public float speed;
        public double precise;
        public bool muted;
        public string? title;
        public char initial;
        public Room room;
        public int? maybe;
        public Vector2 stick;
        public Vector3 position;
        public Quaternion turn;
        public Color tint;
        public LayerMask mask;
        public int[] scores = Array.Empty<int>();
        public List<string> names = new();
        public Item[] items = Array.Empty<Item>();
        public List<Spot> spots = new();
        public Item? best;
        [Editable]
        private int _secret;
        /// <summary>
        /// The attribute's text replaces the field's name in the JSON, so this one is written as
        /// "renamed".
        /// </summary>
        [Editable("renamed")]
        private int _inner;
        private int _notSaved;

        /// <summary>
        /// These properties only let the tests reach the private fields; they are not written
        /// themselves.
        /// </summary>
        public int Secret
        {
            get => _secret;
            set => _secret = value;
        }

        public int Inner
        {
            get => _inner;
            set => _inner = value;
        }

        public int NotSaved
        {
            get => _notSaved;
            set => _notSaved = value;
        }

        /// <summary>
        /// Its value sits in a hidden field, which must not turn up in the JSON under any name.
        /// </summary>
        public int AProperty { get; set; }
    }

    public sealed class Wrapper<T>
    {
        public T[] Items = Array.Empty<T>();
    }

    /// <summary>
    /// The defaults differ from 0, null and empty, so a field reset by reading would be noticed.
    /// </summary>
    public sealed class WithDefaults
    {
        public int kept = 42;
        public string label = "start";
        public Item child = new() { name = "child", count = 1 };
    }

    public sealed class WithDictionary
    {
        public Dictionary<string, int> table = new();
    }

    /// <summary>
    /// The declared type object is refused, even though the value in it is an Item that could be
    /// written.
    /// </summary>
    public sealed class WithObject
    {
        public object boxed = new Item();
    }

    public sealed class Node
    {
        public Node? next;
    }

    /// <summary>
    /// Gives the saved fields values that a careless conversion would damage: the largest long,
    /// fractions with no exact binary form, quotes and an accented letter in a string, and a mask
    /// with bits 0 and 8 set.
    /// </summary>
    private static Save Full() => new()
    {
        level = 3,
        big = long.MaxValue,
        speed = 0.1f,
        precise = 1.0 / 3.0,
        muted = true,
        title = "Kitchen \"prank\" \u00e9",
        initial = 'K',
        room = Room.Kitchen,
        maybe = 5,
        stick = new Vector2(-1f, 0.5f),
        position = new Vector3(1.5f, -2f, 3.25f),
        turn = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0f),
        tint = new Color(0.1f, 0.2f, 0.3f, 0.4f),
        mask = new LayerMask(1 << 8 | 1),
        scores = new[] { 1, 2, 3 },
        names = new() { "a", "b" },
        items = new[] { new Item { name = "banana", count = 2 }, new Item { name = "glue", count = 0 } },
        spots = new() { new Spot { at = Vector3.UnitX, taken = true } },
        best = new Item { name = "bucket", count = 1 },
        Secret = 9,
        Inner = 11,
        NotSaved = 13,
        AProperty = 17,
    };

    [Fact]
    public void EveryKindOfField_RoundTrips()
    {
        var original = Full();

        var back = JsonFields.FromJson<Save>(JsonFields.ToJson(original));

        Assert.Equal(original.level, back.level);
        Assert.Equal(original.big, back.big);
        Assert.Equal(original.speed, back.speed);
        Assert.Equal(original.precise, back.precise);
        Assert.Equal(original.muted, back.muted);
        Assert.Equal(original.title, back.title);
        Assert.Equal(original.initial, back.initial);
        Assert.Equal(original.room, back.room);
        Assert.Equal(original.maybe, back.maybe);
        Assert.Equal(original.stick, back.stick);
        Assert.Equal(original.position, back.position);
        Assert.Equal(original.turn, back.turn);
        Assert.Equal(original.tint, back.tint);
        Assert.Equal(original.mask, back.mask);
        Assert.Equal(original.scores, back.scores);
        Assert.Equal(original.names, back.names);
        // Compared as tuples, because two Items with equal fields are still different objects to
        // Assert.Equal.
        Assert.Equal(new[] { ("banana", 2), ("glue", 0) }, back.items.Select(i => (i.name, i.count)));
        // Spot is a struct, so its default equality compares the fields.
        Assert.Equal(original.spots, back.spots);
        Assert.Equal("bucket", back.best!.name);
        Assert.Equal(9, back.Secret);
        Assert.Equal(11, back.Inner);
    }

    [Fact]
    public void OnlyPublicAndEditableFieldsAreWritten_ByTheirContentNames()
    {
        using var doc = System.Text.Json.JsonDocument.Parse(JsonFields.ToJson(Full()));
        var names = doc.RootElement.EnumerateObject().Select(p => p.Name).ToHashSet();

        Assert.Contains("level", names);
        Assert.Contains("_secret", names);
        Assert.Contains("renamed", names);
        Assert.DoesNotContain("_inner", names);
        Assert.DoesNotContain("_notSaved", names);
        Assert.DoesNotContain("AProperty", names);
        // Guards against the hidden field behind AProperty, whose name contains this word.
        Assert.DoesNotContain(names, n => n.Contains("BackingField"));
    }

    [Fact]
    public void AnArrayWrapper_OfPlainObjects_RoundTrips_AndAnEmptyOneIsAnEmptyArray()
    {
        var wrapper = new Wrapper<Item> { Items = new[] { new Item { name = "a", count = 1 } } };

        var back = JsonFields.FromJson<Wrapper<Item>>(JsonFields.ToJson(wrapper));

        Assert.Equal("a", Assert.Single(back.Items).name);
        // Without pretty printing the text has no spaces, and an empty array is written as []
        // rather than left out.
        Assert.Equal("{\"Items\":[]}", JsonFields.ToJson(new Wrapper<Item>()));
        Assert.Empty(JsonFields.FromJson<Wrapper<int>>("{\"Items\":[]}").Items);
    }

    [Fact]
    public void Reading_IgnoresUnknownMembers_AndKeepsDefaultsOfMissingOnes()
    {
        var back = JsonFields.FromJson<WithDefaults>("{\"label\":\"set\",\"somethingElse\":[1,2]}");

        Assert.Equal(42, back.kept);
        Assert.Equal("set", back.label);
        // The JSON does not mention the child, so the one made by the initializer remains.
        Assert.Equal("child", back.child.name);
    }

    [Fact]
    public void Overwrite_SetsOnlyTheNamedFields_AndFillsANestedObjectInPlace()
    {
        var target = new WithDefaults { kept = 7 };
        // Held before the overwrite so that the check below can tell filling in place from
        // replacing.
        var child = target.child;

        JsonFields.FromJsonOverwrite("{\"child\":{\"count\":5}}", target);

        Assert.Equal(7, target.kept);
        Assert.Equal("start", target.label);
        // The same object is still there: code holding a reference to a nested object sees the new
        // values, and its name is kept because only count was given.
        Assert.Same(child, target.child);
        Assert.Equal(("child", 5), (target.child.name, target.child.count));
    }

    [Fact]
    public void NullsRoundTrip_ForStringsNestedObjectsAndNullableValues()
    {
        // The nulls must be told apart from 0 and the empty string on the way back, most plainly
        // for the nullable int.
        var back = JsonFields.FromJson<Save>(JsonFields.ToJson(new Save { title = null, best = null, maybe = null }));

        Assert.Null(back.title);
        Assert.Null(back.best);
        Assert.Null(back.maybe);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.Epsilon)]
    [InlineData(-0.0001f)]
    public void FloatsRoundTripExactly_NonFiniteOnesTooAsStrings(float value)
    {
        // One value goes through both a float and a double field. JSON has no numbers for NaN and
        // the infinities, so those travel as strings.
        var back = JsonFields.FromJson<Save>(JsonFields.ToJson(new Save { speed = value, precise = value }));

        Assert.Equal(value, back.speed);
        Assert.Equal((double)value, back.precise);
    }

    [Theory]
    [InlineData("{\"room\":\"LivingRoom\"}", Room.LivingRoom)]
    [InlineData("{\"room\":2}", Room.Kitchen)]
    public void Enums_AreReadByNameOrNumber(string json, Room expected) =>
        Assert.Equal(expected, JsonFields.FromJson<Save>(json).room);

    /// <summary>
    /// Places are written from the root $, with .name for a field and [i] for an element counted
    /// from 0, so the bad count in the first item is $.items[0].count. The value 3000000000 is a
    /// whole number but exceeds the int maximum of 2147483647. A null is refused for a plain int,
    /// though a nullable one accepts it.
    /// </summary>
    [Theory]
    [InlineData("{\"level\":\"3\"}", "$.level", "a number")]
    [InlineData("{\"level\":1.5}", "$.level", "Int32")]
    [InlineData("{\"level\":3000000000}", "$.level", "Int32")]
    [InlineData("{\"muted\":1}", "$.muted", "true or false")]
    [InlineData("{\"title\":5}", "$.title", "a string")]
    [InlineData("{\"room\":\"Attic\"}", "$.room", "Room")]
    [InlineData("{\"position\":[1,2]}", "$.position", "3 numbers")]
    [InlineData("{\"scores\":[1,\"x\"]}", "$.scores[1]", "a number")]
    [InlineData("{\"items\":[{\"count\":true}]}", "$.items[0].count", "a number")]
    [InlineData("{\"best\":[]}", "$.best", "an object")]
    [InlineData("{\"level\":null}", "$.level", "a number")]
    [InlineData("[]", "$", "an object")]
    public void AValueOfTheWrongKind_ThrowsNamingItsPlace(string json, string where, string expected)
    {
        var e = Assert.Throws<FormatException>(() => JsonFields.FromJson<Save>(json));

        Assert.StartsWith(where + ":", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// ThrowsAny also accepts derived types, which the JSON library throws for broken text.
    /// </summary>
    [Fact]
    public void TextThatIsNotJson_Throws() =>
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => JsonFields.FromJson<Save>("{\"level\":"));

    [Fact]
    public void UnsupportedFieldsAndSelfReference_AreProgrammingErrors()
    {
        Assert.Throws<NotSupportedException>(() => JsonFields.ToJson(new WithDictionary()));
        Assert.Throws<NotSupportedException>(() => JsonFields.ToJson(new WithObject()));
        var loop = new Node();
        // Following this reference would never end, so writing has to stop with an exception
        // instead of overflowing the stack.
        loop.next = loop;
        Assert.Throws<NotSupportedException>(() => JsonFields.ToJson(loop));
        // The root must be an object with fields; an array is accepted only inside one.
        Assert.Throws<ArgumentException>(() => JsonFields.ToJson(new[] { 1, 2 }));
        // A struct is boxed when passed here, so the values would land in a copy the caller never
        // sees.
        Assert.Throws<ArgumentException>(() => JsonFields.FromJsonOverwrite("{}", new Spot()));
    }

    [Fact]
    public void PrettyPrinting_ReadsBackTheSame()
    {
        var pretty = JsonFields.ToJson(Full(), pretty: true);

        Assert.Contains("\n", pretty);
        // Save has no equality of its own, so the compact texts are compared, which covers the
        // saved fields at once.
        Assert.Equal(JsonFields.ToJson(Full()), JsonFields.ToJson(JsonFields.FromJson<Save>(pretty)));
    }
}
