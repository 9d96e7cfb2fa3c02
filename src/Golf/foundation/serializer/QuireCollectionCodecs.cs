/*
 * Carries arrays, lists and dictionaries as a presence byte, a count and the elements, delegating
 * each element to the codec of its declared type. Those codecs are resolved at construction, so an
 * unsupported element type fails before any byte is written or read. Reading checks the count
 * against the bytes left before it allocates, then fills the collection in stream order.
 */
namespace Golf;

/// <summary>Presence byte, i32 length, the elements. A negative length fails the read.</summary>
internal sealed class ArrayCodec<TElement> : QuireCodec<TElement[]?>
{
    /// <summary>
    /// Resolution recurses through nested collections: int[][] needs the int[] codec, which needs
    /// the int one. It stops at classes, because ObjectCodec looks up its fields only on first use,
    /// so a class may hold an array of itself.
    /// </summary>
    private readonly QuireCodec<TElement> element = QuireSerializer.CodecFor<TElement>();

    public override int MinSize => 1;

    public override void Write(QuireWriter writer, TElement[]? value)
    {
        if (value is null)
        {
            writer.WriteByte(0);
            return;
        }
        writer.WriteByte(1);
        // For the int array {7, 8} this gives 1, then 2, 7 and 8 as four bytes each: 13 bytes.
        writer.WriteInt32(value.Length);
        foreach (TElement item in value)
            element.Write(writer, item);
    }

    public override TElement[]? Read(QuireReader reader)
    {
        if (reader.ReadByte() == 0)
            return null;
        int length = reader.ReadInt32();
        if (length < 0)
            throw new InvalidDataException($"Negative array length {length}");
        // Must precede the allocation: a length of 1000 ints needs 4000 bytes, so with 40 left it
        // fails here.
        reader.EnsureCanHold(length, element.MinSize);
        var result = new TElement[length];
        for (int i = 0; i < length; i++)
            result[i] = element.Read(reader);
        return result;
    }
}

/// <summary>Presence byte, i32 count, the elements in index order. A negative count reads as empty.</summary>
internal sealed class ListCodec<TElement> : QuireCodec<List<TElement>?>
{
    private readonly QuireCodec<TElement> element = QuireSerializer.CodecFor<TElement>();

    public override int MinSize => 1;

    public override void Write(QuireWriter writer, List<TElement>? value)
    {
        if (value is null)
        {
            writer.WriteByte(0);
            return;
        }
        writer.WriteByte(1);
        writer.WriteInt32(value.Count);
        for (int i = 0; i < value.Count; i++)
            element.Write(writer, value[i]);
    }

    public override List<TElement>? Read(QuireReader reader)
    {
        if (reader.ReadByte() == 0)
            return null;
        // Clamping comes first because a negative count would pass EnsureCanHold and then make the
        // List constructor throw.
        int count = Math.Max(0, reader.ReadInt32());
        reader.EnsureCanHold(count, element.MinSize);
        var result = new List<TElement>(count);
        for (int i = 0; i < count; i++)
            result.Add(element.Read(reader));
        return result;
    }
}

/// <summary>
/// Presence byte, i32 count, then key and value of each pair in enumeration order. A negative count
/// reads as empty; a repeated or absent key fails the read.
/// </summary>
internal sealed class DictionaryCodec<TKey, TValue> : QuireCodec<Dictionary<TKey, TValue>?>
    where TKey : notnull
{
    private readonly QuireCodec<TKey> key = QuireSerializer.CodecFor<TKey>();
    private readonly QuireCodec<TValue> value = QuireSerializer.CodecFor<TValue>();

    public override int MinSize => 1;

    public override void Write(QuireWriter writer, Dictionary<TKey, TValue>? map)
    {
        if (map is null)
        {
            writer.WriteByte(0);
            return;
        }
        writer.WriteByte(1);
        writer.WriteInt32(map.Count);
        // Equal dictionaries filled in different orders may give different bytes, so don't compare
        // payloads to compare contents.
        foreach (KeyValuePair<TKey, TValue> pair in map)
        {
            key.Write(writer, pair.Key);
            value.Write(writer, pair.Value);
        }
    }

    public override Dictionary<TKey, TValue>? Read(QuireReader reader)
    {
        if (reader.ReadByte() == 0)
            return null;
        int count = Math.Max(0, reader.ReadInt32());
        // A pair of string key and int value takes at least 1 + 4 bytes, so 12 bytes left admit
        // two pairs but not three.
        reader.EnsureCanHold(count, key.MinSize + value.MinSize);
        // Uses the default key comparer; a custom one on the written dictionary is not carried
        // over.
        var result = new Dictionary<TKey, TValue>(count);
        for (int i = 0; i < count; i++)
        {
            TKey k = key.Read(reader) ?? throw new InvalidDataException("Absent dictionary key");
            // The value is read before the key is tested, and a repeat fails rather than
            // overwriting the earlier entry.
            if (!result.TryAdd(k, value.Read(reader)))
                throw new InvalidDataException($"Repeated dictionary key {k}");
        }
        return result;
    }
}
