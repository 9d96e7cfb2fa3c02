/*
 * Supplies the other tests with the descriptors of both schemas and with filled sample messages.
 * AllMessages is built once by walking the two file descriptors, and the lookups and theory data
 * read from it. Full and SampleValue call each other to fill sub-messages, passing a seed that
 * varies the values.
 */
using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Google.Protobuf.WellKnownTypes;

namespace Golf.Protocol.Tests;

/// <summary>Every message class of both schemas, and instances with every field set.</summary>
internal static class Schemas
{
    /// <summary>Top-level and nested messages of both schemas, in declaration order.</summary>
    public static readonly IReadOnlyList<MessageDescriptor> AllMessages =
        MessagesReflection.Descriptor.MessageTypes
            .Concat(GolfMessagesReflection.Descriptor.MessageTypes)
            .SelectMany(WithNested)
            .ToList();

    public static TheoryData<string> AllMessageNames()
    {
        var data = new TheoryData<string>();
        foreach (MessageDescriptor message in AllMessages)
            data.Add(message.FullName);
        return data;
    }

    /// <summary>
    /// Throws unless exactly one message has this full name.
    /// </summary>
    public static MessageDescriptor Find(string fullName) => AllMessages.Single(m => m.FullName == fullName);

    /// <summary>
    /// Puts a parent ahead of its nested messages at each depth: OfferPacksUpdate, then
    /// ActiveOfferGroup, then PurchasedOffer.
    /// </summary>
    private static IEnumerable<MessageDescriptor> WithNested(MessageDescriptor message) =>
        message.NestedTypes.SelectMany(WithNested).Prepend(message);

    /// <summary>
    /// A new message of the descriptor's class with every field set away from its default (lists
    /// hold two elements, sub-messages are filled in turn), so that every field reaches the wire.
    /// </summary>
    public static IMessage Full(MessageDescriptor descriptor, int seed = 1)
    {
        IMessage message = descriptor.Parser.ParseFrom(ByteString.Empty);
        foreach (FieldDescriptor field in descriptor.Fields.InFieldNumberOrder())
        {
            if (field.IsRepeated)
            {
                var list = (System.Collections.IList)field.Accessor.GetValue(message);
                // The second element uses the next seed, so numbers and strings differ between the
                // two and a swapped order would show.
                list.Add(SampleValue(field, seed));
                list.Add(SampleValue(field, seed + 1));
            }
            else
            {
                field.Accessor.SetValue(message, SampleValue(field, seed));
            }
        }
        return message;
    }

    /// <summary>
    /// With seed 1 and field 1 the numbers are -4, 5,000,000,001, 1.125 and -1.0625: a negative
    /// varint, a value beyond 32 bits and fractions that binary holds exactly. Enums take their
    /// last declared value. The Any arm must stay ahead of the general message arm, which would
    /// otherwise fill it with a meaningless type URL. The recursion ends only because no message
    /// contains itself.
    /// </summary>
    private static object SampleValue(FieldDescriptor field, int seed) => field.FieldType switch
    {
        FieldType.Int32 => -seed * 3 - field.FieldNumber,
        FieldType.Int64 => (long)seed * 5_000_000_000L + field.FieldNumber,
        FieldType.Float => seed + field.FieldNumber / 8f,
        FieldType.Double => -(seed + field.FieldNumber / 16.0),
        FieldType.Bool => true,
        FieldType.String => $"{field.Name}-{seed}",
        FieldType.Bytes => ByteString.CopyFrom([(byte)seed, (byte)field.FieldNumber, 0xFF]),
        FieldType.Enum => System.Enum.ToObject(field.EnumType.ClrType, field.EnumType.Values[^1].Number),
        FieldType.Message when field.MessageType.ClrType == typeof(Any) =>
            Any.Pack(new Vec3 { X = seed, Y = field.FieldNumber, Z = -1 }),
        FieldType.Message => Full(field.MessageType, seed + 1),
        _ => throw new NotSupportedException($"{field.FullName} has the unexpected type {field.FieldType}."),
    };
}
