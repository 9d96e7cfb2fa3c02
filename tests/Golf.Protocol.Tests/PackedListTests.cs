/*
 * Checks how the generated messages encode repeated int, float and double fields. The field names
 * come from the descriptors in Schemas.AllMessages, and both tests draw on that one query. For a
 * single field the theory fills a message by reflection and hand-encodes the same values through
 * Encode in three layouts. The packed bytes must equal what the message itself writes, and all
 * three layouts must parse to an equal message.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Golf.Protocol.Tests;

/// <summary>Every numeric list of both schemas is written packed and read in either form.</summary>
public class PackedListTests
{
    /// <summary>
    /// The or-pattern groups before &amp;&amp;, so a field must be repeated and also have one of
    /// the three types.
    /// </summary>
    private static IEnumerable<string> NumericListFieldNames() =>
        from message in Schemas.AllMessages
        from field in message.Fields.InFieldNumberOrder()
        where field.IsRepeated && field.FieldType is FieldType.Int32 or FieldType.Float or FieldType.Double
        select field.FullName;

    public static TheoryData<string> NumericListFields() => new(NumericListFieldNames());

    /// <summary>
    /// Both sides are sorted, so declaration order does not matter, but adding or removing a
    /// numeric list in either schema fails here.
    /// </summary>
    [Fact]
    public void The_numeric_lists_are_the_expected_seven()
    {
        Assert.Equal(
            new[]
            {
                "com.quillmoor.plume.golf.messages.InitResponse.messageCodes",
                "com.quillmoor.plume.golf.messages.GearPreset.bag",
                "com.quillmoor.plume.golf.messages.Item.params",
                "com.quillmoor.plume.golf.messages.PlayerProfileResponse.par",
                "com.quillmoor.plume.golf.messages.SendSnapshot.time",
                "com.quillmoor.plume.golf.messages.SendSnapshot.sequenceId",
                "com.quillmoor.plume.golf.messages.PerfTestJson.sinceStart",
            }.Order(),
            NumericListFieldNames().Order());
    }

    [Theory]
    [MemberData(nameof(NumericListFields))]
    public void Packed_unpacked_and_mixed_forms_read_alike(string fieldName)
    {
        FieldDescriptor field = Schemas.AllMessages.SelectMany(m => m.Fields.InFieldNumberOrder()).Single(f => f.FullName == fieldName);
        // Zero is included because a list writes it, unlike a plain scalar at its default. As
        // Int32, -2 takes ten varint bytes and 300 takes two.
        object[] values = field.FieldType switch
        {
            FieldType.Int32 => [1, -2, 300, 0],
            FieldType.Float => [1.5f, -2f, 0f, 3e9f],
            FieldType.Double => [1.5, -2.0, 0.0, 1e300],
            _ => throw new NotSupportedException(field.FieldType.ToString()),
        };

        // Parsing no bytes gives an empty message of the right class; the accessor returns its
        // live list, so the Add calls below change the message itself.
        IMessage expected = field.ContainingType.Parser.ParseFrom(ByteString.Empty);
        var list = (System.Collections.IList)field.Accessor.GetValue(expected);
        foreach (object value in values)
            list.Add(value);

        byte[] packed = Encode(field, values, packedRuns: [values.Length]);
        Assert.Equal(packed, expected.ToByteArray());

        byte[] unpacked = Encode(field, values, packedRuns: []);
        // For the ints this gives 1 and -2 packed, 300 alone, then 0 in a run of one; the parser
        // must append across all three pieces.
        byte[] mixed = Encode(field, values, packedRuns: [2, 0, 1]);
        foreach (byte[] form in new[] { packed, unpacked, mixed })
            Assert.Equal(expected, field.ContainingType.Parser.ParseFrom(form));
    }

    // Writes the values in order: a packed run of each given length (a run of 0 writes one value
    // unpacked), then the rest unpacked.
    private static byte[] Encode(FieldDescriptor field, object[] values, int[] packedRuns)
    {
        using var stream = new MemoryStream();
        var output = new CodedOutputStream(stream);
        int next = 0;
        foreach (int run in packedRuns)
        {
            if (run == 0)
            {
                WriteUnpacked(output, field, values[next++]);
                continue;
            }
            var body = new MemoryStream();
            var inner = new CodedOutputStream(body);
            for (int i = 0; i < run; i++)
                WriteValue(inner, values[next++]);
            // The writer buffers, so body is incomplete until this flush.
            inner.Flush();
            output.WriteTag(field.FieldNumber, WireFormat.WireType.LengthDelimited);
            // WriteBytes puts the length in front; for the four ints packed together it is 1 + 10
            // + 2 + 1 = 14.
            output.WriteBytes(ByteString.CopyFrom(body.ToArray()));
        }
        while (next < values.Length)
            WriteUnpacked(output, field, values[next++]);
        output.Flush();
        return stream.ToArray();
    }

    private static void WriteUnpacked(CodedOutputStream output, FieldDescriptor field, object value)
    {
        // The tag must announce the same width that WriteValue then writes for this runtime type,
        // or the parser would lose its place.
        WireFormat.WireType type = value switch
        {
            int => WireFormat.WireType.Varint,
            float => WireFormat.WireType.Fixed32,
            _ => WireFormat.WireType.Fixed64,
        };
        output.WriteTag(field.FieldNumber, type);
        WriteValue(output, value);
    }

    private static void WriteValue(CodedOutputStream output, object value)
    {
        switch (value)
        {
            case int i: output.WriteInt32(i); break;
            case float f: output.WriteFloat(f); break;
            case double d: output.WriteDouble(d); break;
        }
    }
}
