/*
 * Checks that MessageCodec turns a message into payload bytes and back, through a class or a
 * descriptor, and holds payloads to MaxPayloadLength in both directions.
 */
using Com.Quillmoor.Plume.Golf.Messages;
using Google.Protobuf;

namespace Golf.Protocol.Tests;

public class MessageCodecTests
{
    private static readonly SendSnapshot Batch = new()
    {
        Time = { 1.5f, 2f },
        SequenceId = { 7, 300 },
        Payload = ByteString.CopyFrom(0xAB),
    };

    [Fact]
    public void Encoding_and_parsing_round_trip_by_class_and_by_descriptor()
    {
        byte[] bytes = MessageCodec.Encode(Batch);
        Assert.Equal(Batch.ToByteArray(), bytes);
        Assert.Equal(Batch, MessageCodec.Parse<SendSnapshot>(bytes));
        Assert.Equal(Batch, MessageCodec.Parse(SendSnapshot.Descriptor, bytes));
    }

    [Fact]
    public void Encoding_into_a_caller_buffer_writes_exactly_the_payload()
    {
        var buffer = new byte[64];
        buffer.AsSpan().Fill(0xEE);
        int length = MessageCodec.Encode(Batch, buffer);
        Assert.Equal(Batch.ToByteArray(), buffer[..length]);
        // The byte after the payload still has its fill value, so the encoder did not run on past
        // the length it returned.
        Assert.Equal(0xEE, buffer[length]);

        Assert.Throws<ArgumentException>(() => MessageCodec.Encode(Batch, new byte[length - 1]));
    }

    [Fact]
    public void A_payload_longer_than_a_frame_can_carry_is_refused_unread()
    {
        var tooLong = new byte[MessageCodec.MaxPayloadLength + 1];
        // A zero byte is no valid tag, so parsing this array would raise a protobuf error; the
        // range error shows that the length is checked first.
        Assert.Throws<ArgumentOutOfRangeException>(() => MessageCodec.Parse<Snapshot>(tooLong));
        Assert.Throws<ArgumentOutOfRangeException>(() => MessageCodec.Parse(Snapshot.Descriptor, tooLong));

        var huge = new Snapshot { Payload = ByteString.CopyFrom(new byte[MessageCodec.MaxPayloadLength]) };
        Assert.Throws<ArgumentOutOfRangeException>(() => MessageCodec.Encode(huge));

        // The payload field costs 4 bytes, one for its tag and three for its length, so this is
        // the longest that fits.
        var largest = new Snapshot { Payload = ByteString.CopyFrom(new byte[MessageCodec.MaxPayloadLength - 4]) };
        Assert.Equal(MessageCodec.MaxPayloadLength, MessageCodec.Encode(largest).Length);
    }
}
