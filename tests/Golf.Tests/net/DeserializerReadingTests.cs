/*
 * Takes pairs of target type and JSON text through two routes, JsonTree.Parse followed by
 * conversion of the tree, and conversion straight from UTF-8 bytes, and demands equal results.
 * Outcome runs one route and flattens what happened, a value or an exception, into a single
 * string, using Dump to write out the object graph. Because the routes are only compared with each
 * other, no expected values appear here; the rows borrowed from DeserializerTests have theirs
 * checked there. A last test does the same comparison on the shipped configuration.
 */
using System.Collections;
using System.Reflection;
using System.Text;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// Reading straight from the bytes gives what the tree and its conversion give: the same objects,
/// and the same failure, with the same message, trail and logged lines.
/// </summary>
public sealed class DeserializerReadingTests
{
    /// <summary>
    /// One field for each kind of scalar, plus a nested struct and a link to its own type, so a
    /// single document can mix kinds and nest to a chosen depth.
    /// </summary>
    public class Scalars
    {
        public int whole;
        public long big;
        public float single;
        public double real;
        /// <summary>
        /// The default separates three cases in a dump: a missing member leaves "unset", a null
        /// becomes the empty string, and a text value replaces both.
        /// </summary>
        public string text = "unset";
        public bool flag;
        public Place place;
        public Scalars? next;
    }

    /// <summary>
    /// Its documents put the inherited field both before and after its own, so filling must not
    /// depend on base fields coming first.
    /// </summary>
    public sealed class MoreScalars : Scalars
    {
        public int extra;
    }

    /// <summary>A record of more fields than one word of marks holds.</summary>
    public sealed class Wide
    {
        /// <summary>
        /// Seventy fields, a00 to a69. With 64 marks to a word, a63 is the last of the first word
        /// and a64 the first of the second, which is why the documents name fields on both sides of
        /// that edge and repeat some of them.
        /// </summary>
        public int a00, a01, a02, a03, a04, a05, a06, a07, a08, a09, a10, a11, a12, a13, a14, a15, a16, a17, a18, a19, a20, a21, a22, a23, a24, a25, a26, a27, a28, a29, a30, a31, a32, a33, a34, a35, a36, a37, a38, a39, a40, a41, a42, a43, a44, a45, a46, a47, a48, a49, a50, a51, a52, a53, a54, a55, a56, a57, a58, a59, a60, a61, a62, a63, a64, a65, a66, a67, a68, a69;
    }

    /// <summary>
    /// A value type: filling a boxed or local copy has no effect on the owner until the copy is
    /// stored back into the field, so a reader that skips that step shows up as x=0.
    /// </summary>
    public struct Place
    {
        public int x;
        public string name;
    }

    public static TheoryData<Type, string> Documents()
    {
        var data = new TheoryData<Type, string>();
        // Only the type and the text are taken; the third column, the expected value or message,
        // has no use when two routes are compared.
        foreach (object[] row in DeserializerTests.Conversions) data.Add((Type)row[0], (string)row[1]);
        foreach (object[] row in DeserializerTests.Mismatches) data.Add((Type)row[0], (string)row[1]);
        (Type, string)[] more =
        [
            (typeof(DeserializerTests.Document), """{"rooms": [], "counts": {}, "initialBalls": {}, "arenas": []}"""),
            (typeof(DeserializerTests.Document), """{"rooms": {"3": {"id": 3, "turnTime": "20", "Name": "ignored", "extra": [1, {"x": null}]}, "1": {"id": 1, "name": null}}}"""),
            (typeof(DeserializerTests.Upgrade), """{"level": 2, "power": 10}"""),
            (typeof(DeserializerTests.Document), """{"rooms": {"1": {"turnTime": 10}, "3": {"id": 3, "turnTime": "abc"}}}"""),
            (typeof(DeserializerTests.Document), """{"arenas": [{"id": 1}, {"id": 2, "name": {}}]}"""),
            (typeof(DeserializerTests.Document), """{"rooms": {"1": {}, "a": {}}}"""),
            (typeof(DeserializerTests.Document), """{"rooms": {"3000000000": {}}}"""),
            (typeof(DeserializerTests.Document), """{"counts": {"a": 1, "b": "2"}, "initialBalls": [1, "2", 3.0]}"""),
            (typeof(DeserializerTests.Document), """{"counts": [1]}"""),
            (typeof(DeserializerTests.Document), """{"arenas": {"x": 1}}"""),
            (typeof(DeserializerTests.Document), """{"rooms": 5}"""),
            (typeof(OrderedDictionary<int, int>), """{"7": 1, "07": 2}"""),
            // Integer keys: the same name twice is the text's fault, the same key under two names the conversion's.
            (typeof(OrderedDictionary<int, int>), """{"07": 1, "7": 2}"""),
            (typeof(OrderedDictionary<int, int>), """{"7": 1, "8": 2, "7": 3}"""),
            (typeof(OrderedDictionary<int, int>), """{"07": 1, "07": 2}"""),
            (typeof(OrderedDictionary<int, int>), """{"-0": 1, "0": 2}"""),
            (typeof(OrderedDictionary<int, int>), """{"+5": 1, " 5": 2}"""),
            (typeof(OrderedDictionary<int, int>), """{"-2147483648": 1, "2147483647": 2, "2147483648": 3}"""),
            (typeof(OrderedDictionary<int, int>), """{"1\u0030": 1, "10": 2}"""),
            (typeof(OrderedDictionary<int, int>), """{"12": "x"}"""),
            (typeof(OrderedDictionary<int, int>), """{"-12": 4, "99999999999": 1}"""),
            (typeof(DeserializerTests.Strict), """{"other": 1}"""),
            (typeof(DeserializerTests.Strict), """{"id": 4}"""),
            (typeof(List<DeserializerTests.Shape>), """[{"@type": "circle", "label": "c", "radius": 2.5}, {"label": "s", "@type": "shape"}]"""),
            (typeof(DeserializerTests.Shape), """{"@type": "square"}"""),
            (typeof(DeserializerTests.Shape), """{"label": "no class"}"""),
            (typeof(DeserializerTests.Shape), """{"@type": 3}"""),
            (typeof(DeserializerTests.Shape), """{"inner": {"@type": "circle"}, "@type": "circle", "radius": 1}"""),
            (typeof(List<object>), """[1, 2.5, "x", null, {"a": [true]}]"""),
            // Scalars read straight from their tokens, and the tokens left to the general conversion.
            (typeof(Scalars), """{"whole": 7, "big": -9000000000, "single": 0.1, "real": 0.1, "text": "t", "flag": true}"""),
            (typeof(Scalars), """{"whole": 3.0, "big": 1.5, "single": 16777217, "real": 12345678901234567890, "text": 12, "flag": "true"}"""),
            (typeof(Scalars), """{"whole": 3000000000}"""),
            (typeof(Scalars), """{"whole": -0, "single": 1e39, "real": -1e-320, "text": null}"""),
            (typeof(Scalars), """{"text": "esc\u0061ped", "\u0077hole": 5, "flag": false}"""),
            (typeof(Scalars), """{"single": "1.25", "real": "2", "whole": "12"}"""),
            (typeof(Scalars), """{"place": {"x": 4, "name": "hut"}, "next": {"whole": 2, "next": {"real": 1}}}"""),
            (typeof(Scalars), """{"whole": 1, "whole": 2}"""),
            (typeof(Scalars), """{"flag": true, "whole": 1, "text": "a", "flag": false}"""),
            (typeof(List<MoreScalars>), """[{"extra": 1, "whole": 2}, {"whole": 3, "text": "b", "extra": 4}]"""),
            (typeof(Wide), """{"a69": 1, "a00": 2, "a63": 3, "a64": 4}"""),
            (typeof(Wide), """{"a69": 1, "a00": 2, "a69": 3}"""),
            (typeof(Wide), """{"a63": 1, "a64": 2, "a65": 3, "a63": 4}"""),
            // Faults of the text itself: the tree's refusals, whatever the target.
            (typeof(DeserializerTests.Document), """{"rooms": {"1": {"id": 1, "id": 2}}}"""),
            (typeof(DeserializerTests.Document), """{"rooms": {"1": {}, "1": {}}}"""),
            (typeof(DeserializerTests.Document), """{"counts": {"a": 1, "a": 2}}"""),
            (typeof(DeserializerTests.Document), """{"extra": 1, "extra": {"deep": 1}}"""),
            (typeof(DeserializerTests.Document), """{"extra": {"x": 1, "x": 2}}"""),
            (typeof(DeserializerTests.Document), """{"initialBalls": [1e999]}"""),
            (typeof(DeserializerTests.Document), """{"arenas": [{"name": "bad \uD800 escape"}]}"""),
            (typeof(DeserializerTests.Document), """{"arenas": [{"name": "x"}]} trailing"""),
            (typeof(DeserializerTests.Document), """{"arenas": [{"name": "x"]}"""),
            (typeof(DeserializerTests.Document), """{"arenas": """),
            (typeof(DeserializerTests.Document), ""),
            (typeof(DeserializerTests.Document), new string('[', 70) + new string(']', 70)),
        ];
        foreach ((Type type, string json) in more) data.Add(type, json);
        return data;
    }

    [Theory]
    [MemberData(nameof(Documents))]
    public void Reading_the_bytes_gives_what_the_tree_and_its_conversion_give(Type target, string json)
    {
        // Parsing happens inside the delegate, so a refusal by JsonTree.Parse is caught and
        // compared like a failure of the conversion.
        string fromTree = Outcome(() => Deserializer.Deserialize(target, JsonTree.Parse(json)));
        string fromBytes = Outcome(() => Deserializer.Deserialize(target, Encoding.UTF8.GetBytes(json)));
        Assert.Equal(fromTree, fromBytes);
    }

    [Fact]
    public void Our_configuration_loads_the_same_from_its_bytes_as_from_its_tree()
    {
        string text = ContentFolder.ReadAllText("config/model.json");
        Model fromBytes = Model.FromJson(text);
        Model fromTree = Deserializer.Deserialize<Model>(JsonTree.Parse(text))!;
        // FromJson is compared as it returns, while the tree route only converts, so initModel has
        // to be called by hand before the dumps can match.
        fromTree.initModel();
        // Dump sees public instance fields only, so a difference in private state or in a computed
        // property would not show here.
        Assert.Equal(Dump(fromTree), Dump(fromBytes));
        // Guards against a hollow pass, in which both routes yield equally empty models.
        Assert.True(fromBytes.levels!.Count > 0);
    }

    /// <summary>The result, or the failure with its type, message, trail and logged lines, as text.</summary>
    private static string Outcome(Func<object?> convert)
    {
        // One capture per run, disposed on return, so the lines of the first route do not mix with
        // those of the second.
        using var log = new LogCapture();
        try
        {
            return "ok " + Dump(convert());
        }
        catch (Exception e)
        {
            // Catches every exception type because the cases also raise FormatException and
            // OverflowException. The lines keep their logged order: a room key "a" gives a trail
            // of [rooms/a] and a log of [key=a | field name=rooms].
            return $"{e.GetType().Name}: {e.Message} at [{Deserializer.TrailOf(e)}] logged [{string.Join(" | ", log.Entries.Select(l => l.Message))}]";
        }
    }

    private static string Dump(object? value)
    {
        var text = new StringBuilder();
        Dump(value, text, 0);
        return text.ToString();
    }

    /// <summary>
    /// Recursively writes a value with its type names, so equal text means equal shape and types as
    /// well as values. A Place with x 4 and name hut becomes Place(x=Int32 4;name="hut";). The
    /// order of the cases matters: strings and dictionaries are enumerable too and must be matched
    /// before the general list case.
    /// </summary>
    private static void Dump(object? value, StringBuilder text, int depth)
    {
        // Bounds the recursion, so a cycle of references ends in a failed assertion instead of a
        // stack overflow, which would end the test process.
        Assert.True(depth < 40, "too deep to be a configuration");
        switch (value)
        {
            case null:
                text.Append("null");
                return;
            case string s:
                text.Append('"').Append(s).Append('"');
                return;
            // Matching IDictionary first yields DictionaryEntry items. As a plain sequence the
            // entries would be KeyValuePair structs, which have no public fields, and keys and
            // values would vanish from the dump. Entries are written in enumeration order, so a
            // different order counts as a difference.
            case IDictionary map:
                text.Append(value.GetType().Name).Append('{');
                foreach (DictionaryEntry entry in map)
                {
                    Dump(entry.Key, text, depth + 1);
                    text.Append(':');
                    Dump(entry.Value, text, depth + 1);
                    text.Append(',');
                }
                text.Append('}');
                return;
            case IEnumerable list:
                text.Append(value.GetType().Name).Append('[');
                foreach (object? element in list)
                {
                    Dump(element, text, depth + 1);
                    text.Append(',');
                }
                text.Append(']');
                return;
        }
        Type type = value.GetType();
        // decimal is not a primitive to reflection, so it is named separately; otherwise it would
        // fall through to the field dump and lose its value.
        if (type.IsPrimitive || type.IsEnum || value is decimal)
        {
            // The type name keeps a long 3 apart from a double 3, and the invariant culture keeps
            // the text independent of the machine's settings.
            text.Append(type.Name).Append(' ').Append(System.Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        text.Append(type.Name).Append('(');
        // Without DeclaredOnly, inherited public fields are included, so the base part of
        // MoreScalars is compared as well.
        foreach (FieldInfo field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            text.Append(field.Name).Append('=');
            Dump(field.GetValue(value), text, depth + 1);
            text.Append(';');
        }
        text.Append(')');
    }
}
