using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;
using Golf.Protocol;
using Google.Protobuf;

namespace Golf;

/// <summary>
/// The local player's room membership: the server's id of the player, the room it is in and what
/// the server said of it, and the interrupted match the init reply named. Room requests go out one at
/// a time as notifications; their answers arrive as pushes, which this pairs with the request sent.
/// At most one request is outstanding and one waits behind it.
/// </summary>
public sealed partial class RoomState : Singleton<RoomState>
{
    /// <summary>How often a player in a room pings, in real seconds.</summary>
    public const float PingInterval = 1f;

    public const string JoinInProgressError = "Another join operation is still in progress";
    public const string CannotJoinRoundError = "Cannot join round.";

    public int? CurrentRoomId;
    public int PlayersNum;
    public long PlayerId;
    public RejoinMatch? Rejoin;
    public float lastPingTime;

    /// <summary>The room request waiting to be sent, and the one sent and not yet answered.</summary>
    public IMessage? enqueuedRequest;
    public IMessage? pendingRequest;

    /// <summary>The configuration level id of the match's course.</summary>
    public int roomLevelId;

    /// <summary>The last room information, and the last one that listed two players (a forfeit's result shows it).</summary>
    public RoomInfoResponse? lastRoomInfo;
    public RoomInfoResponse? previousRoomInfo;

    /// <summary>The server's end of the last round, read and cleared by the result screen.</summary>
    public EndRoundMessage? endRoundMessage;

    /// <summary>The opponent asked for a rematch.</summary>
    public bool opponentReady;

    /// <summary>Where room messages go; the connection by default (a test sets its own).</summary>
    internal Action<IMessage> send = static message => ConnectionHandler.Get().SendNotification(message);

    public RoomState() => RegisterHandlers();

    public bool InRoom => CurrentRoomId is >= 0;

    /// <summary>In a room with two players; outside a room, whether the tutorial step plays without an opponent.</summary>
    public bool HasOpponent => InRoom ? PlayersNum == 2 : !FtueManager.Current.IsOpponentEnabled;

    private IMessage? NextOrPending => enqueuedRequest ?? pendingRequest;

    public bool IsJoinPending => NextOrPending is JoinRoomRequest or JoinRoundRequest;

    public bool IsLeavePending => NextOrPending is LeaveRoomRequest;

    /// <summary>Joins the arena's room (matchmaking).</summary>
    public void JoinRoom(int roomId)
    {
        opponentReady = false;
        Join(new JoinRoomRequest { Id = roomId });
    }

    /// <summary>A rematch in the room the player is in.</summary>
    public void JoinRound()
    {
        if (!InRoom) throw new InvalidOperationException(CannotJoinRoundError);
        Join(new JoinRoundRequest());
    }

    private void Join(IMessage request)
    {
        if (pendingRequest is null)
        {
            SendNow(request);
            return;
        }
        if (pendingRequest is JoinRoomRequest or JoinRoundRequest) throw new InvalidOperationException(JoinInProgressError);
        enqueuedRequest = request;
    }

    /// <summary>
    /// Leaves the room. A join still unanswered is followed by the leave, so that backing out of
    /// matchmaking does not end in the room the join's answer names.
    /// </summary>
    public void LeaveRoom()
    {
        bool joining = pendingRequest is JoinRoomRequest or JoinRoundRequest;
        if (!InRoom && !joining) return;
        if (pendingRequest is null)
        {
            SendNow(new LeaveRoomRequest());
            CurrentRoomId = null;
        }
        else if (pendingRequest is LeaveRoomRequest) enqueuedRequest = null;
        else enqueuedRequest = new LeaveRoomRequest();
    }

    /// <summary>Tells the server the level is loaded; refused (with a warning) outside a room or while a rejoin is pending.</summary>
    public void PlayerReady()
    {
        if (InRoom && Rejoin is null)
        {
            send(new PlayerReady());
            return;
        }
        DebugDraw.LogWarning("Can't send PlayerReady cause: InRoom=" + (InRoom ? "True" : "False") + " Rejoin==null: " + (Rejoin is null ? "True" : "False"), 0, 5f);
    }

    private void SendNow(IMessage request)
    {
        pendingRequest = request;
        send(request);
    }

    /// <summary>
    /// An answer to a room request: the queued request goes out next. An answer of another kind than
    /// the one pending is a server fault; it is logged and the queue stays as it is.
    /// </summary>
    private void ResponseStep(Type answered)
    {
        if (pendingRequest is { } pending && pending.GetType() != answered)
        {
            Log.Error("Request sent " + pending.GetType().FullName + " but received " + answered.FullName);
            return;
        }
        pendingRequest = enqueuedRequest;
        enqueuedRequest = null;
        if (pendingRequest is { } next) send(next);
    }

    public void OnJoinRoomResponse(JoinRoomResponse response)
    {
        CurrentRoomId = response.Result ? response.RoomId : null;
        ResponseStep(typeof(JoinRoomRequest));
    }

    public void OnJoinRoundResponse(JoinRoundResponse response) => ResponseStep(typeof(JoinRoundRequest));

    public void OnLeaveRoomResponse(LeaveRoomResponse response)
    {
        Rejoin = null;
        CurrentRoomId = null;
        lastRoomInfo = null;
        ResponseStep(typeof(LeaveRoomRequest));
    }

    public void OnKickedOut(KickedOut kicked)
    {
        DebugDraw.LogOk("Kicked out: " + kicked.PlayerId, 0, 5f);
        if (kicked.PlayerId != PlayerId) return;
        lastRoomInfo = null;
        Rejoin = null;
        enqueuedRequest = pendingRequest = null;
        CurrentRoomId = null;
    }

    public void OnRoomInfo(RoomInfoResponse info)
    {
        PlayersNum = info.Players.Count;
        lastRoomInfo = info;
        if (PlayersNum == 2) previousRoomInfo = info;
    }

    /// <summary>Keeps the init reply's rejoin record only when it names a match.</summary>
    public void Init(InitResponse response)
    {
        ArgumentNullException.ThrowIfNull(response);
        if (response.RejoinMatch?.StartMatch is null) Rejoin = null;
    }

    /// <summary>Forgets the room, the requests and the rejoin (after the connection was made again) and registers the handlers anew.</summary>
    public void Reset()
    {
        opponentReady = false;
        Rejoin = null;
        enqueuedRequest = pendingRequest = null;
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
        send(new Ping());
    }

    private void RegisterHandlers()
    {
        if (!MessageCodeMap.isInitialized) return;
        ConnectionHandler.Get()
            .RegisterResponseCallback<JoinRoomResponse>(OnJoinRoomResponse, this)
            .RegisterResponseCallback<JoinRoundResponse>(OnJoinRoundResponse, this)
            .RegisterResponseCallback<LeaveRoomResponse>(OnLeaveRoomResponse, this)
            .RegisterResponseCallback<KickedOut>(OnKickedOut, this)
            .RegisterResponseCallback<EndRoundMessage>(message =>
            {
                endRoundMessage = message;
                opponentReady = false;
            }, this)
            .RegisterResponseCallback<OpponentReady>(_ => opponentReady = true, this)
            .RegisterResponseCallback<RoomInfoResponse>(OnRoomInfo, this)
            .RegisterResponseCallback<JoinArena>(message => roomLevelId = message.RoomLevelId, this);
    }

    public override void Dispose()
    {
        if (ConnectionHandler.instance is { } handler && MessageCodeMap.isInitialized) handler.UnregisterAllCallbacks(this);
        base.Dispose();
    }
}
