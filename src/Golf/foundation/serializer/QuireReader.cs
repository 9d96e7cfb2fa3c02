using System.Buffers.Binary;
using System.Text;

namespace Golf;

/// <summary>
/// The input stream of the snapshot serializer over one payload. Every read checks the bytes left
/// first, and running out fails with <see cref="QuireSerializer.IncompleteObjectException"/>; nothing
/// is allocated for a length or count that the bytes left cannot hold. After a failure the reader
/// must be <see cref="Reset"/> before it is used again.
/// </summary>
public sealed class QuireReader
{
    private ReadOnlyMemory<byte> payload;
    private int position;

    public QuireReader() { }

    public QuireReader(ReadOnlyMemory<byte> payload) => Reset(payload);

    /// <summary>Bytes read so far.</summary>
    public int Position => position;

    /// <summary>The payload's length.</summary>
    public int Length => payload.Length;

    /// <summary>Bytes not yet read.</summary>
    public int Remaining => payload.Length - position;

    /// <summary>Nesting depth of the object being read, guarded against hostile depth.</summary>
    internal int Depth { get; set; }

    /// <summary>Starts over on a new payload.</summary>
    public void Reset(ReadOnlyMemory<byte> newPayload)
    {
        payload = newPayload;
        position = 0;
        Depth = 0;
    }

    public byte ReadByte() => Take(1)[0];

    /// <summary>Any non-zero byte is true.</summary>
    public bool ReadBoolean() => Take(1)[0] != 0;

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    public ulong ReadUInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

    public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    /// <summary>An unsigned 7-bit varint of at most five bytes.</summary>
    public uint ReadVarUInt32()
    {
        uint value = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = ReadByte();
            value |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
                return value;
        }
        throw new InvalidDataException("Malformed length: a varint longer than five bytes");
    }

    /// <summary>A varint UTF-8 byte count, then the bytes (no presence byte). Invalid UTF-8 becomes U+FFFD.</summary>
    public string ReadStringBody()
    {
        uint byteCount = ReadVarUInt32();
        if (byteCount > (uint)Remaining)
            throw new QuireSerializer.IncompleteObjectException();
        return byteCount == 0 ? string.Empty : Encoding.UTF8.GetString(Take((int)byteCount));
    }

    /// <summary>Sixteen bytes in the layout <see cref="QuireWriter.WriteGuid"/> writes.</summary>
    public Guid ReadGuid() => new(Take(16));

    /// <summary>
    /// Fails unless count elements of at least minElementSize bytes each fit in the bytes left, so
    /// that a count from outside never sizes an allocation larger than the payload.
    /// </summary>
    public void EnsureCanHold(int count, int minElementSize)
    {
        if ((long)count * minElementSize > Remaining)
            throw new QuireSerializer.IncompleteObjectException();
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (payload.Length - position < count)
            throw new QuireSerializer.IncompleteObjectException();
        ReadOnlySpan<byte> span = payload.Span.Slice(position, count);
        position += count;
        return span;
    }
}
