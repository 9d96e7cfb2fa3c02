using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;
using Golf.Protocol;

namespace Golf;

/// <summary>
/// The local player's room membership: the server's id of the player, the room it is in, and the
/// interrupted match the init reply named. Rooms are joined by later screens; what stands here is
/// what the start-up needs (the id, the init reply's rejoin record, the reset after a new connection)
/// and the ping that keeps a room seat alive.
/// </summary>
public sealed partial class RoomState : Singleton<RoomState>
{
    /// <summary>How often a player in a room pings, in real seconds.</summary>
    public const float PingInterval = 1f;

    public int? CurrentRoomId;
    public int PlayersNum;
    public long PlayerId;
    public RejoinMatch? Rejoin;
    public float lastPingTime;

    public RoomState() => RegisterHandlers();

    public bool InRoom => CurrentRoomId is >= 0;

    /// <summary>Keeps the init reply's rejoin record only when it names a match.</summary>
    public void Init(InitResponse response)
    {
        ArgumentNullException.ThrowIfNull(response);
        if (response.RejoinMatch?.StartMatch is null) Rejoin = null;
    }

    /// <summary>
    /// Takes the interrupted match's record. The match itself is rebuilt by the match screens; until
    /// they exist the player lands on the main screen, still seated in the room.
    /// </summary>
    public void RejoinGame(RejoinMatch rejoin)
    {
        ArgumentNullException.ThrowIfNull(rejoin);
        Rejoin = rejoin;
        CurrentRoomId = rejoin.RoomId;
        PlayersNum = 2;
        Log.Warning($"A match in room {rejoin.RoomId} is waiting to be rejoined, but this build cannot rejoin it yet");
        WindowManager.Get().Push<MainScreenWindow>().Start();
    }

    /// <summary>Forgets the room and the rejoin (after the connection was made again) and registers the handlers anew.</summary>
    public void Reset()
    {
        Rejoin = null;
        CurrentRoomId = null;
        ConnectionHandler.Get().UnregisterAllCallbacks(this);
        RegisterHandlers();
    }

    /// <summary>Every frame while connected: a ping each second while in a room.</summary>
    public void Update()
    {
        if (!InRoom) return;
        float now = Time.RealtimeSinceStartup;
        if (now <= lastPingTime + PingInterval) return;
        lastPingTime = now;
        ConnectionHandler.Get().SendNotification(new Ping());
    }

    private void RegisterHandlers()
    {
        if (!MessageCodeMap.isInitialized) return;
        ConnectionHandler.Get().RegisterResponseCallback<LeaveRoomResponse>(_ =>
        {
            Rejoin = null;
            CurrentRoomId = null;
        }, this);
    }

    public override void Dispose()
    {
        if (ConnectionHandler.instance is { } handler && MessageCodeMap.isInitialized) handler.UnregisterAllCallbacks(this);
        base.Dispose();
    }
}
