/*
 * Feeds damaged input to the message parsers and checks that they fail in a controlled way. One
 * theory runs random, truncated and bit-flipped bytes through MessageCodec.Parse for each message
 * in Schemas. The other tests build input by hand, mostly with ClaimLength, whose length prefix
 * promises more bytes than follow, and measure what the refusal allocates. The last one nests
 * groups far past the parser's recursion limit.
 */
using Com.Quillmoor.Plume.Golf.Messages;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Golf.Protocol.Tests;

/// <summary>Outside bytes never crash, hang or over-allocate a parser.</summary>
public class ParserRobustnessTests
{
    public static TheoryData<string> AllMessageNames() => Schemas.AllMessageNames();

    [Theory]
    [MemberData(nameof(AllMessageNames))]
    public void Random_and_truncated_bytes_fail_only_with_the_parse_error(string fullName)
    {
        MessageDescriptor descriptor = Schemas.Find(fullName);
        // The seed depends only on the name, so a failure repeats on the next run. For
        // HitPointData's full name of 46 characters it is 46 * 7919 + 97 = 364371.
        var random = new Random(fullName.Length * 7919 + fullName[^1]);

        var inputs = new List<byte[]>();
        for (int i = 0; i < 300; i++)
        {
            var bytes = new byte[random.Next(1, 48)];
            random.NextBytes(bytes);
            inputs.Add(bytes);
        }
        byte[] full = Schemas.Full(descriptor).ToByteArray();
        // Covers each strict prefix, from no bytes up to one byte short of the whole encoding.
        for (int length = 0; length < full.Length; length++)
            inputs.Add(full[..length]);
        // Valid encodings with single bytes flipped.
        for (int i = 0; i < Math.Min(full.Length, 200); i++)
        {
            // Cloning keeps the damage to one bit of one byte; without it the flips would pile up
            // in full.
            byte[] flipped = (byte[])full.Clone();
            flipped[i] ^= (byte)(1 << random.Next(8));
            inputs.Add(flipped);
        }

        foreach (byte[] input in inputs)
        {
            // Only the parse error is swallowed, so an exception of another type, including a
            // failed assertion, ends the test.
            try
            {
                IMessage read = MessageCodec.Parse(descriptor, input);
                // Whatever parsed must write bytes that read back to the same bytes (compared as
                // bytes: a NaN that random input produces equals nothing, not even itself).
                byte[] written = read.ToByteArray();
                Assert.Equal(written, descriptor.Parser.ParseFrom(written).ToByteArray());
            }
            catch (InvalidProtocolBufferException)
            {
            }
        }
    }

    /// <summary>
    /// Repeated fields qualify whatever their type, since numeric lists also arrive as
    /// length-delimited packed runs.
    /// </summary>
    public static TheoryData<string> LengthDelimitedFields()
    {
        var data = new TheoryData<string>();
        foreach (MessageDescriptor message in Schemas.AllMessages)
            foreach (FieldDescriptor field in message.Fields.InFieldNumberOrder())
                if (field.IsRepeated || field.FieldType is FieldType.String or FieldType.Bytes or FieldType.Message)
                    data.Add(field.FullName);
        return data;
    }

    [Theory]
    [MemberData(nameof(LengthDelimitedFields))]
    public void A_claimed_length_beyond_the_input_is_refused_before_anything_is_reserved(string fieldName)
    {
        FieldDescriptor field = Schemas.AllMessages.SelectMany(m => m.Fields.InFieldNumberOrder()).Single(f => f.FullName == fieldName);
        byte[] input = ClaimLength(field.FieldNumber, 1_000_000_000);
        MessageParser parser = field.ContainingType.Parser;

        // The first call also pays one-time costs such as JIT compilation, which would distort the
        // measurement that follows.
        Assert.Throws<InvalidProtocolBufferException>(() => parser.ParseFrom(input)); // warm up
        // This counter covers the current thread only, so tests running in parallel do not add to
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<InvalidProtocolBufferException>(() => parser.ParseFrom(input));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The exception and its message, never the claimed gigabyte.
        Assert.InRange(allocated, 0, 16 * 1024);
    }

    /// <summary>
    /// The claim is 400,000 / 4 = 100,000 floats; ClaimLength supplies four bytes and the array
    /// four more, enough for just two.
    /// </summary>
    [Fact]
    public void A_packed_run_claiming_more_values_than_it_holds_reserves_nothing_for_them()
    {
        // 100,000 floats claimed, the run cut to the eight bytes present.
        byte[] input = [.. ClaimLength(SendSnapshot.TimeFieldNumber, 400_000), .. new byte[4]];
        Assert.Throws<InvalidProtocolBufferException>(() => SendSnapshot.Parser.ParseFrom(input));
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<InvalidProtocolBufferException>(() => SendSnapshot.Parser.ParseFrom(input));
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 16 * 1024);
    }

    /// <summary>
    /// The tag is 15 * 8 + 3 = 0x7B, and no group is closed. Unbounded recursion would overflow the
    /// stack, which .NET cannot catch, and take down the whole test process.
    /// </summary>
    [Fact]
    public void Nesting_deeper_than_the_recursion_limit_is_a_parse_error()
    {
        // The schema has no recursive message, but an undeclared group can nest without end.
        byte[] deep = [.. Enumerable.Repeat((byte)0x7B, 200_000)]; // start-group tags of field 15
        Assert.Throws<InvalidProtocolBufferException>(() => InitResponse.Parser.ParseFrom(deep));
    }

    /// <summary>
    /// Writes a tag, the claimed length and then just four raw bytes. For a field below 16 and a
    /// claim of 1,000,000,000 that is 1 + 5 + 4 = 10 bytes.
    /// </summary>
    private static byte[] ClaimLength(int fieldNumber, int length)
    {
        using var stream = new MemoryStream();
        var output = new CodedOutputStream(stream);
        output.WriteTag(fieldNumber, WireFormat.WireType.LengthDelimited);
        output.WriteLength(length);
        output.WriteRawTag(1, 2, 3, 4);
        output.Flush();
        return stream.ToArray();
    }
}
