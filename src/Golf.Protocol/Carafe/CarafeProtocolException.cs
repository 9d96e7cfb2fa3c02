namespace Golf.Protocol;

/// <summary>Bytes received on the framed channel that cannot be a frame.</summary>
public sealed class CarafeProtocolException : IOException
{
    public CarafeProtocolException(string message) : base(message) { }
}
