using System.Buffers;
using System.Runtime.CompilerServices;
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
///
/// Member names and short strings repeat throughout a configuration, so the parses of one thread share
/// one string per distinct short text, and small integers share their boxes: the tree holds immutable
/// values only.
/// </summary>
public static class JsonTree
{
    /// <summary>The deepest nesting of objects and arrays accepted.</summary>
    public const int MaxDepth = 64;

    private const int SharedTextMaxBytes = 24;
    private const int SmallIntegerCount = 1024;

    private static readonly JsonReaderOptions ReaderOptions = new() { MaxDepth = MaxDepth };
    private static readonly object[] SmallIntegers = Enumerable.Range(0, SmallIntegerCount).Select(i => (object)(long)i).ToArray();

    /// <summary>The tree of a JSON text.</summary>
    public static object? Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        byte[] buffer = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetByteCount(json));
        try
        {
            int length = Encoding.UTF8.GetBytes(json, buffer);
            return Parse(buffer.AsSpan(0, length));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>The tree of a UTF-8 JSON document.</summary>
    public static object? Parse(ReadOnlySpan<byte> utf8Json) => Read(utf8Json, static (ref Utf8JsonReader reader, Session session) => ReadValue(ref reader, session));

    /// <summary>Reads the value at the reader's current token; the session serves one document.</summary>
    public delegate T ValueReader<T>(ref Utf8JsonReader reader, Session session);

    /// <summary>
    /// What a reading of one document shares: its short texts. A reader of its own (straight into
    /// typed records, say) takes values, names and refusals from here, so it refuses what
    /// <see cref="Parse(ReadOnlySpan{byte})"/> refuses, with the same words and positions.
    /// </summary>
    public sealed class Session
    {
        internal readonly SharedTexts texts = SharedTexts.OfThisThread();
    }

    /// <summary>
    /// Reads one UTF-8 JSON document with read, which starts on the first token and must leave the
    /// reader on the last token of the value: refuses an empty document and text after the value,
    /// and turns the reader's own errors into <see cref="JsonTreeException"/>s, as a parse does.
    /// </summary>
    public static T Read<T>(ReadOnlySpan<byte> utf8Json, ValueReader<T> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        var reader = new Utf8JsonReader(utf8Json, ReaderOptions);
        var session = new Session();
        try
        {
            if (!reader.Read())
                throw new JsonTreeException("the document is empty", 1, 0);
            T root = read(ref reader, session);
            if (reader.Read())
                throw Failure(ref reader, "text follows the end of the document");
            return root;
        }
        catch (JsonException e)
        {
            // The reader's own errors (bad token, truncation, depth) carry their position.
            throw new JsonTreeException(JsonFault.Reason(e), Math.Max(1, JsonFault.Line(e)), JsonFault.Position(e), e);
        }
    }

    /// <summary>The tree of the value at the reader's current token, leaving the reader on its last token.</summary>
    public static object? ReadValue(ref Utf8JsonReader reader, Session session) => ReadValue(ref reader, session.texts);

    /// <summary>The text of the string or member name at the reader's current token.</summary>
    public static string ReadText(ref Utf8JsonReader reader, Session session) => session.texts.Get(ref reader);

    /// <summary>The refusal of a member name given twice in one object, once its second value has been read.</summary>
    public static JsonTreeException RepeatedMember(ref Utf8JsonReader reader, string name) => Failure(ref reader, $"the member \"{name}\" is repeated");

    /// <summary>Moves to the next token inside an object or array (where the end of the text is an error the reader raises).</summary>
    public static JsonTokenType Next(ref Utf8JsonReader reader) => NextToken(ref reader);

    /// <summary>
    /// The number at the reader's token where the tree would hold it as a <see cref="long"/>: written
    /// without a decimal point or exponent, and within range; false for any other token.
    /// </summary>
    public static bool TryGetInteger(ref Utf8JsonReader reader, out long value) =>
        TryGetNumber(ref reader, out bool isInteger, out value, out _) ? isInteger : ReaderInteger(ref reader, out value);

    /// <summary>The number at the reader's token as a finite <see cref="double"/>; false for any other token.</summary>
    public static bool TryGetFiniteDouble(ref Utf8JsonReader reader, out double value)
    {
        if (TryGetNumber(ref reader, out bool isInteger, out long integer, out value))
        {
            // A long converts to the nearest double, as the parser rounds the same digits.
            if (isInteger) value = integer;
            return true;
        }
        return ReaderDouble(ref reader, out value);
    }

    /// <summary>
    /// The number at the reader's token as the tree would hold it, in one reading: a long in integer
    /// (isInteger) or a finite double in real. False for any other token, and for the numbers only the
    /// general parser reads (exponents, long digit runs), which <see cref="TryGetInteger"/> and
    /// <see cref="TryGetFiniteDouble"/> then read.
    /// </summary>
    public static bool TryGetNumber(ref Utf8JsonReader reader, out bool isInteger, out long integer, out double real)
    {
        if (reader.TokenType != JsonTokenType.Number)
        {
            (isInteger, integer, real) = (false, 0, 0);
            return false;
        }
        PlainNumber.Kind kind = PlainNumber.Read(reader.ValueSpan, out integer, out real);
        isInteger = kind == PlainNumber.Kind.Integer;
        return kind != PlainNumber.Kind.Unread;
    }

    /// <summary>
    /// Whether an unescaped name is an int written the one plain way ("0", "7", "-12": no sign but a
    /// minus, no leading zero, no space), so that two names are the same name exactly when their values are equal.
    /// </summary>
    public static bool TryGetPlainInt(ReadOnlySpan<byte> name, out int value) => PlainNumber.TryPlainInt(name, out value);

    // The reader takes only plain integer digits: "1.0" and "1e3" are not read as integers.
    private static bool ReaderInteger(ref Utf8JsonReader reader, out long value)
    {
        value = 0;
        return reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out value);
    }

    private static bool ReaderDouble(ref Utf8JsonReader reader, out double value)
    {
        value = 0;
        return reader.TokenType == JsonTokenType.Number && reader.TryGetDouble(out value) && double.IsFinite(value);
    }

    private static object? ReadValue(ref Utf8JsonReader reader, SharedTexts texts)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                return ReadObject(ref reader, texts);
            case JsonTokenType.StartArray:
                return ReadArray(ref reader, texts);
            case JsonTokenType.String:
                return texts.Get(ref reader);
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

    // Most objects and arrays are small: their first members are gathered on the stack (a repeated
    // name found by a look along them) and the map or list made once at its size; a larger one goes
    // on in a map or list of its own, grown as it fills.
    private const int SmallContainer = 12;

    [InlineArray(SmallContainer)]
    private struct SmallMembers
    {
        private KeyValuePair<string, object?> first;
    }

    [InlineArray(SmallContainer)]
    private struct SmallElements
    {
        private object? first;
    }

    private static OrderedDictionary<string, object?> ReadObject(ref Utf8JsonReader reader, SharedTexts texts)
    {
        SmallMembers small = default;
        int count = 0;
        OrderedDictionary<string, object?>? members = null;
        while (NextToken(ref reader) != JsonTokenType.EndObject)
        {
            string name = texts.Get(ref reader);
            NextToken(ref reader);
            object? value = ReadValue(ref reader, texts);
            if (members is null)
            {
                for (int i = 0; i < count; i++)
                    if (string.Equals(small[i].Key, name))
                        throw RepeatedMember(ref reader, name);
                if (count < SmallContainer)
                {
                    small[count++] = new(name, value);
                    continue;
                }
                members = ObjectOf(small, count, 2 * SmallContainer);
            }
            if (!members.TryAdd(name, value))
                throw RepeatedMember(ref reader, name);
        }
        return members ?? ObjectOf(small, count, count);
    }

    private static OrderedDictionary<string, object?> ObjectOf(in SmallMembers small, int count, int capacity)
    {
        var members = new OrderedDictionary<string, object?>(capacity);
        for (int i = 0; i < count; i++)
            members.Add(small[i].Key, small[i].Value);
        return members;
    }

    private static List<object?> ReadArray(ref Utf8JsonReader reader, SharedTexts texts)
    {
        SmallElements small = default;
        int count = 0;
        List<object?>? elements = null;
        while (NextToken(ref reader) != JsonTokenType.EndArray)
        {
            object? value = ReadValue(ref reader, texts);
            if (elements is null)
            {
                if (count < SmallContainer)
                {
                    small[count++] = value;
                    continue;
                }
                elements = ArrayOf(small, count, 2 * SmallContainer);
            }
            elements.Add(value);
        }
        return elements ?? ArrayOf(small, count, count);
    }

    private static List<object?> ArrayOf(in SmallElements small, int count, int capacity)
    {
        var elements = new List<object?>(capacity);
        elements.AddRange(((ReadOnlySpan<object?>)small)[..count]);
        return elements;
    }

    private static object ReadNumber(ref Utf8JsonReader reader)
    {
        bool read = TryGetNumber(ref reader, out bool isInteger, out long integer, out double number);
        if (read ? isInteger : ReaderInteger(ref reader, out integer))
            return integer is >= 0 and < SmallIntegerCount ? SmallIntegers[integer] : integer;
        if (read || ReaderDouble(ref reader, out number))
            return number;
        throw Failure(ref reader, "a number out of range");
    }

    private static JsonTokenType NextToken(ref Utf8JsonReader reader)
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

    /// <summary>
    /// One string per distinct short text of a document: a small table indexed by a hash of the raw
    /// bytes, checked against the candidate before it is shared, replaced on a collision.
    /// </summary>
    internal sealed class SharedTexts
    {
        // The texts repeat from one document to the next as within one (a configuration loaded
        // again, the calls of one protocol), and a shared text is immutable: each thread keeps its
        // table, at most a few hundred short texts, rather than making one per document.
        [ThreadStatic]
        private static SharedTexts? ofThisThread;

        public static SharedTexts OfThisThread() => ofThisThread ??= new SharedTexts();

        // A text of plain ASCII is compared with its raw bytes directly; only the others keep a copy of
        // the bytes they came from. Either way a hit is a comparison rather than a transcoding.
        private readonly (string Text, byte[]? Raw)[] slots = new (string, byte[]?)[512];

        public string Get(ref Utf8JsonReader reader)
        {
            ReadOnlySpan<byte> raw = reader.ValueSpan;
            if (raw.Length > SharedTextMaxBytes || reader.ValueIsEscaped)
                return Text(ref reader);

            uint hash = 2166136261;
            foreach (byte b in raw)
                hash = (hash ^ b) * 16777619;
            ref (string Text, byte[]? Raw) slot = ref slots[hash & (uint)(slots.Length - 1)];
            if (slot.Text != null && (slot.Raw != null ? raw.SequenceEqual(slot.Raw) : Ascii.Equals(raw, slot.Text)))
                return slot.Text;
            string text = Text(ref reader);
            slot = (text, text.Length == raw.Length ? null : raw.ToArray());
            return text;
        }

        private static string Text(ref Utf8JsonReader reader)
        {
            // The reader checks a string's escapes and bytes only when it turns them into text.
            try
            {
                return reader.GetString()!;
            }
            catch (InvalidOperationException)
            {
                throw Failure(ref reader, "a string that is not valid text (a broken escape or byte)");
            }
        }
    }
}
