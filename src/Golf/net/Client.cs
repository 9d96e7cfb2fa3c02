using Golf.Protocol;

namespace Golf;

/// <summary>
/// A session with the game server as the game thread sees it: six operations, each safe to call from
/// the game thread while the transport works on pool threads.
/// </summary>
public interface Client : IDisposable
{
    /// <summary>Begins connecting; only from IDLE.</summary>
    void Start();

    CarafeClient.State GetState();

    /// <summary>Sends a request frame; the server's answer carries the same request number.</summary>
    void SendRequest(int code, int requestNo, byte[] payload);

    /// <summary>Sends a frame that expects no answer (request number 0).</summary>
    void SendNotification(int code, byte[] payload);

    /// <summary>The oldest received frame not yet polled, or null.</summary>
    Frame? PollNextFrame();
}
