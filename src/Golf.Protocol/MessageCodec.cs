using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Golf.Protocol;

/// <summary>
/// Encodes and parses message payloads within the size a frame can carry. Parsing refuses an
/// over-long payload before reading it; within the limit every allocation is bounded by the input
/// (lengths are checked against the remaining bytes before anything is reserved), and invalid input
/// ends in the library's <see cref="InvalidProtocolBufferException"/>.
/// </summary>
public static class MessageCodec
{
    /// <summary>The largest payload of one frame: a total frame of 2^20 - 1 bytes minus its 12-byte header.</summary>
    public const int MaxPayloadLength = (1 << 20) - 1 - 12;

    /// <summary>Parses a payload into a new message of class T.</summary>
    public static T Parse<T>(ReadOnlySpan<byte> payload) where T : IMessage<T>, new()
    {
        CheckLength(payload.Length);
        return ParserOf<T>.Instance.ParseFrom(payload);
    }

    /// <summary>Parses a payload into a new message of the class the descriptor names.</summary>
    public static IMessage Parse(MessageDescriptor descriptor, ReadOnlySpan<byte> payload)
    {
        ArgumentNullException.ThrowIfNull(descriptor);
        CheckLength(payload.Length);
        return descriptor.Parser.ParseFrom(payload);
    }

    /// <summary>The payload of a message as a new array.</summary>
    public static byte[] Encode(IMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        CheckLength(message.CalculateSize());
        return message.ToByteArray();
    }

    /// <summary>
    /// Writes the payload of a message into a caller's buffer and returns its length. A buffer
    /// shorter than <see cref="IMessage.CalculateSize"/> is an <see cref="ArgumentException"/>.
    /// </summary>
    public static int Encode(IMessage message, Span<byte> destination)
    {
        ArgumentNullException.ThrowIfNull(message);
        int size = message.CalculateSize();
        CheckLength(size);
        if (destination.Length < size)
            throw new ArgumentException($"The buffer holds {destination.Length} bytes; the message needs {size}.", nameof(destination));
        message.WriteTo(destination[..size]);
        return size;
    }

    private static void CheckLength(int length)
    {
        if (length > MaxPayloadLength)
            throw new ArgumentOutOfRangeException(nameof(length), length, $"A payload is at most {MaxPayloadLength} bytes.");
    }

    private static class ParserOf<T> where T : IMessage<T>, new()
    {
        public static readonly MessageParser<T> Instance = new(static () => new T());
    }
}
