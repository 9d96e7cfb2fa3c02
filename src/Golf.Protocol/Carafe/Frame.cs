namespace Golf.Protocol;

/// <summary>
/// One frame of the framed game-server channel: a message code, the sender's running sequence number,
/// the request number (non-zero for a request and for the answer to it) and the serialised message.
/// </summary>
public sealed class Frame
{
    /// <summary>Message code of the payload's type, 0 to 4095 (12 bits on the wire).</summary>
    public int code;

    /// <summary>The sender's running number of this frame.</summary>
    public int sequenceNo;

    /// <summary>Non-zero for a request and for its answer; 0 for notifications and pushes.</summary>
    public int requestNo;

    /// <summary>The serialised message; may be empty, never null.</summary>
    public byte[] payload;

    public Frame(int code, int sequenceNo, int requestNo, byte[] payload)
    {
        this.code = code;
        this.sequenceNo = sequenceNo;
        this.requestNo = requestNo;
        this.payload = payload;
    }

    public override string ToString() =>
        $"Frame(code {code}, seq {sequenceNo}, request {requestNo}, {payload.Length} bytes)";
}
