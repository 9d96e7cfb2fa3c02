/*
 * Feeds JSON text to JsonTree.Parse and checks the tree that comes back: objects as
 * OrderedDictionary, arrays as List, whole numbers as long and other numbers as double. Refused
 * input must surface as JsonTreeException with a message that tells where the fault is. The number
 * tests skip Parse and call JsonTree's token readers directly, comparing them with
 * Utf8JsonReader's own answers. For that, small helpers turn a number text into a token and then
 * into a short description, so that kind and value are compared in one string.
 */
using System.Text;
using System.Text.Json;
using Golf.Platform;

namespace Golf.Platform.Tests;

public sealed class JsonTreeTests
{
    [Fact]
    public void Values_take_the_plain_types_the_loader_expects()
    {
        var root = (OrderedDictionary<string, object?>)JsonTree.Parse(
            """
            {"int": -12, "big": 12345678901234567890, "fraction": 1.5, "exponent": 2e3, "text": "a\"b\u00e9",
             "yes": true, "no": false, "none": null, "list": [1, "x", [], {}]}
            """)!;

        Assert.Equal(-12L, root["int"]);
        // One more digit's worth than a long can hold (its maximum is 9223372036854775807), so the
        // value falls over to double instead of failing.
        Assert.Equal(12345678901234567890d, root["big"]);
        Assert.Equal(1.5d, root["fraction"]);
        // Whole in value but written with an exponent, so it stays a double and is not turned into
        // 2000L.
        Assert.Equal(2000d, root["exponent"]);
        Assert.Equal("a\"b\u00e9", root["text"]);
        Assert.Equal(true, root["yes"]);
        Assert.Equal(false, root["no"]);
        // A null member keeps its key; only the value is null.
        Assert.True(root.ContainsKey("none"));
        Assert.Null(root["none"]);
        var list = Assert.IsType<List<object?>>(root["list"]);
        Assert.Equal(1L, list[0]);
        Assert.Equal("x", list[1]);
        Assert.Empty(Assert.IsType<List<object?>>(list[2]));
        Assert.Empty(Assert.IsType<OrderedDictionary<string, object?>>(list[3]));
    }

    [Fact]
    public void Members_keep_document_order()
    {
        var root = (OrderedDictionary<string, object?>)JsonTree.Parse("""{"9": 0, "1": 0, "5": 0, "a": 0}""")!;

        // Sorting the names would give 1, 5, 9, a, so this fails if order is lost anywhere on the
        // way.
        Assert.Equal(["9", "1", "5", "a"], root.Keys);
    }

    [Theory]
    [InlineData("", "line 1, byte 0")]
    [InlineData("{\"rooms\": {\"1\": {\"id\": 1", "line 1")]
    [InlineData("{\"a\": 1}\n{\"b\": 2}", "line 2, byte 0")]
    [InlineData("{\"a\": 1, \"a\": 2}", "\"a\" is repeated")]
    [InlineData("{\"a\": 01}", "line 1")]
    [InlineData("{\n  \"a\": [1, 2,]\n}", "line 2")]
    [InlineData("{'a': 1}", "line 1")]
    [InlineData("{\"a\": \"\\uD800\"}", "byte 6")]
    [InlineData("{\"\\uDC00x\": 1}", "byte 1")]
    [InlineData("{\"a\":1,\"b\":2,\"c\":3,\"d\":4,\"e\":5,\"f\":6,\"g\":7,\"h\":8,\"i\":9,\"j\":10,\"k\":11,\"l\":12,\"a\":13}", "\"a\" is repeated")]
    [InlineData("{\"a\":1,\"b\":2,\"c\":3,\"d\":4,\"e\":5,\"f\":6,\"g\":7,\"h\":8,\"i\":9,\"j\":10,\"k\":11,\"l\":12,\"m\":13,\"n\":14,\"m\":15}", "\"m\" is repeated")]
    public void Malformed_documents_are_refused_with_the_place_of_the_fault(string json, string expected)
    {
        // Assert.Throws wants exactly this type, so a JsonException leaking out of the reader
        // fails the test.
        var failure = Assert.Throws<JsonTreeException>(() => JsonTree.Parse(json));

        Assert.Contains(expected, failure.Message);
        Assert.StartsWith("Malformed JSON at", failure.Message);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(40)]
    public void Objects_and_arrays_of_any_size_keep_every_member_in_order(int size)
    {
        // Names count down while values count up, so sorted names would show. Size 3 gives [{"m3":
        // 0,"m2": 1,"m1": 2}, ["e0","e1","e2"]] and size 0 gives [{}, []].
        var root = (List<object?>)JsonTree.Parse(
            "[{" + string.Join(",", Enumerable.Range(0, size).Select(i => $"\"m{size - i}\": {i}")) + "}, [" +
            string.Join(",", Enumerable.Range(0, size).Select(i => $"\"e{i}\"")) + "]]")!;

        var members = Assert.IsType<OrderedDictionary<string, object?>>(root[0]);
        Assert.Equal(Enumerable.Range(0, size).Select(i => $"m{size - i}"), members.Keys);
        // The cast goes through long because a boxed int does not equal the boxed long in the
        // tree.
        Assert.Equal(Enumerable.Range(0, size).Select(i => (object?)(long)i), members.Values);
        Assert.Equal(Enumerable.Range(0, size).Select(i => (object?)$"e{i}"), Assert.IsType<List<object?>>(root[1]));
    }

    [Fact]
    public void Nesting_beyond_the_limit_is_refused_rather_than_exhausting_the_stack()
    {
        // The limit is inclusive: MaxDepth brackets parse and one more is refused. A stack
        // overflow cannot be caught in .NET and would end the whole test run.
        string deep = new string('[', JsonTree.MaxDepth + 1) + new string(']', JsonTree.MaxDepth + 1);
        string deepest = new string('[', JsonTree.MaxDepth) + new string(']', JsonTree.MaxDepth);

        Assert.Throws<JsonTreeException>(() => JsonTree.Parse(deep));
        Assert.IsType<List<object?>>(JsonTree.Parse(deepest));
    }

    [Fact]
    public void Shared_short_texts_never_stand_in_for_a_different_text()
    {
        // Far more distinct short names than the sharing table has slots, so slots collide.
        string json = "{" + string.Join(",", Enumerable.Range(0, 3000).Select(i => $"\"k{i}\": \"v{i % 700}\"")) +
                      ", \"a\\u0062\": \"ab\", \"ab2\": \"a\\u0062\"}";

        var root = (OrderedDictionary<string, object?>)JsonTree.Parse(json)!;

        // Values repeat every 700 members, so k0 and k700 both hold "v0" while their names differ.
        for (int i = 0; i < 3000; i++)
            Assert.Equal($"v{i % 700}", root[$"k{i}"]);
        // The name was written with an escape for b and its value plainly; ab2 has it the other
        // way round. Both spellings must decode to the same text.
        Assert.Equal("ab", root["ab"]);
        Assert.Equal("ab", root["ab2"]);
        Assert.Equal(1000L, ((List<object?>)JsonTree.Parse("[1000, 1024, -1]")!)[0]);
    }

    /// <summary>
    /// The cases sit on edges: the largest and smallest long and the first value above, 2^53 + 1
    /// which a double cannot hold exactly, the largest finite double, and negative zero, which is a
    /// long when written -0 but a double when written -0.0.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-0")]
    [InlineData("-0.0")]
    [InlineData("7")]
    [InlineData("-12")]
    [InlineData("999999999999999999")]
    [InlineData("9223372036854775807")]
    [InlineData("-9223372036854775808")]
    [InlineData("9223372036854775808")]
    [InlineData("0.1")]
    [InlineData("33.33")]
    [InlineData("-0.23")]
    [InlineData("123456789012345")]
    [InlineData("1234567890123456")]
    [InlineData("0.000000000000000000001")]
    [InlineData("0.0000000000000000000001")]
    [InlineData("0.30000000000000004")]
    [InlineData("9007199254740993")]
    [InlineData("900719925474099.3")]
    [InlineData("1.7976931348623157e308")]
    [InlineData("2e3")]
    [InlineData("1E-5")]
    public void Numbers_read_as_the_reader_itself_reads_them(string number)
    {
        Assert.Equal(ReaderOwn(number), OursOf(number));
        Assert.Equal(ReaderOwn(number), OursInOneReading(number));
    }

    [Fact]
    public void Plain_decimals_read_as_the_reader_itself_reads_them()
    {
        // Digit runs of every length around the exact range, with and without fractions and signs.
        var random = new Random(58);
        // The fixed seed repeats the same texts on each run, so a failure can be reproduced.
        for (int i = 0; i < 20_000; i++)
        {
            var text = new StringBuilder();
            if (random.Next(4) == 0) text.Append('-');
            int whole = random.Next(1, 18);
            // A leading zero is allowed only when it is the sole whole digit, since JSON refuses
            // numbers such as 01.
            text.Append(random.Next(whole == 1 ? 0 : 1, 10));
            for (int d = 1; d < whole; d++) text.Append(random.Next(10));
            if (random.Next(3) > 0)
            {
                text.Append('.');
                // One to 23 fraction digits after one to 17 whole ones, which goes well past what
                // a double can hold exactly.
                int fraction = random.Next(1, 24);
                for (int d = 0; d < fraction; d++) text.Append(random.Next(10));
            }
            string number = text.ToString();
            Assert.True(ReaderOwn(number) == OursOf(number), number);
            Assert.True(ReaderOwn(number) == OursInOneReading(number), number);
        }
    }

    // What the tree makes of a number token: integer or double, and the double's exact bits.
    private static string OursOf(string number)
    {
        // The integer reading comes first because a text such as 7 would also read as a double,
        // and the description has to name the kind.
        var reader = TokenOf(number);
        if (JsonTree.TryGetInteger(ref reader, out long integer))
            return $"long {integer}";
        // Printing the bits in hex tells 0.0 from -0.0 and shows a difference in the last binary
        // place that rounding in a decimal print might hide.
        return JsonTree.TryGetFiniteDouble(ref reader, out double value) ? $"double {BitConverter.DoubleToInt64Bits(value):x}" : "refused";
    }

    // The same through the one reading the typed loader uses, falling back as it does.
    private static string OursInOneReading(string number)
    {
        var reader = TokenOf(number);
        // TryGetNumber may decline a number, and then the slower pair of calls decides. The tests
        // therefore demand only that an answer it does give is right.
        if (!JsonTree.TryGetNumber(ref reader, out bool isInteger, out long integer, out double value))
            return OursOf(number);
        return isInteger ? $"long {integer}" : $"double {BitConverter.DoubleToInt64Bits(value):x}";
    }

    private static string ReaderOwn(string number)
    {
        var reader = TokenOf(number);
        if (reader.TryGetInt64(out long integer))
            return $"long {integer}";
        // An overflowing number can read as infinity, which counts as refused here to match
        // TryGetFiniteDouble.
        return reader.TryGetDouble(out double value) && double.IsFinite(value) ? $"double {BitConverter.DoubleToInt64Bits(value):x}" : "refused";
    }

    private static Utf8JsonReader TokenOf(string number)
    {
        // The bytes are the complete input, so a bare number ends where they end and one Read
        // yields the finished token.
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(number));
        Assert.True(reader.Read());
        Assert.Equal(JsonTokenType.Number, reader.TokenType);
        return reader;
    }
}
