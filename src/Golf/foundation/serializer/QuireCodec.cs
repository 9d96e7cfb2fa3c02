/*
 * Converts values of one declared type to and from the snapshot bytes. QuireSerializer.CodecFor
 * picks a codec by type and caches it; collection codecs and compiled object bodies then call the
 * typed Write and Read, while callers holding only a runtime Type go through the boxed pair. The
 * codecs keep no per-value state, since the position lives in the writer or reader. Read must
 * therefore consume exactly the bytes Write produced, or every later value is misread.
 */
namespace Golf;

/// <summary>Reads and writes the values of one declared type.</summary>
internal abstract class QuireCodec
{
    /// <summary>The fewest bytes one value takes on the wire; bounds counts read from outside.</summary>
    public abstract int MinSize { get; }

    public abstract void WriteBoxed(QuireWriter writer, object? value);

    public abstract object? ReadBoxed(QuireReader reader);
}

/// <inheritdoc />
internal abstract class QuireCodec<T> : QuireCodec
{
    /// <summary>
    /// ObjectCodec finds Write and Read by name and parameter types through reflection, so a rename
    /// compiles but breaks its lookup.
    /// </summary>
    public abstract void Write(QuireWriter writer, T value);

    public abstract T Read(QuireReader reader);

    /// <summary>
    /// The cast unboxes to exactly T: a boxed int given to the long codec throws, as does null when
    /// T is a value type.
    /// </summary>
    public override void WriteBoxed(QuireWriter writer, object? value) => Write(writer, (T)value!);

    public override object? ReadBoxed(QuireReader reader) => Read(reader);
}

// The seven fixed kinds: no presence byte.

internal sealed class Int32Codec : QuireCodec<int>
{
    /// <summary>
    /// ObjectCodec calls the stream directly for int fields, bypassing this codec, so the wire form
    /// must stay the same in both places. The same holds for the other fixed kinds.
    /// </summary>
    public override int MinSize => 4;
    public override void Write(QuireWriter writer, int value) => writer.WriteInt32(value);
    public override int Read(QuireReader reader) => reader.ReadInt32();
}

internal sealed class UInt32Codec : QuireCodec<uint>
{
    public override int MinSize => 4;
    public override void Write(QuireWriter writer, uint value) => writer.WriteUInt32(value);
    public override uint Read(QuireReader reader) => reader.ReadUInt32();
}

internal sealed class Int64Codec : QuireCodec<long>
{
    public override int MinSize => 8;
    public override void Write(QuireWriter writer, long value) => writer.WriteInt64(value);
    public override long Read(QuireReader reader) => reader.ReadInt64();
}

internal sealed class UInt64Codec : QuireCodec<ulong>
{
    public override int MinSize => 8;
    public override void Write(QuireWriter writer, ulong value) => writer.WriteUInt64(value);
    public override ulong Read(QuireReader reader) => reader.ReadUInt64();
}

internal sealed class SingleCodec : QuireCodec<float>
{
    public override int MinSize => 4;
    public override void Write(QuireWriter writer, float value) => writer.WriteSingle(value);
    public override float Read(QuireReader reader) => reader.ReadSingle();
}

internal sealed class ByteCodec : QuireCodec<byte>
{
    public override int MinSize => 1;
    public override void Write(QuireWriter writer, byte value) => writer.WriteByte(value);
    public override byte Read(QuireReader reader) => reader.ReadByte();
}

internal sealed class BooleanCodec : QuireCodec<bool>
{
    public override int MinSize => 1;
    public override void Write(QuireWriter writer, bool value) => writer.WriteBoolean(value);
    public override bool Read(QuireReader reader) => reader.ReadBoolean();
}

/// <summary>Presence byte, varint UTF-8 byte count, the bytes.</summary>
internal sealed class StringCodec : QuireCodec<string?>
{
    /// <summary>
    /// A null string is the presence byte alone; an empty one takes two bytes, 1 and then a zero
    /// count.
    /// </summary>
    public override int MinSize => 1;

    public override void Write(QuireWriter writer, string? value)
    {
        if (value is null)
        {
            writer.WriteByte(0);
            return;
        }
        writer.WriteByte(1);
        writer.WriteStringBody(value);
    }

    /// <summary>
    /// Any non-zero presence byte counts as present.
    /// </summary>
    public override string? Read(QuireReader reader) => reader.ReadByte() == 0 ? null : reader.ReadStringBody();
}

/// <summary>The pair installed with <see cref="QuireSerializer.AddCustomType{T}"/> for T; replaced by a later install.</summary>
internal static class QuireCustomPair<T>
{
    /// <summary>
    /// Each T has its own static pair, looked up on every call, so codecs already cached or
    /// compiled into a body pick up a later install.
    /// </summary>
    public static Action<QuireWriter, T>? Writer;
    public static Func<QuireReader, T>? Reader;
}

/// <summary>Presence byte, then the installed writer's bytes; an absent value reads as the default.</summary>
internal sealed class CustomCodec<T> : QuireCodec<T>
{
    public override int MinSize => 1;

    public override void Write(QuireWriter writer, T value)
    {
        // Never true for a plain struct, which therefore always writes presence byte 1.
        if (value is null)
        {
            writer.WriteByte(0);
            return;
        }
        // Looked up before the presence byte goes out, so a missing pair fails without leaving a
        // stray 1 in the stream.
        Action<QuireWriter, T> write = QuireCustomPair<T>.Writer ?? throw Missing();
        writer.WriteByte(1);
        write(writer, value);
    }

    public override T Read(QuireReader reader)
    {
        if (reader.ReadByte() == 0)
            return default!;
        Func<QuireReader, T> read = QuireCustomPair<T>.Reader ?? throw Missing();
        return read(reader);
    }

    /// <summary>
    /// CodecFor accepts any struct that is not a built-in kind, installed or not, so a missing pair
    /// shows up only when a present value is written or read.
    /// </summary>
    private static InvalidOperationException Missing() =>
        new($"No custom pair is installed for {typeof(T).FullName}");
}
