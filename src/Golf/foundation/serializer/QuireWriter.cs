using System.Buffers.Binary;
using System.Text;

namespace Golf;

/// <summary>
/// The output stream of the snapshot serializer: a growable byte buffer, little-endian throughout.
/// <see cref="Reset"/> keeps the buffer, so a writer reused every frame allocates only while it grows.
/// </summary>
public sealed class QuireWriter
{
    private byte[] buffer;
    private int position;

    public QuireWriter(int initialCapacity = 256)
    {
        buffer = new byte[Math.Max(16, initialCapacity)];
    }

    /// <summary>Number of bytes written since the last reset.</summary>
    public int Length => position;

    /// <summary>The bytes written since the last reset; valid until the next write or reset.</summary>
    public ReadOnlySpan<byte> WrittenSpan => buffer.AsSpan(0, position);

    /// <summary>The bytes written since the last reset; valid until the next write or reset.</summary>
    public ReadOnlyMemory<byte> WrittenMemory => buffer.AsMemory(0, position);

    /// <summary>Nesting depth of the object being written, guarded against cycles.</summary>
    internal int Depth { get; set; }

    /// <summary>Forgets what was written and keeps the buffer.</summary>
    public void Reset()
    {
        position = 0;
        Depth = 0;
    }

    /// <summary>A copy of the bytes written since the last reset.</summary>
    public byte[] ToArray() => WrittenSpan.ToArray();

    public void WriteByte(byte value) => Reserve(1)[0] = value;

    public void WriteBoolean(bool value) => Reserve(1)[0] = value ? (byte)1 : (byte)0;

    public void WriteInt32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);

    public void WriteUInt32(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Reserve(4), value);

    public void WriteInt64(long value) => BinaryPrimitives.WriteInt64LittleEndian(Reserve(8), value);

    public void WriteUInt64(ulong value) => BinaryPrimitives.WriteUInt64LittleEndian(Reserve(8), value);

    public void WriteSingle(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);

    /// <summary>An unsigned 7-bit varint: low seven bits first, the high bit set on all but the last byte.</summary>
    public void WriteVarUInt32(uint value)
    {
        while (value >= 0x80)
        {
            WriteByte((byte)(value | 0x80));
            value >>= 7;
        }
        WriteByte((byte)value);
    }

    /// <summary>The UTF-8 byte count as a varint, then the bytes (no presence byte).</summary>
    public void WriteStringBody(string value)
    {
        int byteCount = Encoding.UTF8.GetByteCount(value);
        WriteVarUInt32((uint)byteCount);
        Encoding.UTF8.GetBytes(value, Reserve(byteCount));
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Reserve(bytes.Length));

    /// <summary>The GUID's 16 bytes: the first three groups little-endian, the last eight in text order.</summary>
    public void WriteGuid(Guid value) => value.TryWriteBytes(Reserve(16));

    private Span<byte> Reserve(int count)
    {
        if (buffer.Length - position < count)
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, position + count));
        Span<byte> span = buffer.AsSpan(position, count);
        position += count;
        return span;
    }
}
