using System.Buffers.Binary;
using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Protocol;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Golf.Fuzz;

/// <summary>
/// Every message of both schemas through the message codec, chosen by its wire code: the first two
/// bytes are the code (a code no message has picks one by its remainder), the rest the payload. A
/// message that parses must encode to bytes that parse and encode to the same bytes again (bytes, not
/// equality: a float that is NaN equals nothing, itself included).
/// </summary>
public sealed class MessageCodecTarget : FuzzTarget
{
    private readonly SortedDictionary<int, MessageDescriptor> byCode = new();
    private MessageDescriptor[] ordered = [];

    public override string Name => "messages";

    public override void Prepare()
    {
        MessageCodeMap.Init(GolfMessagesReflection.Descriptor);
        var descriptors = MessagesReflection.Descriptor.MessageTypes.Concat(GolfMessagesReflection.Descriptor.MessageTypes)
            .ToDictionary(d => d.ClrType);
        foreach (var (type, descriptor) in descriptors)
        {
            if (MessageCodeMap.codeMap.TryGetValue(type, out int code))
                byCode[code] = descriptor;
        }
        ordered = [.. byCode.Values];
    }

    public override void Run(byte[] input)
    {
        if (input.Length < 2)
            return;
        int code = BinaryPrimitives.ReadUInt16BigEndian(input);
        var descriptor = byCode.GetValueOrDefault(code) ?? ordered[code % ordered.Length];
        var encoded = MessageCodec.Encode(MessageCodec.Parse(descriptor, input.AsSpan(2)));
        if (!MessageCodec.Encode(MessageCodec.Parse(descriptor, encoded)).AsSpan().SequenceEqual(encoded))
            throw new FuzzFindingException($"{descriptor.Name} does not encode to the same bytes after reading its own");
    }

    public override bool IsDocumented(Exception error) => error is InvalidProtocolBufferException;

    public override IEnumerable<(string Name, byte[] Bytes)> GeneratedSeeds()
    {
        Prepare();
        IMessage[] examples =
        [
            new Vec3 { X = 1.5f, Y = -2f, Z = 0.25f },
            new ServerErrorResponse { Error = "SessionSupersededException" },
        ];
        foreach (var example in examples)
            yield return (example.Descriptor.Name, WithCode(MessageCodeMap.GetMessageCode(example.GetType()), example.ToByteArray()));
        foreach (var (code, descriptor) in byCode)
            yield return ($"{descriptor.Name}-empty", WithCode(code, []));
    }

    private static byte[] WithCode(int code, byte[] payload)
    {
        var bytes = new byte[2 + payload.Length];
        BinaryPrimitives.WriteUInt16BigEndian(bytes, (ushort)code);
        payload.CopyTo(bytes, 2);
        return bytes;
    }
}
