/*
 * Covers the untyped side of the JSON code: building a tree of nodes from text, asking nodes for a
 * number, string or flag, and converting a tree into records. Node accessors are lenient and
 * answer with a default when the kind does not fit. Containers and Convert are strict and throw on
 * missing keys, bad indexes and shapes that do not match. Trees come either from Parse or from
 * nodes built by hand.
 */
namespace Golf.Tests;

[Collection(JsonStateCollection.Name)]
public sealed class JsonOnTheFlyTreeTests
{
    public enum Mode { Off, On }

    public class Settings
    {
        /// <summary>
        /// The two non-zero defaults show whether Convert really wrote the field.
        /// </summary>
        public int count = 5;
        public int missing = 9;
        public long big;
        public float ratio;
        public string label = "";
        public bool enabled;
        public Mode mode;
        public List<Settings>? children;
        public Dictionary<string, double>? weights;
        public JsonData? raw;
    }

    [Fact]
    public void Untyped_reading_builds_the_tree_in_document_order()
    {
        var root = Assert.IsType<JsonDictionary>(
            JsonOnTheFly.Parse<JsonData>(" {\"z\": [1, -2.5, .5], \"a\": {\"b\": true}, \"s\": \"x\", \"f\": false, \"n\": null} "));
        // Keys are compared as a sequence, so this also fixes that members keep the order of the
        // text.
        Assert.Equal(["z", "a", "s", "f", "n"], root.DictionaryItems.Keys);
        Assert.Equal([1.0, -2.5, 0.5], root["z"]!.ArrayItems!.Select(n => n!.Number));
        Assert.True(root["a"]!["b"]!.Bool);
        Assert.Equal("x", root["s"]!.String);
        Assert.False(root["f"]!.Bool);
        Assert.Null(root["n"]);
        // A null member is kept as a key with a null value, which sets it apart from a missing
        // key, whose lookup throws.
        Assert.True(root.ContainsKey("n"));
    }

    [Fact]
    public void Untyped_arrays_skip_extra_commas()
    {
        var array = JsonOnTheFly.Parse<JsonData>("[1,,2]")!;
        Assert.Equal(2, array.Length);
        Assert.Equal([1.0, 2.0], array.ArrayItems!.Select(n => n!.Number));
    }

    /// <summary>
    /// Each row holds a node and its expected Number, String and Bool. Strings answer 0 even when
    /// they hold digits, and only the text "true" makes one true. The text of 2.75 is computed
    /// because it follows the current culture.
    /// </summary>
    public static TheoryData<JsonData, double, string, bool> Accessors => new()
    {
        { new JsonNumber(2.75), 2.75, (2.75).ToString(System.Globalization.CultureInfo.CurrentCulture), true },
        { new JsonNumber(0), 0, "0", false },
        { new JsonString("12"), 0, "12", false },
        { new JsonString("true"), 0, "true", true },
        { new JsonBool(true), 1, "true", true },
        { new JsonBool(false), 0, "false", false },
        { new JsonArray(), 0, "", false },
        { new JsonDictionary(), 0, "", false },
    };

    [Theory]
    [MemberData(nameof(Accessors))]
    public void Every_kind_answers_number_string_and_bool(JsonData node, double number, string text, bool flag)
    {
        Assert.Equal(number, node.Number);
        Assert.Equal(text, node.String);
        Assert.Equal(flag, node.Bool);
        // A dictionary is left out because a missing key throws there, and the next line leaves
        // out arrays because an index past the end does. All other kinds answer null to either
        // lookup.
        Assert.Null(node is JsonDictionary ? null : node["k"]);
        Assert.Null(node is JsonArray ? null : node[0]);
    }

    [Fact]
    public void Int_truncates_toward_zero_and_text_forms_follow_the_kind()
    {
        // Truncation differs from rounding down for negatives: -2.9 gives -2, not -3.
        Assert.Equal(-2, new JsonNumber(-2.9).Int);
        Assert.Equal(2, new JsonNumber(2.9).Int);
        // ToString gives "True" with a capital, whereas the String property of the same node gives
        // "true".
        Assert.Equal("True", new JsonBool(true).ToString());
        Assert.Equal("txt", new JsonString("txt").ToString());
    }

    [Fact]
    public void Containers_refuse_missing_keys_bad_indexes_and_repeated_keys()
    {
        var dictionary = new JsonDictionary();
        dictionary.Add("a", null);
        Assert.Throws<KeyNotFoundException>(() => dictionary["b"]);
        Assert.Throws<ArgumentException>(() => dictionary.Add("a", new JsonBool(true)));
        Assert.Throws<ArgumentOutOfRangeException>(() => new JsonArray()[0]);
        // The parser refuses a repeated key just as Add does, so neither value wins silently.
        Assert.Throws<ArgumentException>(() => JsonOnTheFly.Parse<JsonData>("{\"a\":1,\"a\":2}"));
    }

    [Fact]
    public void Convert_maps_a_tree_onto_records_by_field_name()
    {
        // Most values differ in kind from their field on purpose, to show the coercions: 7.9 is
        // cut to 7, the number 3 becomes text and 1 becomes true. "missing" is present with an
        // explicit null, and "unknown" has no field and is ignored.
        JsonData tree = JsonOnTheFly.Parse<JsonData>("""
            {"count": 7.9, "missing": null, "big": 100000, "ratio": "0.5", "label": 3, "enabled": 1,
             "mode": "On", "unknown": [1], "children": [{"count": -1.5}],
             "weights": {"a": 0.25}, "raw": {"keep": "me"}}
            """)!;
        var s = JsonOnTheFly.Convert<Settings>(tree)!;
        Assert.Equal(7, s.count);
        Assert.Equal(0, s.missing); // an absent node sets a value field to zero
        Assert.Equal(100000L, s.big);
        Assert.Equal(0f, s.ratio); // a string holding digits is no number
        Assert.Equal("3", s.label);
        Assert.True(s.enabled);
        Assert.Equal(Mode.On, s.mode);
        Assert.Equal(-1, Assert.Single(s.children!).count);
        Assert.Equal(0.25, s.weights!["a"]);
        // A field of type JsonData takes the subtree as nodes, without mapping it to a record.
        Assert.Equal("me", s.raw!["keep"]!.String);
    }

    [Fact]
    public void Convert_refuses_what_it_cannot_map()
    {
        JsonData number = new JsonNumber(1);
        Assert.Null(JsonOnTheFly.Convert<Settings>(null));
        // The name is the runtime's own form, in which `1 gives the number of type parameters.
        Assert.Equal("Generic type not parsable: HashSet`1",
            Assert.Throws<JsonReadException>(() => JsonOnTheFly.Convert<HashSet<int>>(new JsonDictionary())).Message);
        // The key type is checked even though the dictionary is empty, so the error does not
        // depend on the data.
        Assert.Equal("Only string can be used as keys",
            Assert.Throws<JsonReadException>(() => JsonOnTheFly.Convert<Dictionary<int, int>>(new JsonDictionary())).Message);
        Assert.Throws<JsonReadException>(() => JsonOnTheFly.Convert<List<int>>(number));
        Assert.Throws<JsonReadException>(() => JsonOnTheFly.Convert<Settings>(number));
        Assert.Throws<JsonReadException>(() => JsonOnTheFly.Convert<Mode>(new JsonString("Sideways")));
    }
}
