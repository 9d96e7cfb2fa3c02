namespace Golf.Platform;

/// <summary>
/// An <see cref="HttpExchange"/> whose reply is turned into a value by a decoder (an image into a
/// texture, for instance). The decoder runs on the game thread when the reply is published, so it may
/// touch state that belongs to that thread; if it throws, the request ends as <see cref="HttpErrorKind.Decode"/>.
/// </summary>
public sealed class HttpDecodedExchange<T> : HttpExchange
{
    private readonly Func<byte[], T> decode;

    internal HttpDecodedExchange(string url, TimeSpan? timeout, TimeProvider time, Func<byte[], T> decode)
        : base(url, timeout, time) => this.decode = decode;

    private T? result;

    /// <summary>The decoded reply once the request has succeeded; the default value otherwise.</summary>
    public T? Result => IsDone ? result : default;

    private protected override void OnReply(byte[] body) => result = decode(body);
}
