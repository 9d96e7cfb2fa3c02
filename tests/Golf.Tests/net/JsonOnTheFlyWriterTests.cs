/*
 * Pins the text that JsonOnTheFly.Stringify writes for records, scalars, lists, maps and parsed
 * trees, and checks that a written record parses back to the same values. Dog and Animal are the
 * sample records; their field order and initialisers are part of the expected results. Checks that
 * depend on number formatting go through UnderEachCulture, which repeats them under several
 * cultures and then restores the one it found.
 */
using System.Globalization;

namespace Golf.Tests;

/// <summary>
/// Test classes that name the same xunit collection do not run in parallel with each other.
/// </summary>
[Collection(JsonStateCollection.Name)]
public sealed class JsonOnTheFlyWriterTests
{
    public enum Colour { Red, Green }

    public class Animal
    {
        public string kind = "animal";
        public int legs = 4;
    }

    public sealed class Dog : Animal
    {
        public string name = "Rex";
        /// <summary>
        /// Left out of the written text, so a record read back shows whatever this initialiser
        /// gives.
        /// </summary>
        [Ignore] public string secret = "hidden";
        public Colour colour = Colour.Green;
        public List<int> tags = [1, 2];
        public Dictionary<string, bool> flags = new() { ["good"] = true };
        public Animal? friend;
        /// <summary>
        /// A property, not a field: the expected text below has no entry for it.
        /// </summary>
        public int Property { get; set; } = 3;
    }

    [Fact]
    public void Records_write_their_own_fields_first_then_inherited_ones_and_leave_out_ignored_ones()
    {
        // Dog's fields come in declaration order, then Animal's. The enum is written by name, and
        // a null field is written as null, not dropped.
        Assert.Equal(
            "{\"name\":\"Rex\",\"colour\":\"Green\",\"tags\":[1,2],\"flags\":{\"good\":true},\"friend\":null,\"kind\":\"animal\",\"legs\":4}",
            JsonOnTheFly.Stringify(new Dog()));
    }

    public static TheoryData<object?, string> Values => new()
    {
        { null, "null" },
        { 3, "3" },
        { -7L, "-7" },
        { uint.MaxValue, "4294967295" },
        { (short)-2, "-2" },
        { -5, "-5" },
        { long.MinValue, "-9223372036854775808" },
        { -1.5f, "-1.5" },
        { -2.25, "-2.25" },
        { -1e-20f, "-1E-20" },
        { (byte)255, "255" },
        { 1.5f, "1.5" },
        { 3f, "3" },
        { 1e20f, "1E+20" },
        { 0.1f, "0.1" },
        { 1.0 / 3, "0.333333333333333" },
        { 0.1, "0.1" },
        { true, "true" },
        { "tab\there", "\"tab\\there\"" },
        { "q\"b\\s/\b\f\n\r\u0001é", "\"q\\\"b\\\\s/\\b\\f\\n\\r\u0001é\"" },
        { new[] { "a", "b" }, "[\"a\",\"b\"]" },
        { new List<object?> { 1, null, new List<int>() }, "[1,null,[]]" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Values_are_written_compactly_with_a_point(object? value, string json)
    {
        UnderEachCulture(() => Assert.Equal(json, JsonOnTheFly.Stringify(value)));
    }

    // Cultures whose minus sign is U+2212 and whose decimal separator is a comma: what a player's
    // machine may run under, and what the written text must not depend on.
    private static readonly string[] Cultures = ["", "sv-SE", "nb-NO", "fi-FI", "de-DE"];

    private static void UnderEachCulture(Action check)
    {
        CultureInfo original = CultureInfo.CurrentCulture;
        try
        {
            // The empty name is the invariant culture.
            foreach (string name in Cultures)
            {
                CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
                check();
            }
        }
        finally
        {
            // Runs even when a check throws, so a failed assertion does not leave its culture to
            // later code.
            CultureInfo.CurrentCulture = original;
        }
    }

    [Fact]
    public void Maps_keep_their_order_and_refuse_keys_that_are_not_strings()
    {
        var body = new Dictionary<string, object?> { ["gameName"] = "g", ["levelName"] = "l", ["messageId"] = 0 };
        Assert.Equal("{\"gameName\":\"g\",\"levelName\":\"l\",\"messageId\":0}", JsonOnTheFly.Stringify(body));
        // An int key is refused with an exception; it is not turned into a string.
        Assert.Throws<JsonReadException>(() => JsonOnTheFly.Stringify(new Dictionary<int, int> { [1] = 1 }));
    }

    [Fact]
    public void Trees_write_back_to_equivalent_text()
    {
        // Already in the writer's compact form, so the round trip can be compared character by
        // character.
        const string json = "{\"a\":[1,2.5,\"x\\\"y\",true,false,null],\"b\":{\"c\":{}},\"d\":[]}";
        Assert.Equal(json, JsonOnTheFly.Stringify(JsonOnTheFly.Parse<JsonData>(json)));
    }

    [Fact]
    public void Written_records_read_back_to_the_same_values()
    {
        UnderEachCulture(() =>
        {
            // Negative numbers bring in the culture's minus sign, and the name needs escapes for
            // tab, quote and backslash.
            var dog = new Dog { name = "tab\t\"quoted\"\\", legs = -3, friend = new Animal { kind = "cat", legs = -1 }, tags = [-4, 5] };
            Dog back = JsonOnTheFly.Parse<Dog>(JsonOnTheFly.Stringify(dog))!;
            Assert.Equal((dog.name, dog.legs, dog.colour, "cat", -1), (back.name, back.legs, back.colour, back.friend!.kind, back.friend.legs));
            // The list read must replace the initialiser's [1, 2], not add to it.
            Assert.Equal([-4, 5], back.tags);
            Assert.True(back.flags["good"]);
            // The text holds no secret, so this value comes from the initialiser of the new Dog.
            Assert.Equal("hidden", back.secret);
        });
    }
}
