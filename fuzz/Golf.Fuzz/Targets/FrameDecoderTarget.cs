using Golf.Protocol;

namespace Golf.Fuzz;

/// <summary>
/// The frame decoder as both ends' read loops use it: whole frames are taken from the front of the
/// received bytes until a partial one is left. Each frame must encode back to the bytes it came from.
/// </summary>
public sealed class FrameDecoderTarget : FuzzTarget
{
    public override string Name => "frames";

    public override void Run(byte[] input)
    {
        int start = 0;
        while (FrameCodec.CanDecode(input, start, input.Length - start))
        {
            var frame = FrameCodec.Decode(input, start, input.Length - start, out int read)!;
            if (read < FrameCodec.FIXED_LENGTH || read > input.Length - start)
                throw new FuzzFindingException($"a frame claimed {read} of {input.Length - start} bytes");
            if (!FrameCodec.Encode(frame).AsSpan().SequenceEqual(input.AsSpan(start, read)))
                throw new FuzzFindingException("a decoded frame does not encode back to its bytes");
            start += read;
        }
    }

    public override bool IsDocumented(Exception error) => error is CarafeProtocolException;

    public override IEnumerable<(string Name, byte[] Bytes)> GeneratedSeeds()
    {
        yield return ("empty-frame", FrameCodec.Encode(new Frame(0, 1, 0, [])));
        yield return ("request", FrameCodec.Encode(new Frame(1001, 7, 3, [0x08, 0x2a, 0x12, 0x02, 0x68, 0x69])));
        byte[] two = [.. FrameCodec.Encode(new Frame(5, 1, 0, [1, 2, 3])), .. FrameCodec.Encode(new Frame(4095, 2, 2, new byte[40]))];
        yield return ("two-frames", two);
        yield return ("partial", two[..20]);
    }
}
