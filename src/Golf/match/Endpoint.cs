using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;
using Golf.Protocol;
using Google.Protobuf;

namespace Golf;

/// <summary>
/// The match's adapter to the server connection: wraps a written batch of snapshots into
/// <see cref="SendSnapshot"/>, hands the payload of every <see cref="Snapshot"/> push to replication,
/// and sends the turn-end reports while in a room.
/// </summary>
public class Endpoint : SceneSingleton<Endpoint>
{
    /// <summary>Raised with the payload of each received <see cref="Snapshot"/>.</summary>
    public event Action<byte[]>? snaphotsArrived;

    // Reused for every batch: the message is handed over whole and serialised at once.
    private readonly SendSnapshot outgoing = new();

    /// <summary>
    /// Called at each course load: drops every push callback this object holds and registers the
    /// snapshot callback, so that it holds exactly one. Without a message-code map (a course played
    /// offline) there is nothing to register with.
    /// </summary>
    public void Init()
    {
        if (!MessageCodeMap.isInitialized) return; // an offline course: no server to hear from
        ConnectionHandler handler = ConnectionHandler.Get();
        handler.UnregisterAllCallbacks(this);
        handler.RegisterResponseCallback<Snapshot>(OnSnapshot, this);
    }

    /// <summary>Hands a copy of the payload on, when anything listens.</summary>
    public void OnSnapshot(Snapshot message)
    {
        if (snaphotsArrived is { } arrived) arrived(message.Payload.ToByteArray());
    }

    /// <summary>
    /// Sends a batch: the payload as written, with each snapshot's time and sequence number in the
    /// order of the payload's contracts. Sent whatever the room state.
    /// </summary>
    public void SendSnapshot(ReadOnlySpan<byte> payload, IReadOnlyList<BaseReplicationSnapshot> snapshots)
    {
        outgoing.Time.Clear();
        outgoing.SequenceId.Clear();
        for (int i = 0; i < snapshots.Count; i++)
        {
            outgoing.Time.Add(snapshots[i].time);
            outgoing.SequenceId.Add(snapshots[i].sequenceId);
        }
        outgoing.Payload = ByteString.CopyFrom(payload);
        SendNotification(outgoing);
    }

    /// <summary>Reports the end of the local player's turn to the server; only in a room.</summary>
    public void SendTurnEnd(bool ballInTheHole, bool opponentBallInTheHole, bool timeout)
    {
        if (!RoomState.Get().InRoom) return;
        float started = GameState.Instance is { } state ? state.moveStartedTime : 0f;
        SendNotification(new TurnEnd
        {
            BallInTheHole = ballInTheHole,
            OpponentBallInTheHole = opponentBallInTheHole,
            Timeout = timeout,
            TurnTime = TurnTime(Time.UnscaledTime - started),
        });
    }

    /// <summary>Reports the end of a bot's turn played on this client; only in a room.</summary>
    public void SendBotTurnEnd(bool ballInTheHole, bool opponentBallInTheHole, int smallPoints)
    {
        if (!RoomState.Get().InRoom) return;
        SendNotification(new BotTurnEnd { BallInTheHole = ballInTheHole, OpponentBallInTheHole = opponentBallInTheHole, SmallPoints = smallPoints });
    }

    public virtual void SendNotification(IMessage message) => ConnectionHandler.Get().SendNotification(message);

    /// <summary>Whole seconds of a turn, halves to the even number.</summary>
    public static int TurnTime(float seconds) => (int)MathF.Round(seconds, MidpointRounding.ToEven);

    protected override void OnDestroy()
    {
        ConnectionHandler.instance?.UnregisterAllCallbacks(this);
        base.OnDestroy();
    }
}
