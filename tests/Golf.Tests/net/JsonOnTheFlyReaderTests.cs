/*
 * Pins down how the reader turns JSON text straight into typed objects, including where it is
 * looser or stricter than standard JSON. Small record classes with public fields serve as targets,
 * and most tests parse one literal and check the fields. The rest check what happens on bad input:
 * the exception, its message, the nesting limit and the guard against a loop that makes no
 * progress. The collection defined here is also named by the tree and client tests, which keeps
 * them from running at the same time.
 */
namespace Golf.Tests;

/// <summary>
/// The reader keeps static state, so everything that reads or writes JSON runs in this collection;
/// the JSON client's tests also run the process-wide scene runtime, so it runs alone.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class JsonStateCollection
{
    /// <summary>
    /// The classes join the collection by this string. A new test class that parses or converts
    /// JSON must name it as well, or it may run beside these.
    /// </summary>
    public const string Name = "JsonOnTheFly static state";
}

[Collection(JsonStateCollection.Name)]
public sealed class JsonOnTheFlyReaderTests
{
    public enum Shape { Round, Square }

    public class Numbers
    {
        /// <summary>
        /// Not zero, so a test can tell a member that is absent (99 stays) from one that is null or
        /// has no digits (0).
        /// </summary>
        public int i = 99;
        public long l;
        public uint u;
        public short s;
        public ushort us;
        public byte b;
        public float f;
        public double d;
        public bool flag;
        public string? text = "default";
    }

    public class Inner
    {
        public string name = "";
        public List<int>? values;
    }

    /// <summary>
    /// One field for each kind of value that needs its own reading path: record, list, map, enum
    /// and untyped.
    /// </summary>
    public class Outer
    {
        public Inner? inner;
        public List<Inner>? inners;
        public Dictionary<string, int>? counts;
        public Shape shape;
        public object? any;
        /// <summary>
        /// Placed last in the documents as a check: it reads correctly only if everything before it
        /// was consumed to exactly the right character.
        /// </summary>
        public int last;
    }

    public class Base
    {
        public int baseValue;
    }

    public sealed class Derived : Base
    {
        public int ownValue;
    }

    /// <summary>
    /// Unquoted digits that are too large wrap around without an error. The same number in quotes
    /// throws OverflowException instead, as the test of unsupported values shows.
    /// </summary>
    [Theory]
    [InlineData("{\"i\":12}", 12)]
    [InlineData("{\"i\":\"12\"}", 12)]
    [InlineData("{\"i\":-7}", -7)]
    [InlineData("{\"i\":\"-7\"}", -7)]
    [InlineData("{\"i\":4294967297}", 1)] // 2^32 + 1 wraps in 32 bits
    [InlineData("{\"i\":null}", 0)]
    [InlineData("{\"i\":}", 0)] // no digits read as 0
    public void Int_fields_read_digits_quoted_digits_and_null(string json, int expected)
    {
        Assert.Equal(expected, JsonOnTheFly.Parse<Numbers>(json)!.i);
    }

    [Fact]
    public void Every_numeric_width_reads_and_narrow_ones_are_cut()
    {
        // Narrow fields keep only their low bits: 65537 - 65536 = 1, 65538 - 65536 = 2 and 257 -
        // 256 = 1. The quoted "65538" is cut in the same way as the unquoted ones.
        var n = JsonOnTheFly.Parse<Numbers>(
            "{\"l\":4294967297,\"u\":4294967295,\"s\":65537,\"us\":\"65538\",\"b\":257,\"f\":\"2.5\",\"d\":-1.5e2}")!;
        Assert.Equal(4294967297L, n.l);
        Assert.Equal(uint.MaxValue, n.u);
        Assert.Equal((short)1, n.s);
        Assert.Equal((ushort)2, n.us);
        Assert.Equal((byte)1, n.b);
        Assert.Equal(2.5f, n.f);
        Assert.Equal(-150.0, n.d);
        Assert.Equal(99, n.i); // no member: the constructor's value stays
    }

    [Fact]
    public void Quoted_numbers_read_the_same_under_a_decimal_comma_culture()
    {
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        // German uses the comma as decimal sign and the point to group digits, so a
        // culture-dependent parse would read "2.5" as 25.
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var n = JsonOnTheFly.Parse<Numbers>("{\"f\":\"2.5\",\"d\":\"0.25\"}")!;
            Assert.Equal(2.5f, n.f);
            Assert.Equal(0.25, n.d);
        }
        finally
        {
            // The culture belongs to the running thread, so it is put back even when an assertion
            // fails.
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Doubles_are_read_in_single_precision()
    {
        double d = JsonOnTheFly.Parse<Numbers>("{\"d\":0.1}")!.d;
        // The value passes through float on its way to the double field, so 0.1 arrives as about
        // 0.100000001. Code that needs full double precision cannot get it from this reader.
        Assert.Equal((double)0.1f, d);
        Assert.NotEqual(0.1, d);
    }

    /// <summary>
    /// The quoted form is compared exactly, case included, and any other text gives false rather
    /// than an error.
    /// </summary>
    [Theory]
    [InlineData("{\"flag\":true}", true)]
    [InlineData("{\"flag\":false}", false)]
    [InlineData("{\"flag\":\"true\"}", true)]
    [InlineData("{\"flag\":\"True\"}", false)]
    public void Bools_read_literals_and_the_quoted_word_true(string json, bool expected)
    {
        Assert.Equal(expected, JsonOnTheFly.Parse<Numbers>(json)!.flag);
    }

    [Fact]
    public void Members_need_no_comma_between_them_and_extra_commas_are_skipped()
    {
        var n = JsonOnTheFly.Parse<Numbers>("{ \"i\" : 1 \"l\":2 ,, \"text\":\"x\" }")!;
        Assert.Equal((1, 2L, "x"), (n.i, n.l, n.text));
        // A doubled comma adds no element, neither null nor zero, so the list has three entries.
        Assert.Equal([1, 2, 3], JsonOnTheFly.Parse<List<int>>("[1 2,,3]"));
    }

    [Fact]
    public void String_escapes_are_single_characters_and_backslash_u_is_plain_text()
    {
        string text = JsonOnTheFly.Parse<string>("\"a\\\"b\\\\c\\u0041\"")!;
        Assert.Equal("a\"b\\cu0041", text);
        // \a yields the bell character, although standard JSON has no such escape.
        Assert.Equal("\n\r\t\b\f\a/", JsonOnTheFly.Parse<string>("\"\\n\\r\\t\\b\\f\\a\\/\""));
    }

    [Fact]
    public void Nested_records_lists_maps_enums_and_untyped_members_read_in_one_pass()
    {
        const string json = """
            {
              "inner": {"name": "a", "values": [1, 2]},
              "inners": [{"name": "b"}, null, {"name": "c", "values": []}],
              "counts": {"x": 1, "y": "2"},
              "shape": "Square",
              "any": {"k": [true, "s", 1.5]},
              "last": 5
            }
            """;
        var o = JsonOnTheFly.Parse<Outer>(json)!;
        Assert.Equal("a", o.inner!.name);
        Assert.Equal([1, 2], o.inner.values);
        Assert.Equal(3, o.inners!.Count);
        Assert.Equal("b", o.inners[0].name);
        // An absent list member leaves the field null, while an empty array two lines below gives
        // an empty list.
        Assert.Null(o.inners[0].values);
        Assert.Null(o.inners[1]);
        Assert.Empty(o.inners[2].values!);
        Assert.Equal(new Dictionary<string, int> { ["x"] = 1, ["y"] = 2 }, o.counts);
        Assert.Equal(Shape.Square, o.shape);
        // A field of type object receives the untyped tree, here a dictionary node.
        var any = Assert.IsType<JsonDictionary>(o.any);
        Assert.True(any["k"]![0]!.Bool);
        Assert.Equal("s", any["k"]![1]!.String);
        Assert.Equal(5, o.last);
    }

    /// <summary>
    /// Skipping must follow strings and escapes, not just count brackets: the values include "]"
    /// and a quote followed by a brace inside strings, and an escaped backslash before an escaped
    /// quote. In this raw literal the backslashes belong to the JSON itself.
    /// </summary>
    [Fact]
    public void Unknown_members_of_every_kind_are_skipped()
    {
        const string json = """
            {"a": {"deep": [1, {"q": "\"}"}], "e": null}, "b": [[], "]", -1.5e-3], "c": "x\\\"y",
             "t": true, "f": false, "n": null, "num": .5, "last": 7}
            """;
        Assert.Equal(7, JsonOnTheFly.Parse<Outer>(json)!.last);
    }

    [Fact]
    public void Inherited_fields_are_read_by_name()
    {
        var d = JsonOnTheFly.Parse<Derived>("{\"baseValue\":1,\"ownValue\":2}")!;
        Assert.Equal((1, 2), (d.baseValue, d.ownValue));
    }

    [Fact]
    public void Null_document_yields_null_and_text_after_the_value_is_ignored()
    {
        Assert.Null(JsonOnTheFly.Parse<Outer>("  null"));
        // Reading stops at the closing brace, so whatever follows it is never checked.
        Assert.Equal(3, JsonOnTheFly.Parse<Numbers>("{\"i\":3} trailing garbage")!.i);
    }

    /// <summary>
    /// The message names the target type, then the member being read, then the text. The member is
    /// empty when the error comes before any name was read, and has the prefix "Skipped: " when the
    /// record has no such field.
    /// </summary>
    [Theory]
    [InlineData("{\"i\" 1}", "Parse error Numbers, i, context:\n{\"i\" 1}")]
    [InlineData("[1,2", "Parse error Numbers, , context:\n[1,2")]
    [InlineData("{\"zz\":x}", "Parse error Numbers, Skipped: zz, context:\n{\"zz\":x}")]
    [InlineData("{\"flag\":yes}", "Parse error Numbers, flag, context:\n{\"flag\":yes}")]
    public void Syntax_errors_in_short_documents_name_the_record_the_member_and_the_whole_document(string json, string message)
    {
        var e = Assert.Throws<JsonReadException>(() => JsonOnTheFly.Parse<Numbers>(json));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Error_context_of_a_long_document_is_the_twenty_characters_before_the_cursor()
    {
        string json = "{\"text\":\"" + new string('x', 30) + "\" \"i\" 5}";
        var e = Assert.Throws<JsonReadException>(() => JsonOnTheFly.Parse<Numbers>(json));
        // The document has 47 characters and the reader fails at the 5, index 45, where it wanted
        // a colon. The context is thus the 20 characters from index 25 to 44, which begin at
        // length - 22.
        Assert.Equal("Parse error Numbers, i, context:\n" + json.Substring(json.Length - 22, 20), e.Message);
    }

    [Fact]
    public void Running_out_of_input_inside_a_value_is_an_error()
    {
        // A number ends only at a following character, so a bare 5 that is valid JSON elsewhere is
        // refused here.
        Assert.Throws<JsonReadException>(() => JsonOnTheFly.Parse<int>("5")); // a number ending at the end
        Assert.Throws<JsonReadException>(() => JsonOnTheFly.Parse<Numbers>("{\"i\":1 "));
        Assert.Throws<JsonReadException>(() => JsonOnTheFly.Parse<List<int>>("[1,2"));
        Assert.Throws<JsonReadException>(() => JsonOnTheFly.Parse<string>("\"abc"));
        Assert.Throws<JsonReadException>(() => JsonOnTheFly.Parse<string>("\"ab\\"));
        Assert.Throws<JsonReadException>(() => JsonOnTheFly.Parse<JsonData>("{\"a\":[1,"));
    }

    /// <summary>
    /// Refers to itself, so typed records can be nested to any depth.
    /// </summary>
    public class Chain
    {
        public Chain? next;
    }

    /// <summary>
    /// For example, open "[", close "]" and depth 2 with an empty inner text give "[[]]".
    /// </summary>
    private static string Nested(string open, string inner, string close, int depth) =>
        string.Concat(Enumerable.Repeat(open, depth)) + inner + string.Concat(Enumerable.Repeat(close, depth));

    /// <summary>
    /// Each entry descends through a different reading path, since a limit missing from just one of
    /// them would still let a document overflow the stack. The depth is a parameter so that the
    /// same shape can be tried on both sides of the limit.
    /// </summary>
    public static TheoryData<string, Func<int, object?>> DeepDocuments => new()
    {
        { "untyped arrays", depth => JsonOnTheFly.Parse<JsonData>(Nested("[", "", "]", depth)) },
        { "untyped objects", depth => JsonOnTheFly.Parse<JsonData>(Nested("{\"a\":", "1", "}", depth)) },
        { "records", depth => JsonOnTheFly.Parse<Chain>(Nested("{\"next\":", "{}", "}", depth)) },
        { "a skipped member", depth => JsonOnTheFly.Parse<Inner>("{\"x\":" + Nested("[", "", "]", depth) + "}") },
    };

    [Theory]
    [MemberData(nameof(DeepDocuments))]
    public void Hostile_nesting_fails_clearly_instead_of_exhausting_the_stack(string kind, Func<int, object?> read)
    {
        // 40 levels lie under the limit of 64 and must still be read.
        Assert.NotNull(read(40));
        var e = Assert.Throws<JsonReadException>(() => read(200_000));
        Assert.True(e.Message.StartsWith("Nesting deeper than 64 levels", StringComparison.Ordinal), kind + ": " + e.Message);
        Assert.NotNull(read(40)); // the next document starts from a fresh count
    }

    [Fact]
    public void A_reader_that_stops_advancing_fails_as_stuck()
    {
        // A letter where an int is expected reads as 0 and consumes nothing, so the list loop spins.
        var e = Assert.Throws<JsonReadException>(() => JsonOnTheFly.Parse<List<int>>("[x]"));
        Assert.Equal("Stuck 1", e.Message);
    }

    [Fact]
    public void The_stuck_guard_counts_within_one_document_only()
    {
        // Each single-string document starts at position 0; repeats across documents must not add up.
        for (int i = 0; i < 10; i++)
            Assert.Equal("s", JsonOnTheFly.Parse<string>("\"s\""));
    }

    [Fact]
    public void Unsupported_targets_and_values_fail_clearly()
    {
        Assert.Equal("Only string can be used as keys",
            Assert.Throws<JsonReadException>(() => JsonOnTheFly.Parse<Dictionary<int, int>>("{\"1\":1}")).Message);
        Assert.Throws<JsonReadException>(() => JsonOnTheFly.Parse<Outer>("{\"shape\":\"Triangle\"}"));
        // Enum members are accepted by name only; Enum.Parse alone would take the text "1" as a
        // number.
        Assert.Throws<JsonReadException>(() => JsonOnTheFly.Parse<Outer>("{\"shape\":\"1\"}"));
        Assert.Throws<OverflowException>(() => JsonOnTheFly.Parse<Numbers>("{\"i\":\"4294967297\"}"));
        // A repeated key in a map is an error that surfaces as ArgumentException, so callers
        // cannot rely on JsonReadException alone.
        Assert.Throws<ArgumentException>(() => JsonOnTheFly.Parse<Dictionary<string, int>>("{\"a\":1,\"a\":2}"));
        Assert.Throws<JsonReadException>(() => JsonOnTheFly.Parse<Numbers>("[1]"));
        // A minus sign with no digits is refused for a double, unlike an int with no digits, which
        // reads as 0.
        Assert.Throws<JsonReadException>(() => JsonOnTheFly.Parse<Numbers>("{\"d\":-}"));
    }
}
