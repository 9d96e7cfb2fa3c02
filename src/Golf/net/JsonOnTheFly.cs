using System.Collections;
using System.Globalization;
using System.Text;

namespace Golf;

/// <summary>
/// The game's own JSON reader and writer. <see cref="Parse{T}"/> reads a document straight into
/// objects of the target type (no intermediate tree; unknown members are skipped, not stored), or
/// into a <see cref="JsonData"/> tree when the target is <see cref="JsonData"/> or object;
/// <see cref="Convert{T}"/> turns such a tree into typed objects; <see cref="Stringify"/> writes
/// objects as JSON. Records are matched to members by exact public field name.
/// <para>
/// All state is static (one input, one cursor, one text buffer shared by reader and writer), so only
/// one read or write may run at a time, on the game thread; a constructor or field setter must not
/// start another. Failures throw (<see cref="JsonReadException"/>, or the runtime's conversion errors)
/// and leave the cursor where reading stopped.
/// </para>
/// </summary>
public static partial class JsonOnTheFly
{
    // A reader that keeps asking for white space at the same cursor has stopped advancing (for
    // instance a number expected where a letter stands: it reads as 0 and consumes nothing).
    private const int StuckLimit = 6;
    private const int ContextLength = 20;

    /// <summary>Deepest nesting of values read or skipped; deeper input fails instead of exhausting the stack.</summary>
    public const int MaxDepth = 64;

    private static string str = "";
    private static int ct;
    private static readonly StringBuilder sb = new();
    private static Type? currentClass;
    // The member name most recently read. A name without escapes is kept as a span of the input, so
    // that matching it against a record's fields allocates nothing; it becomes text only for errors.
    private static string? currentKeyText;
    private static int currentKeyStart = -1;
    private static int currentKeyLength;
    private static bool currentKeySkipped;
    private static int lastCallPosition = -1;
    private static int alarm;
    private static int depth;

    /// <summary>
    /// Reads the value at the start of json (after white space) as a T; null stays null. Text after
    /// the value is not examined.
    /// </summary>
    public static T? Parse<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        str = json;
        ct = 0;
        // The stuck guard and the error context describe this document only.
        lastCallPosition = -1;
        alarm = 0;
        depth = 0;
        currentClass = null;
        SetKey("", skipped: false);
        SkipWhiteSpace();
        object? value = ReadValue(JsonShape.Of(typeof(T)));
        return value is null ? default : (T)value;
    }

    private static char Peek()
    {
        if ((uint)ct >= (uint)str.Length) throw ParseError();
        return str[ct];
    }

    private static void Expect(char c)
    {
        if (Peek() != c) throw ParseError();
    }

    private static bool IsDigit(char c) => (uint)(c - '0') <= 9;

    private static void SkipWhiteSpace()
    {
        if (ct == lastCallPosition && ++alarm >= StuckLimit)
            throw new JsonReadException("Stuck " + ct.ToString(CultureInfo.InvariantCulture));
        lastCallPosition = ct;
        while (ct < str.Length && str[ct] is ' ' or '\n' or '\r' or '\t') ct++;
    }

    private static void SetKey(string key, bool skipped)
    {
        currentKeyText = key;
        currentKeyStart = -1;
        currentKeySkipped = skipped;
    }

    private static string CurrentKey =>
        currentKeyText ?? (currentKeyStart >= 0 ? str.Substring(currentKeyStart, currentKeyLength) : "");

    private static JsonReadException ParseError()
    {
        int start = Math.Min(Math.Max(0, ct - ContextLength), str.Length);
        int length = Math.Min(ContextLength, str.Length - start);
        string key = currentKeySkipped ? "Skipped: " + CurrentKey : CurrentKey;
        return new JsonReadException(
            "Parse error " + (currentClass?.Name ?? "") + ", " + key + ", context:\n" + str.Substring(start, length));
    }

    // The readers recurse once per level of nesting: each level is counted, and a failure leaves the
    // count to the next Parse, which resets it.
    private static void Enter()
    {
        if (++depth > MaxDepth)
            throw new JsonReadException("Nesting deeper than " + MaxDepth.ToString(CultureInfo.InvariantCulture) +
                                        " levels at " + ct.ToString(CultureInfo.InvariantCulture));
    }

    private static object? ReadValue(JsonShape shape)
    {
        Enter();
        object? value = ReadValueAt(shape);
        depth--;
        return value;
    }

    private static object? ReadValueAt(JsonShape shape)
    {
        char c = Peek();
        if (c == 'n')
        {
            ct += 4;
            return null;
        }
        bool quoted = c == '"';
        switch (shape.What)
        {
            case JsonShape.Kind.String: return ReadString();
            case JsonShape.Kind.Int: return quoted ? int.Parse(ReadString(), CultureInfo.InvariantCulture) : unchecked((int)ReadDigits(signed: true));
            case JsonShape.Kind.Long: return quoted ? long.Parse(ReadString(), CultureInfo.InvariantCulture) : unchecked((long)ReadDigits(signed: true));
            case JsonShape.Kind.UInt: return ReadUInt(quoted);
            case JsonShape.Kind.ULong: return quoted ? ulong.Parse(ReadString(), CultureInfo.InvariantCulture) : ReadDigits(signed: false);
            case JsonShape.Kind.Short: return unchecked((short)(quoted ? int.Parse(ReadString(), CultureInfo.InvariantCulture) : (int)ReadDigits(signed: true)));
            case JsonShape.Kind.UShort: return unchecked((ushort)ReadUInt(quoted));
            case JsonShape.Kind.Byte: return unchecked((byte)ReadUInt(quoted));
            case JsonShape.Kind.Bool: return ReadBool(c);
            // Quoted numbers come from the same documents as bare ones: the device's decimal comma must
            // not turn "2.5" into 25.
            case JsonShape.Kind.Float: return quoted ? float.Parse(ReadString(), CultureInfo.InvariantCulture) : ReadSingle();
            case JsonShape.Kind.Double: return quoted ? double.Parse(ReadString(), CultureInfo.InvariantCulture) : (double)ReadSingle();
            case JsonShape.Kind.List: return ReadList(shape);
            case JsonShape.Kind.Map: return ReadMap(shape);
            case JsonShape.Kind.Enum: return ParseEnum(shape.Type, ReadString());
            case JsonShape.Kind.Untyped: return ReadUntypedAs(shape.Type);
            default: return ReadRecord(shape);
        }
    }

    private static uint ReadUInt(bool quoted) =>
        quoted ? uint.Parse(ReadString(), CultureInfo.InvariantCulture) : unchecked((uint)ReadDigits(signed: false));

    /// <summary>
    /// An optional "-" (when signed), then decimal digits accumulated without an overflow check, so
    /// that a value too large for the target wraps. No digits read as 0 and consume nothing.
    /// </summary>
    private static ulong ReadDigits(bool signed)
    {
        bool negative = false;
        if (signed && Peek() == '-')
        {
            negative = true;
            ct++;
        }
        ulong value = 0;
        for (char c = Peek(); IsDigit(c); c = Peek())
        {
            value = unchecked(value * 10 + (uint)(c - '0'));
            ct++;
        }
        return negative ? unchecked(0 - value) : value;
    }

    private static bool ReadBool(char c)
    {
        switch (c)
        {
            case '"': return ReadString() == "true";
            case 't': ct += 4; return true;
            case 'f': ct += 5; return false;
            default: throw ParseError();
        }
    }

    /// <summary>
    /// Scans the longest number span at the cursor: optional "-", digits, optionally "." and digits,
    /// optionally an exponent. Reaching the end of the input inside the span is an error.
    /// </summary>
    private static void ScanNumber()
    {
        if (Peek() == '-') ct++;
        while (IsDigit(Peek())) ct++;
        if (Peek() == '.')
        {
            ct++;
            while (IsDigit(Peek())) ct++;
        }
        if (Peek() is 'e' or 'E')
        {
            ct++;
            if (Peek() is '-' or '+') ct++;
            while (IsDigit(Peek())) ct++;
        }
    }

    /// <summary>A number span read in single precision with the invariant format (a point as separator).</summary>
    private static float ReadSingle()
    {
        int start = ct;
        ScanNumber();
        if (!float.TryParse(str.AsSpan(start, ct - start), NumberStyles.Float, CultureInfo.InvariantCulture, out float value))
            throw ParseError();
        return value;
    }

    /// <summary>
    /// A quoted string. After a backslash, n r t b f a stand for their control characters and any other
    /// character stands for itself ("\u" gives a plain "u": no hex escapes).
    /// </summary>
    private static string ReadString()
    {
        Expect('"');
        ct++;
        int start = ct;
        int stop = str.AsSpan(start).IndexOfAny('"', '\\');
        if (stop < 0)
        {
            ct = str.Length;
            throw ParseError();
        }
        if (str[start + stop] == '"')
        {
            ct = start + stop + 1;
            return str.Substring(start, stop);
        }
        sb.Clear();
        sb.Append(str, start, stop);
        ct = start + stop;
        while (true)
        {
            char c = Peek();
            ct++;
            if (c == '"') return sb.ToString();
            if (c == '\\')
            {
                char escaped = Peek();
                ct++;
                sb.Append(escaped switch
                {
                    'n' => '\n',
                    'r' => '\r',
                    't' => '\t',
                    'b' => '\b',
                    'f' => '\f',
                    'a' => '\a',
                    _ => escaped,
                });
            }
            else
            {
                sb.Append(c);
            }
        }
    }

    private static void SkipString()
    {
        Expect('"');
        ct++;
        while (true)
        {
            char c = Peek();
            ct++;
            if (c == '"') return;
            if (c == '\\') ct++;
        }
    }

    /// <summary>A member's key, the colon and the white space around it; the cursor ends on the value.</summary>
    private static string ReadMemberKey(bool skipped)
    {
        string key = ReadString();
        SetKey(key, skipped);
        SkipWhiteSpace();
        Expect(':');
        ct++;
        SkipWhiteSpace();
        return key;
    }

    /// <summary>
    /// A member name that becomes the current key, the colon and the white space around it; the
    /// cursor ends on the value. The name is returned as a span of the input when it has no escapes.
    /// </summary>
    private static ReadOnlySpan<char> ReadKeyInPlace(bool skipped)
    {
        Expect('"');
        int start = ct + 1;
        int stop = str.AsSpan(start).IndexOfAny('"', '\\');
        ReadOnlySpan<char> key;
        if (stop >= 0 && str[start + stop] == '"')
        {
            ct = start + stop + 1;
            currentKeyText = null;
            currentKeyStart = start;
            currentKeyLength = stop;
            currentKeySkipped = skipped;
            key = str.AsSpan(start, stop);
        }
        else
        {
            string text = ReadString();
            SetKey(text, skipped);
            key = text;
        }
        SkipWhiteSpace();
        Expect(':');
        ct++;
        SkipWhiteSpace();
        return key;
    }

    private static IList ReadList(JsonShape shape)
    {
        Expect('[');
        var list = (IList)shape.Create();
        JsonShape element = JsonShape.Of(shape.Element!);
        ct++;
        while (true)
        {
            SkipWhiteSpace();
            char c = Peek();
            if (c == ']')
            {
                ct++;
                return list;
            }
            if (c == ',')
            {
                ct++;
                continue;
            }
            list.Add(ReadValue(element));
        }
    }

    private static IDictionary ReadMap(JsonShape shape)
    {
        if (shape.Key != typeof(string)) throw new JsonReadException("Only string can be used as keys");
        Expect('{');
        var map = (IDictionary)shape.Create();
        JsonShape value = JsonShape.Of(shape.Element!);
        ct++;
        while (true)
        {
            SkipWhiteSpace();
            char c = Peek();
            if (c == '}')
            {
                ct++;
                return map;
            }
            if (c == ',')
            {
                ct++;
                continue;
            }
            string key = ReadMemberKey(skipped: false);
            map.Add(key, ReadValue(value));
        }
    }

    private static object ReadRecord(JsonShape shape)
    {
        currentClass = shape.Type;
        object record = shape.Create();
        Expect('{');
        ct++;
        while (true)
        {
            SkipWhiteSpace();
            char c = Peek();
            if (c == '}')
            {
                ct++;
                return record;
            }
            if (c == ',')
            {
                ct++;
                continue;
            }
            ReadOnlySpan<char> key = ReadKeyInPlace(skipped: false);
            if (shape.FieldLookup.TryGetValue(key, out System.Reflection.FieldInfo? field))
            {
                field.SetValue(record, ReadValue(JsonShape.Of(field.FieldType)));
            }
            else
            {
                currentKeySkipped = true;
                SkipValue();
            }
        }
    }

    private static object? ReadUntypedAs(Type type)
    {
        JsonData? node = ReadUntyped();
        if (node is null || type.IsInstanceOfType(node)) return node;
        throw new JsonReadException("Expected " + type.Name + ", found " + node.GetType().Name);
    }

    private static JsonData? ReadUntyped()
    {
        Enter();
        JsonData? node = ReadUntypedAt();
        depth--;
        return node;
    }

    private static JsonData? ReadUntypedAt()
    {
        currentClass = typeof(object);
        char c = Peek();
        switch (c)
        {
            case '"':
                return new JsonString(ReadString());
            case '[':
            {
                var array = new JsonArray();
                ct++;
                while (true)
                {
                    SkipWhiteSpace();
                    c = Peek();
                    if (c == ']')
                    {
                        ct++;
                        return array;
                    }
                    if (c == ',') ct++;
                    else array.Add(ReadUntyped());
                }
            }
            case '{':
            {
                var dictionary = new JsonDictionary();
                ct++;
                while (true)
                {
                    SkipWhiteSpace();
                    c = Peek();
                    if (c == '}')
                    {
                        ct++;
                        return dictionary;
                    }
                    if (c == ',') ct++;
                    else dictionary.Add(ReadMemberKey(skipped: false), ReadUntyped());
                }
            }
            case 't':
                ct += 4;
                return new JsonBool(true);
            case 'f':
                ct += 5;
                return new JsonBool(false);
            case 'n':
                ct += 4;
                return null;
            default:
                if (c == '-' || c == '.' || IsDigit(c)) return new JsonNumber(ReadSingle());
                throw ParseError();
        }
    }

    /// <summary>Skips the value at the cursor (an unknown member of a record) without storing it.</summary>
    private static void SkipValue()
    {
        Enter();
        SkipValueAt();
        depth--;
    }

    private static void SkipValueAt()
    {
        char c = Peek();
        switch (c)
        {
            case '"':
                SkipString();
                return;
            case '[':
                ct++;
                while (true)
                {
                    SkipWhiteSpace();
                    c = Peek();
                    if (c == ']')
                    {
                        ct++;
                        return;
                    }
                    if (c == ',') ct++;
                    else SkipValue();
                }
            case '{':
                ct++;
                while (true)
                {
                    SkipWhiteSpace();
                    c = Peek();
                    if (c == '}')
                    {
                        ct++;
                        return;
                    }
                    if (c == ',') ct++;
                    else
                    {
                        ReadKeyInPlace(skipped: true);
                        SkipValue();
                    }
                }
            case 't' or 'n':
                ct += 4;
                return;
            case 'f':
                ct += 5;
                return;
            default:
                if (c == '-' || c == '.' || IsDigit(c))
                {
                    ScanNumber();
                    return;
                }
                throw ParseError();
        }
    }

    /// <summary>An enumeration value by its exact member name (numbers and unknown names are refused).</summary>
    private static object ParseEnum(Type type, string name)
    {
        if (Array.IndexOf(Enum.GetNames(type), name) < 0)
            throw new JsonReadException("Unknown " + type.Name + " value \"" + name + "\"");
        return Enum.Parse(type, name);
    }
}
