using System.Text;
using System.Text.Json;

namespace Golf.Platform;

/// <summary>
/// Reads a JSON document into an untyped tree of plain .NET values: an object becomes an
/// <see cref="OrderedDictionary{TKey,TValue}"/> of string to value in document order, an array a
/// <see cref="List{T}"/> of values, a number written without a decimal point or exponent a
/// <see cref="long"/> (a larger one a <see cref="double"/>), any other number a <see cref="double"/>,
/// then <see cref="string"/>, <see cref="bool"/> and null.
///
/// The document must be exactly one JSON value (white space around it is allowed); malformed or
/// truncated text, text after the value, a repeated member name and nesting deeper than
/// <see cref="MaxDepth"/> are refused with a <see cref="JsonTreeException"/> naming the line and
/// position. Safe to call from any thread.
/// </summary>
public static class JsonTree
{
    /// <summary>The deepest nesting of objects and arrays accepted.</summary>
    public const int MaxDepth = 64;

    private static readonly JsonReaderOptions ReaderOptions = new() { MaxDepth = MaxDepth };

    /// <summary>The tree of a JSON text.</summary>
    public static object? Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return Parse(Encoding.UTF8.GetBytes(json));
    }

    /// <summary>The tree of a UTF-8 JSON document.</summary>
    public static object? Parse(ReadOnlySpan<byte> utf8Json)
    {
        var reader = new Utf8JsonReader(utf8Json, ReaderOptions);
        try
        {
            if (!reader.Read())
                throw new JsonTreeException("the document is empty", 1, 0);
            object? root = ReadValue(ref reader);
            if (reader.Read())
                throw Failure(ref reader, "text follows the end of the document");
            return root;
        }
        catch (JsonException e)
        {
            // The reader's own errors (bad token, truncation, depth) carry their position.
            throw new JsonTreeException(Reason(e), (e.LineNumber ?? 0) + 1, e.BytePositionInLine ?? 0, e);
        }
    }

    private static object? ReadValue(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                return ReadObject(ref reader);
            case JsonTokenType.StartArray:
                return ReadArray(ref reader);
            case JsonTokenType.String:
                return reader.GetString();
            case JsonTokenType.Number:
                return ReadNumber(ref reader);
            case JsonTokenType.True:
                return true;
            case JsonTokenType.False:
                return false;
            case JsonTokenType.Null:
                return null;
            default:
                throw Failure(ref reader, $"unexpected {reader.TokenType}");
        }
    }

    private static OrderedDictionary<string, object?> ReadObject(ref Utf8JsonReader reader)
    {
        var members = new OrderedDictionary<string, object?>();
        while (Next(ref reader) != JsonTokenType.EndObject)
        {
            string name = reader.GetString()!;
            Next(ref reader);
            object? value = ReadValue(ref reader);
            if (!members.TryAdd(name, value))
                throw Failure(ref reader, $"the member \"{name}\" is repeated");
        }
        return members;
    }

    private static List<object?> ReadArray(ref Utf8JsonReader reader)
    {
        var elements = new List<object?>();
        while (Next(ref reader) != JsonTokenType.EndArray)
            elements.Add(ReadValue(ref reader));
        return elements;
    }

    private static object ReadNumber(ref Utf8JsonReader reader)
    {
        // The document is one span, so a token's bytes are always in ValueSpan.
        ReadOnlySpan<byte> text = reader.ValueSpan;
        if (text.IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0 && reader.TryGetInt64(out long integer))
            return integer;
        if (reader.TryGetDouble(out double number) && double.IsFinite(number))
            return number;
        throw Failure(ref reader, "a number out of range");
    }

    private static JsonTokenType Next(ref Utf8JsonReader reader)
    {
        // Within an object or array the reader either yields a token or throws on truncation.
        reader.Read();
        return reader.TokenType;
    }

    private static JsonTreeException Failure(ref Utf8JsonReader reader, string reason)
    {
        // Utf8JsonReader tracks lines only inside its exceptions; the byte offset is exact.
        return new JsonTreeException(reason, 0, reader.TokenStartIndex);
    }

    private static string Reason(JsonException e)
    {
        // The reader's message ends with its own " LineNumber: n | BytePositionInLine: m." tail.
        string message = e.Message;
        int tail = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return tail > 0 ? message[..tail].TrimEnd() : message;
    }
}
