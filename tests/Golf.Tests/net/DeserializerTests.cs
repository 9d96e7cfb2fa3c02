/*
 * Pins down how a parsed JSON tree becomes typed objects: which value fits which target, what a
 * mismatch reports, and how records, collections and class names are handled. Tree parses the text
 * and Convert passes the result to the Deserializer for a type known only at run time. The
 * Conversions and Mismatches tables drive the two scalar theories and are also read by
 * DeserializerReadingTests, so a row added here is run against the byte reader too. Tests that
 * look at logged lines open a LogCapture before converting.
 */
using System.Globalization;
using Golf.Platform;

namespace Golf.Tests;

public sealed class DeserializerTests
{
    /// <summary>
    /// The initial values are deliberate: a member missing from the JSON must leave "unnamed" and
    /// 15 in place.
    /// </summary>
    public sealed class Arena
    {
        public int id;
        public string name = "unnamed";
        public int turnTime = 15;
    }

    /// <summary>
    /// Covers maps with integer and with string keys, and lists of scalars and of records. A field
    /// stays null when its member is absent, which differs from an empty collection.
    /// </summary>
    public sealed class Document
    {
        public OrderedDictionary<int, Arena>? rooms;
        public OrderedDictionary<string, int>? counts;
        public List<int>? initialBalls;
        public List<Arena>? arenas;
    }

    public class Stats
    {
        public double power;
    }

    public sealed class Upgrade : Stats
    {
        public int level;
    }

    public sealed class Strict
    {
        /// <summary>
        /// Absence of this member raises an error, where an ordinary int field would silently keep
        /// 0.
        /// </summary>
        [Deserializer.Required] public int id;
    }

    [Deserializer.SheetClass("shape")]
    public class Shape
    {
        public string label = "";
    }

    [Deserializer.SheetClass("circle")]
    public sealed class Circle : Shape
    {
        public double radius;
    }

    private static object? Tree(string json) => JsonTree.Parse(json);

    /// <summary>
    /// Takes the type as a value so that the tables can supply it; a generic call would need the
    /// target fixed at compile time.
    /// </summary>
    private static object? Convert(Type type, string json) => Deserializer.Deserialize(type, Tree(json));

    /// <summary>
    /// Numbers inside text are accepted for int, float, decimal and the nullable types shown,
    /// surrounding blanks included for int, yet long and plain double refuse them in Mismatches.
    /// Null also depends on the target: a string becomes empty, while nullable scalars, lists and
    /// records become null.
    /// </summary>
    public static TheoryData<Type, string, object?> Conversions => new()
    {
        { typeof(int), "7", 7 },
        { typeof(int), "\"7\"", 7 },
        { typeof(int), "\" -42 \"", -42 },
        { typeof(int), "3.0", 3 },
        { typeof(int?), "null", null },
        { typeof(int?), "\"12\"", 12 },
        { typeof(long), "9000000000", 9000000000L },
        { typeof(string), "12", "12" },
        { typeof(string), "null", "" },
        { typeof(string), "true", "True" },
        { typeof(string), "\"x\"", "x" },
        { typeof(double), "5", 5.0 },
        { typeof(double), "0.1", 0.1 },
        { typeof(double?), "null", null },
        { typeof(double?), "\"2.5e1\"", 25.0 },
        { typeof(float), "0.25", 0.25f },
        { typeof(float), "\"1.5\"", 1.5f },
        { typeof(float?), "null", null },
        { typeof(byte), "255", (byte)255 },
        { typeof(short), "-3", (short)-3 },
        { typeof(uint), "4000000000", 4000000000u },
        { typeof(bool), "true", true },
        { typeof(decimal), "\"2.5\"", 2.5m },
        { typeof(object), "\"anything\"", "anything" },
        { typeof(List<int>), "null", null },
        { typeof(Arena), "null", null },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Scalars_convert_by_their_target_type(Type target, string json, object? expected)
    {
        Assert.Equal(expected, Convert(target, json));
    }

    /// <summary>
    /// The third column is a part of the message, not all of it. The last two rows fail because of
    /// the target type itself, a plain array and a map with long keys, whatever the JSON holds.
    /// </summary>
    public static TheoryData<Type, string, string> Mismatches => new()
    {
        { typeof(long), "\"7\"", "Cannot convert string to long" },
        { typeof(int), "3.5", "Cannot convert number to int" },
        { typeof(int), "\"abc\"", "Cannot convert string to int" },
        { typeof(int), "null", "Cannot convert null to int" },
        { typeof(int), "true", "Cannot convert boolean to int" },
        { typeof(float), "null", "Cannot convert null to float" },
        { typeof(float), "true", "Cannot convert boolean to float" },
        { typeof(double), "\"5\"", "Cannot convert string to double" },
        { typeof(bool), "1", "Cannot convert integer to bool" },
        { typeof(string), "[1]", "Cannot convert array to string" },
        { typeof(List<int>), "{\"a\": 1}", "Cannot convert object to List<int>" },
        { typeof(OrderedDictionary<int, int>), "[1]", "Cannot convert array to OrderedDictionary<int, int> [1 elements]" },
        { typeof(Arena), "\"abc\"", "Cannot convert string to Arena \"abc\"" },
        { typeof(int[]), "[1]", "int[] is not a type the loader can fill" },
        { typeof(OrderedDictionary<long, int>), "{}", "is not a type the loader can fill" },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void Values_that_do_not_fit_fail_with_both_kinds_named(Type target, string json, string message)
    {
        // ThrowsAny also accepts subclasses of DeserializationException, while Throws elsewhere in
        // this class demands the exact type.
        var failure = Assert.ThrowsAny<DeserializationException>(() => Convert(target, json));

        Assert.Contains(message, failure.Message);
    }

    [Theory]
    [InlineData(typeof(int), "3000000000")]
    [InlineData(typeof(int), "\"3000000000\"")]
    [InlineData(typeof(byte), "256")]
    [InlineData(typeof(uint), "-1")]
    [InlineData(typeof(OrderedDictionary<int, int>), "{\"3000000000\": 1}")]
    public void Integers_out_of_range_fail_with_the_overflow_error(Type target, string json)
    {
        // A whole number that is too large is a different failure from a wrong kind: 3000000000
        // exceeds the int maximum of 2147483647 and overflows, while 3.5 is a mismatch. The last
        // row shows that map keys follow the same rule.
        Assert.Throws<OverflowException>(() => Convert(target, json));
    }

    [Fact]
    public void Empty_object_and_empty_array_stand_for_each_other_when_empty()
    {
        // Here rooms, a map, gets [] and initialBalls, a list, gets {}. The exchange holds only
        // for empty values: [1] for a map and {"a": 1} for a list are refused in Mismatches.
        var document = Deserializer.Deserialize<Document>(Tree(
            """{"rooms": [], "counts": {}, "initialBalls": {}, "arenas": []}"""))!;

        // Assert.Empty rejects null, so these lines also show that a collection was created.
        Assert.Empty(document.rooms!);
        Assert.Empty(document.counts!);
        Assert.Empty(document.initialBalls!);
        Assert.Empty(document.arenas!);
    }

    [Fact]
    public void Records_fill_fields_by_exact_name_keep_defaults_and_ignore_unknown_members()
    {
        var document = Deserializer.Deserialize<Document>(Tree(
            """{"rooms": {"3": {"id": 3, "turnTime": "20", "Name": "ignored", "extra": [1, {"x": null}]}, "1": {"id": 1, "name": null}}}"""))!;

        // Keys keep the order of the document, 3 before 1, and are not sorted.
        Assert.Equal([3, 1], document.rooms!.Keys);
        Arena three = document.rooms[3];
        // "Name" differs from the field only in case and is ignored, so the default remains; the
        // text "20" is converted to the number.
        Assert.Equal((3, "unnamed", 20), (three.id, three.name, three.turnTime));
        // An explicit null overwrites the default with an empty string, unlike a missing member.
        Assert.Equal("", document.rooms[1].name);
        Assert.Null(document.initialBalls);
    }

    [Fact]
    public void Inherited_fields_are_filled_too()
    {
        var upgrade = Deserializer.Deserialize<Upgrade>(Tree("""{"level": 2, "power": 10}"""))!;

        // power belongs to the base class and is a double, so the integer 10 is widened on the
        // way.
        Assert.Equal((2, 10.0), (upgrade.level, upgrade.power));
    }

    [Fact]
    public void A_failure_logs_its_trail_innermost_first_and_carries_it_to_the_caller()
    {
        using var log = new LogCapture();

        var failure = Assert.Throws<DeserializationException>(() => Deserializer.Deserialize<Document>(Tree(
            """{"rooms": {"1": {"turnTime": 10}, "3": {"id": 3, "turnTime": "abc"}}}""")));

        Assert.Equal("Cannot convert string to int", failure.Message);
        // Lines run from the failing field outwards, whereas the trail below reads from the root
        // inwards.
        Assert.Equal(["field name=turnTime", "key=3", "field name=rooms"],
            log.Entries.Where(e => e.Type == LogType.Error).Select(e => e.Message));
        Assert.Equal("rooms/3/turnTime", Deserializer.TrailOf(failure));
    }

    [Fact]
    public void List_elements_name_their_index_in_the_trail()
    {
        using var log = new LogCapture();

        var failure = Assert.Throws<DeserializationException>(() => Deserializer.Deserialize<Document>(Tree(
            """{"arenas": [{"id": 1}, {"id": 2, "name": {}}]}""")));

        // Indexes count from zero, so the second arena is 1. Its empty object is not taken for an
        // empty string.
        Assert.Equal("arenas/1/name", Deserializer.TrailOf(failure));
        Assert.Contains("idx=1", log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void A_member_name_that_is_not_an_integer_fails_after_naming_the_key()
    {
        using var log = new LogCapture();

        // The exact type matters: a key that is not a number raises FormatException, not
        // DeserializationException, and still carries a trail.
        var failure = Assert.Throws<FormatException>(() => Deserializer.Deserialize<Document>(Tree(
            """{"rooms": {"1": {}, "a": {}}}""")));

        Assert.Equal(["key=a", "field name=rooms"], log.Entries.Select(e => e.Message));
        Assert.Equal("rooms/a", Deserializer.TrailOf(failure));
    }

    [Fact]
    public void Keys_that_name_the_same_integer_twice_are_refused()
    {
        // As JSON names "7" and "07" differ, so the tree holds both; they collide only once
        // converted to integers.
        var failure = Assert.Throws<DeserializationException>(() =>
            Deserializer.Deserialize<OrderedDictionary<int, int>>(Tree("""{"7": 1, "07": 2}""")));

        Assert.Contains("7 is repeated", failure.Message);
    }

    [Fact]
    public void Numbers_in_text_read_the_same_under_a_decimal_comma_culture()
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        // German writes the decimal point as a comma and groups digits with a dot, so parsing by
        // the current culture could turn "1.5" into 15.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal(1.5f, Convert(typeof(float), "\"1.5\""));
            Assert.Equal(0.25, Convert(typeof(double?), "0.25"));
            Assert.Equal(2.5m, Convert(typeof(decimal), "\"2.5\""));
            Assert.Equal("0.5", Convert(typeof(string), "0.5"));
            // The comma form is refused even under a culture that uses it, and is not read as 1.5
            // or 15.
            Assert.Throws<DeserializationException>(() => Convert(typeof(float), "\"1,5\""));
        }
        finally
        {
            // Restored even when an assertion fails, so later code does not inherit the German
            // culture.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void A_required_field_without_its_member_fails_with_the_class_and_field_named()
    {
        // The unknown member "other" is not itself an error; the failure comes from the missing
        // id.
        var failure = Assert.Throws<DeserializationConstraintException>(() =>
            Deserializer.Deserialize<Strict>(Tree("""{"other": 1}""")));

        Assert.Equal("Class Strict required field id cannot be defined.", failure.Message);
        Assert.Equal(4, Deserializer.Deserialize<Strict>(Tree("""{"id": 4}"""))!.id);
    }

    [Fact]
    public void A_sheet_class_record_is_created_as_the_class_its_type_member_names()
    {
        var shapes = Deserializer.Deserialize<List<Shape>>(Tree(
            """[{"@type": "circle", "label": "c", "radius": 2.5}, {"@type": "shape", "label": "s"}]"""))!;

        // IsType demands the exact class, so a plain Shape here, or a Circle in the check on the
        // second element, would fail.
        var circle = Assert.IsType<Circle>(shapes[0]);
        Assert.Equal(("c", 2.5), (circle.label, circle.radius));
        Assert.IsType<Shape>(shapes[1]);
        Assert.Throws<DeserializationException>(() =>
            Deserializer.Deserialize<Shape>(Tree("""{"@type": "square"}""")));
    }

    [Fact]
    public void Untyped_targets_keep_the_tree_as_it_is()
    {
        var values = Deserializer.Deserialize<List<object>>(Tree("""[1, 2.5, "x", null, {"a": [true]}]"""))!;

        // With object as the element type, integers stay long and fractions double, and a nested
        // object stays an ordered map.
        Assert.Equal(1L, values[0]);
        Assert.Equal(2.5, values[1]);
        Assert.Null(values[3]);
        Assert.IsType<OrderedDictionary<string, object?>>(values[4]);
    }
}
