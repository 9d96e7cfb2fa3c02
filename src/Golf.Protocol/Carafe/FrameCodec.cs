using System.Buffers.Binary;

namespace Golf.Protocol;

/// <summary>
/// Turns frames into bytes and bytes into frames. A frame is a 12-byte header of three big-endian
/// words followed by the payload: word 0 holds the code in its low 12 bits and the total frame length
/// (header included) in its high 20 bits, then the sequence number, then the request number.
/// Frames follow each other on the stream with no gap. The codec has no state.
/// </summary>
public static class FrameCodec
{
    /// <summary>Header size in bytes.</summary>
    public const int FIXED_LENGTH = 12;

    /// <summary>Largest total frame size, header included: the largest value 20 bits hold.</summary>
    public const int MAX_LENGTH = (1 << 20) - 1;

    /// <summary>Largest payload that still fits one frame.</summary>
    public const int MAX_PAYLOAD_LENGTH = MAX_LENGTH - FIXED_LENGTH;

    /// <summary>Largest message code: the low 12 bits of word 0.</summary>
    public const int MAX_CODE = (1 << 12) - 1;

    public const string PayloadTooLongMessage = "frame payload too long";

    /// <summary>Encodes a frame into a new array of 12 + payload length bytes.</summary>
    /// <exception cref="ArgumentNullException">The frame or its payload is missing.</exception>
    /// <exception cref="ArgumentException">The payload is longer than <see cref="MAX_PAYLOAD_LENGTH"/>
    /// ("frame payload too long") or the code does not fit its 12 bits.</exception>
    public static byte[] Encode(Frame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(frame.payload, nameof(frame));
        CheckEncodable(frame.code, frame.payload.Length);
        var bytes = new byte[FIXED_LENGTH + frame.payload.Length];
        WriteHeader(bytes, frame.code, bytes.Length, frame.sequenceNo, frame.requestNo);
        frame.payload.CopyTo(bytes, FIXED_LENGTH);
        return bytes;
    }

    /// <summary>
    /// Refuses what <see cref="Encode"/> would refuse, so that a sender can reject a frame before it
    /// numbers or queues it. A code outside 0..4095 would spill into the length bits and corrupt the
    /// stream for every frame behind it, so it is refused as well.
    /// </summary>
    public static void CheckEncodable(int code, int payloadLength)
    {
        if (payloadLength > MAX_PAYLOAD_LENGTH)
            throw new ArgumentException(PayloadTooLongMessage);
        if ((uint)code > MAX_CODE)
            throw new ArgumentOutOfRangeException(nameof(code), code, $"frame code must be 0 to {MAX_CODE}");
    }

    /// <summary>Writes the 12-byte header at the start of <paramref name="destination"/>.</summary>
    public static void WriteHeader(Span<byte> destination, int code, int totalLength, int sequenceNo, int requestNo)
    {
        BinaryPrimitives.WriteUInt32BigEndian(destination, (uint)code | ((uint)totalLength << 12));
        BinaryPrimitives.WriteInt32BigEndian(destination[4..], sequenceNo);
        BinaryPrimitives.WriteInt32BigEndian(destination[8..], requestNo);
    }

    /// <summary>True when the first <paramref name="length"/> bytes of <paramref name="buf"/> hold at
    /// least one whole frame.</summary>
    public static bool CanDecode(byte[] buf, int length) => CanDecode(buf, 0, length);

    /// <summary>True when the <paramref name="length"/> bytes at <paramref name="offset"/> hold at
    /// least one whole frame (a header declaring less than 12 bytes counts as whole, so that
    /// <see cref="Decode(byte[], int, int, out int)"/> reports it).</summary>
    public static bool CanDecode(byte[] buf, int offset, int length)
    {
        if (length < FIXED_LENGTH)
            return false;
        return TotalLength(GetBytes(buf, offset)) <= length;
    }

    /// <summary>Decodes the frame at the start of the buffer; see
    /// <see cref="Decode(byte[], int, int, out int)"/>.</summary>
    public static Frame? Decode(byte[] buf, int length, out int read) => Decode(buf, 0, length, out read);

    /// <summary>
    /// Decodes the frame at <paramref name="offset"/>. With fewer than 12 bytes it returns null and
    /// sets <paramref name="read"/> to 0. It does not check that the whole frame is present: call
    /// <see cref="CanDecode(byte[], int, int)"/> first. The payload is copied out of the buffer.
    /// </summary>
    /// <exception cref="CarafeProtocolException">The header declares a total length below 12.</exception>
    public static Frame? Decode(byte[] buf, int offset, int length, out int read)
    {
        read = 0;
        if (length < FIXED_LENGTH)
            return null;
        uint word0 = (uint)GetBytes(buf, offset);
        int total = TotalLength((int)word0);
        if (total < FIXED_LENGTH)
            throw new CarafeProtocolException($"frame header declares {total} bytes, less than its own {FIXED_LENGTH}");
        int sequenceNo = GetBytes(buf, offset + 4);
        int requestNo = GetBytes(buf, offset + 8);
        var payload = buf.AsSpan(offset + FIXED_LENGTH, total - FIXED_LENGTH).ToArray();
        read = total;
        return new Frame((int)(word0 & MAX_CODE), sequenceNo, requestNo, payload);
    }

    /// <summary>Writes a 32-bit value big-endian at the offset (bounds-checked).</summary>
    public static void PutBytes(byte[] buf, int offset, int value) =>
        BinaryPrimitives.WriteInt32BigEndian(buf.AsSpan(offset, 4), value);

    /// <summary>Reads a 32-bit big-endian value at the offset (bounds-checked).</summary>
    public static int GetBytes(byte[] buf, int offset) =>
        BinaryPrimitives.ReadInt32BigEndian(buf.AsSpan(offset, 4));

    private static int TotalLength(int word0) => (int)((uint)word0 >> 12);
}
