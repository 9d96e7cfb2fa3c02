using Google.Protobuf;

namespace Golf;

/// <summary>
/// A GUID as the 16 bytes the protocol carries it in: the standard binary layout, with the first
/// group of four bytes and the next two groups of two bytes little-endian and the last eight bytes
/// as they stand (the layout of <see cref="Guid.ToByteArray()"/>).
/// </summary>
public static class GuidMsg
{
    /// <summary>Byte length of a GUID on the wire.</summary>
    public const int Length = 16;

    /// <summary>The 16 bytes of the GUID.</summary>
    public static ByteString ToMsg(Guid guid)
    {
        Span<byte> bytes = stackalloc byte[Length];
        guid.TryWriteBytes(bytes);
        return ByteString.CopyFrom(bytes);
    }

    /// <summary>
    /// The GUID of 16 received bytes. Any other length is malformed input and an
    /// <see cref="ArgumentException"/>.
    /// </summary>
    public static Guid FromMsg(ByteString bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (!TryFromMsg(bytes, out Guid guid))
            throw new ArgumentException($"A GUID takes {Length} bytes, not {bytes.Length}.", nameof(bytes));
        return guid;
    }

    /// <summary>Reads a GUID from received bytes; false when they are not exactly 16.</summary>
    public static bool TryFromMsg(ByteString? bytes, out Guid guid)
    {
        if (bytes is null || bytes.Length != Length)
        {
            guid = Guid.Empty;
            return false;
        }
        guid = new Guid(bytes.Span);
        return true;
    }
}
