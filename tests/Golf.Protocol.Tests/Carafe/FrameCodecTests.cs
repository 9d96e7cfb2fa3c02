/*
 * Pins the byte layout and limits that FrameCodec keeps, and how a receiver has to call it. A
 * frame is three big-endian words and then the payload: the first word holds the total length
 * above a twelve-bit code, the next two the sequence number and the request number. A receiver
 * asks CanDecode whether a whole frame is buffered, calls Decode, and drops the number of bytes
 * reported through read. DecodeInChunks plays that loop, and Describe turns frames into text for
 * comparing.
 */
using Golf.Protocol;

namespace Golf.Protocol.Tests;

public class FrameCodecTests
{
    [Fact]
    public void Empty_notification_is_the_bare_twelve_byte_header()
    {
        var bytes = FrameCodec.Encode(new Frame(40, 1, 0, []));

        // The first word is 12 << 12 | 40, that is 0xC000 + 0x28. The length counts the header
        // itself, so an empty payload gives 12 and not 0.
        Assert.Equal(Convert.FromHexString("0000C02800000001" + "00000000"), bytes);
    }

    [Fact]
    public void Code_keeps_to_its_twelve_bits_and_length_to_the_rest()
    {
        var bytes = FrameCodec.Encode(new Frame(1000, 7, 9, [0xAB, 0xCD, 0xEF]));

        // total 15 = 0xF in the length bits, 0x3E8 in the code bits
        Assert.Equal(Convert.FromHexString("0000F3E8" + "00000007" + "00000009" + "ABCDEF"), bytes);
        var frame = FrameCodec.Decode(bytes, bytes.Length, out int read)!;
        Assert.Equal((1000, 7, 9, 15), (frame.code, frame.sequenceNo, frame.requestNo, read));
        Assert.Equal([0xAB, 0xCD, 0xEF], frame.payload);
    }

    [Theory]
    [InlineData(4095, int.MaxValue, int.MinValue)]
    [InlineData(0, -1, 1)]
    [InlineData(1, 0, 0)]
    public void Round_trip_keeps_every_header_value(int code, int sequenceNo, int requestNo)
    {
        var bytes = FrameCodec.Encode(new Frame(code, sequenceNo, requestNo, [1, 2]));

        var frame = FrameCodec.Decode(bytes, bytes.Length, out _)!;

        Assert.Equal((code, sequenceNo, requestNo), (frame.code, frame.sequenceNo, frame.requestNo));
    }

    [Fact]
    public void Largest_payload_fills_the_largest_frame_and_one_byte_more_is_refused()
    {
        // Twenty bits are left for the length, so a frame ends at 2^20 - 1 = 1,048,575 bytes, and
        // 12 of them are header.
        var largest = FrameCodec.Encode(new Frame(3, 1, 0, new byte[1_048_563]));
        Assert.Equal(1_048_575, largest.Length);
        Assert.True(FrameCodec.CanDecode(largest, largest.Length));
        Assert.Equal(1_048_563, FrameCodec.Decode(largest, largest.Length, out _)!.payload.Length);

        var error = Assert.Throws<ArgumentException>(() => FrameCodec.Encode(new Frame(3, 1, 0, new byte[1_048_564])));
        Assert.Equal("frame payload too long", error.Message);
    }

    /// <summary>
    /// 4096 is bit 12, the lowest length bit, so it would corrupt the length; -1 would set all the
    /// length bits.
    /// </summary>
    [Theory]
    [InlineData(4096)]
    [InlineData(-1)]
    public void Code_that_would_spill_into_the_length_is_refused(int code)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => FrameCodec.Encode(new Frame(code, 1, 0, [])));
    }

    [Fact]
    public void Missing_frame_is_an_argument_error()
    {
        Assert.Throws<ArgumentNullException>(() => FrameCodec.Encode(null!));
    }

    [Fact]
    public void Incomplete_input_cannot_be_decoded()
    {
        var bytes = FrameCodec.Encode(new Frame(5, 1, 0, [1, 2, 3, 4]));

        Assert.False(FrameCodec.CanDecode(bytes, 11));
        Assert.False(FrameCodec.CanDecode(bytes, 12));     // whole header, total 16 > 12 buffered
        Assert.False(FrameCodec.CanDecode(bytes, 15));
        Assert.True(FrameCodec.CanDecode(bytes, 16));
        // Fewer than 12 bytes give null and a read of 0, so a caller drops nothing and can wait
        // for more.
        Assert.Null(FrameCodec.Decode(bytes, 11, out int read));
        Assert.Equal(0, read);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    public void Header_declaring_less_than_itself_is_a_protocol_error(int total)
    {
        var bytes = new byte[12];
        FrameCodec.PutBytes(bytes, 0, 40 | (total << 12));

        // A false here would leave a receiver waiting for bytes that cannot mend the header; true
        // takes it on to Decode, which throws.
        Assert.True(FrameCodec.CanDecode(bytes, bytes.Length)); // whole enough to be reported
        Assert.Throws<CarafeProtocolException>(() => FrameCodec.Decode(bytes, bytes.Length, out _));
    }

    [Fact]
    public void Stream_of_frames_decodes_in_order_whatever_the_read_sizes()
    {
        var sent = new[]
        {
            new Frame(40, 1, 0, []),
            new Frame(1000, 2, 1, [9, 8, 7]),
            new Frame(4095, 3, 0, Enumerable.Range(0, 300).Select(i => (byte)i).ToArray()),
        };
        var stream = sent.SelectMany(FrameCodec.Encode).ToArray();

        // The stream is 12 + 15 + 312 = 339 bytes. Chunks of 1 and 5 split headers, 13 ends one
        // byte into the second frame, and the last size delivers all three frames at once.
        foreach (int chunk in new[] { 1, 5, 13, stream.Length })
        {
            var received = DecodeInChunks(stream, chunk);
            Assert.Equal(sent.Select(Describe), received.Select(Describe));
        }
    }

    [Fact]
    public void Offsets_decode_inside_a_larger_buffer()
    {
        var frame = FrameCodec.Encode(new Frame(8, 4, 2, [5, 6]));
        var buf = new byte[3 + frame.Length + 4];
        frame.CopyTo(buf, 3);

        Assert.True(FrameCodec.CanDecode(buf, 3, frame.Length));
        Assert.False(FrameCodec.CanDecode(buf, 3, frame.Length - 1));
        var decoded = FrameCodec.Decode(buf, 3, frame.Length, out int read)!;
        // The count in read starts at the frame's offset: 14, not 17.
        Assert.Equal((8, 4, 2, 14), (decoded.code, decoded.sequenceNo, decoded.requestNo, read));
    }

    [Fact]
    public void Word_helpers_are_big_endian_and_bounds_checked()
    {
        var buf = new byte[6];
        FrameCodec.PutBytes(buf, 2, 0x01020304);

        Assert.Equal(new byte[] { 0, 0, 1, 2, 3, 4 }, buf);
        Assert.Equal(0x01020304, FrameCodec.GetBytes(buf, 2));
        // A word at offset 3 needs bytes 3 to 6, and the buffer ends at 5.
        Assert.ThrowsAny<ArgumentException>(() => FrameCodec.PutBytes(buf, 3, 1));
        Assert.ThrowsAny<ArgumentException>(() => FrameCodec.GetBytes(buf, 3));
    }

    // The receiving loop of a session: bytes pile up at the start of one buffer, whole frames are
    // taken off the front and the rest moved down.
    private static List<Frame> DecodeInChunks(byte[] stream, int chunk)
    {
        var buffer = new byte[FrameCodec.MAX_LENGTH];
        int filled = 0;
        var frames = new List<Frame>();
        for (int at = 0; at < stream.Length; at += chunk)
        {
            int n = Math.Min(chunk, stream.Length - at);
            Array.Copy(stream, at, buffer, filled, n);
            filled += n;
            // One chunk can complete several frames, so this repeats until the rest is less than a
            // whole frame.
            while (FrameCodec.CanDecode(buffer, filled))
            {
                frames.Add(FrameCodec.Decode(buffer, filled, out int read)!);
                // Array.Copy handles overlapping ranges, so the remainder can slide down within
                // the same buffer.
                Array.Copy(buffer, read, buffer, 0, filled - read);
                filled -= read;
            }
        }
        Assert.Equal(0, filled);
        return frames;
    }

    /// <summary>
    /// Writing the payload as hex compares it by content, as in 1000/2/1/090807.
    /// </summary>
    private static string Describe(Frame f) => $"{f.code}/{f.sequenceNo}/{f.requestNo}/{Convert.ToHexString(f.payload)}";
}
