using System.Numerics;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The controller of one match: the participants, the kind of match, whose turn it is, the turn
/// counter, the move clock, the wind, the result, the match's seeded generator and the root job under
/// which the whole match runs. A match starts from <see cref="StartGame"/> or
/// <see cref="StartFtueGame"/>; the flow's first step then builds the players.
/// </summary>
public partial class GameState : SceneSingleton<GameState>
{
    /// <summary>The kinds of match.</summary>
    public enum Mode
    {
        None = 0,
        Test = 1,
        DuelWithBot = 2,
        DuelWithPlayer = 3,
        FtueSinglePlayer = 4,
    }

    /// <summary>Length of one move in seconds; a server match takes its room's.</summary>
    public float moveTimeInSeconds = 30f;

    /// <summary>How many of the two players are bots in a test game.</summary>
    public int numRobots = 1;

    /// <summary>Shot power per star point outside a server match; a server match takes the configuration's.</summary>
    public float shortTermGoalParameter = 0.05f;

    /// <summary>The participants in playing order; index 0 plays first in every round.</summary>
    public List<PlayerState> playerStates = [];

    /// <summary>The index of the participant on turn; -1 when no turn is set.</summary>
    public int currentPlayerIndex;

    /// <summary>The ball start of the current level.</summary>
    public StartLocation? startLocation;

    /// <summary>Player turns finished or skipped since the match began.</summary>
    public int turn;

    /// <summary>The wind acting on balls in the current turn (direction × power).</summary>
    public Vector3 totalWind;

    /// <summary>A shot was hit in the current turn.</summary>
    public bool shotMade;

    /// <summary>The kind of match.</summary>
    public Mode mode;

    /// <summary>The message that started the match; null in test and tutorial matches.</summary>
    public StartMatch? startedGame;

    /// <summary>The match's generator, shared in draw order with the other client.</summary>
    public PlumeRandom? seedRandom;

    /// <summary>How many draws the course variants took from <see cref="seedRandom"/> at the match's start.</summary>
    public int courseDraws;

    /// <summary>The root job of the match.</summary>
    public ParallelGameJob job = new();

    /// <summary>The camera's yaw and pivot when the match started.</summary>
    public float InitialCameraAngle;
    public Vector3 InitialCameraPivot;

    /// <summary>The configuration preset whose clubs test players carry; -1 until a test scene sets it.</summary>
    public static int localGamePresetId = -1;

    /// <summary>The index of the local human among the participants (see <see cref="LocalPlayer"/>).</summary>
    public int localPlayerIndex;

    /// <summary>
    /// A match of a client logged in to the game server, whatever the opponent: bot duels and
    /// tutorial matches of a logged-in client count too. Set when the players are built.
    /// </summary>
    public bool isMultiplayer;

    // Outside a server match the local player is whoever is on turn (both play on one device).
    private bool localFollowsTurn;

    /// <summary>Shot power per star point: the configuration's in a server match, else this match's own.</summary>
    public float ShortTermGoalParameter => isMultiplayer ? Model.Get().shortTermGoalParameter : shortTermGoalParameter;

    /// <summary>The match's kind.</summary>
    public Mode CurrentMode => mode;

    /// <summary>Player turns finished or skipped since the match began.</summary>
    public int Turn => turn;

    /// <summary>The current tutorial step lets the opponent play (always after the tutorial).</summary>
    public static bool IsOpponentEnabled => FtueManager.Current.IsOpponentEnabled;

    /// <summary>How many participants have holed their ball.</summary>
    public int NumPlayersInTheHole
    {
        get
        {
            int holed = 0;
            foreach (PlayerState player in playerStates)
                if (player.IsInTheHole) holed++;
            return holed;
        }
    }

    /// <summary>Both players' star points, mirrored whenever collected or stolen stars change them.</summary>
    public class UpdatePointsReplicationSnapshot : BaseReplicationSnapshot
    {
        public int playerPoints0;
        public int playerPoints1;
    }

    /// <summary>A buff was used: the watching client spends it on its copy of the inventory.</summary>
    public class BuffUsedReplicationSnapshot : BaseReplicationSnapshot
    {
        public string buffId = "";
    }

    /// <summary>A buff item was clicked: the buff picked and the one active before ("" for none).</summary>
    public class ClickBufReplicationSnapshot : BaseReplicationSnapshot
    {
        public string buffId = "";
        public string prevConsumable = "";
    }

    /// <summary>A buff was used: the watching client's panel disables its items.</summary>
    public class UseBuffReplicationSnapshot : BaseReplicationSnapshot;

    /// <summary>
    /// A turn run outside a match flow (see <see cref="BeginPlayerTurn"/>), or null. A match's own
    /// turns are its flow's <see cref="DoPlayerActionsGameJob"/>s.
    /// </summary>
    public PlayerTurn? runningTurn;

    /// <summary>Starts a turn of a participant run on this client, outside a match flow (course tools and scripted scenes).</summary>
    public void BeginPlayerTurn(int playerIndex)
    {
        currentPlayerIndex = playerIndex;
        runningTurn = CurrentPlayer is { IsLocalPlayer: true } player ? new PlayerTurn(player) : null;
    }

    /// <summary>
    /// Ends a turn begun with <see cref="BeginPlayerTurn"/>: the running action stops, the participant
    /// on turn drops its buff, every ball's turn-end handlers run, then the turn's end is announced.
    /// </summary>
    public void EndPlayerTurn()
    {
        runningTurn?.TimeOut();
        runningTurn = null;
        if (CurrentPlayer is { } player) foreach (GameJob _ in player.EndTurn()) { }
        foreach (GameJob _ in EndTurnHandlers()) { }
        SceneLookup.Find<GlobalEvents>()?.endTurnEvent.Raise();
    }

    /// <summary>
    /// Offers an action to the running turn: the offer is announced, and the turn that listens accepts
    /// or refuses it at once. Read IsAccepted right after; with no local turn running nobody accepts.
    /// </summary>
    public static void StartPlayerAction(PlayerAction action)
    {
        SceneLookup.Find<GlobalEvents>()?.playerActionStartedEvent.Raise(action);
        if (Instance?.runningTurn is { } turn && !action.IsAccepted) turn.Offer(action);
    }

    private GlobalEvents? subscribedEvents;

    protected override void Start()
    {
        base.Start();
        if (SceneLookup.Find<GlobalEvents>() is not { } events) return;
        subscribedEvents = events;
        events.buffUsedEvent.AddListener(OnBuffUsed);
        events.levelClosedEvent.AddListener(OnLevelClosed);
        events.pullSuccessEvent.AddListener(OnPullSuccess);
    }

    protected override void Update()
    {
        base.Update();
        job.Update();
        if (!FtueManager.Current.IsMiniGameTimeLimitEnabled) moveStartedTime = Time.UnscaledTime;
        AdvanceWatcherClock();
        runningTurn?.Update();
    }

    protected override void OnDestroy()
    {
        if (!QuitManager.IsQuitting && subscribedEvents is { } events && IsPresent(events))
        {
            events.buffUsedEvent.RemoveListener(OnBuffUsed);
            events.levelClosedEvent.RemoveListener(OnLevelClosed);
            events.pullSuccessEvent.RemoveListener(OnPullSuccess);
        }
        base.OnDestroy();
    }

    // The level closes: every ball goes and the camera stops its animation.
    private void OnLevelClosed()
    {
        foreach (PlayerState player in playerStates) player.DestroyBall();
        SceneLookup.Find<CameraManager>()?.StopAnimation();
    }

    private void OnPullSuccess() => shotMade = true;

    /// <summary>
    /// The current participant used its buff: one is spent, the ball picker closes for the turn, the
    /// other client is told, and the server hears of a local human's use in a duel (never of a bot's).
    /// </summary>
    public void OnBuffUsed()
    {
        if (CurrentPlayer is not { } player) return;
        string id = player.activeConsumableId;
        player.ConsumablesInventory.Use(id);
        player.BuffUsed = true;
        player.playerInfo.SetBallPickerButton(false);
        Replication.Replicate(new BuffUsedReplicationSnapshot { buffId = id }, Replication.OwnershipRequirement.Full);
        if (!isMultiplayer || player.IsRobot || player.IsReplicant) return;
        EBuff buff;
        try
        {
            buff = ConsumablesAtlas.toMsg(id);
        }
        catch (ArgumentException error)
        {
            Log.Error("GameState: used buff not reported: " + error.Message);
            return;
        }
        ConnectionHandler.Get().SendNotification(new BuffUse { BuffId = buff });
    }

    /// <summary>The watching client spends the other player's buff on its copy.</summary>
    [ReplicationSnapshotHandler]
    public void HandleBuffUsed(BuffUsedReplicationSnapshot snapshot)
    {
        if (CurrentPlayer is not { } player) return;
        player.ConsumablesInventory.Use(snapshot.buffId);
        player.BuffUsed = true;
        player.playerInfo.SetBallPickerButton(false);
    }

    /// <summary>The watching client's panel of the player on turn mirrors the click.</summary>
    [ReplicationSnapshotHandler]
    public void HandleClickBuffSnapshot(ClickBufReplicationSnapshot snapshot)
    {
        if (CurrentPlayer?.playerInfo.consumablePanel is { } panel && IsPresent(panel)) panel.FindBuff(snapshot.buffId)?.OnClickReplication(snapshot);
    }

    /// <summary>The watching client's panel of the player on turn mirrors the use.</summary>
    [ReplicationSnapshotHandler]
    public void HandleUseBuffSnapshot(UseBuffReplicationSnapshot snapshot)
    {
        if (CurrentPlayer?.playerInfo.consumablePanel is { } panel && IsPresent(panel)) panel.ReplicateBuffUsed();
    }

    /// <summary>
    /// A rejoined match gives back what the server kept: the local player's buffs (and a bot
    /// opponent's) and both balls where they rested under the ids both clients know. A ball the record
    /// places nowhere (absent or at the origin) is spawned by its next turn start. The stars were
    /// taken before the wait for the staying client (<see cref="TakeRejoinStars"/>).
    /// </summary>
    public static void InitRejoinState(RejoinMatch rejoin)
    {
        ArgumentNullException.ThrowIfNull(rejoin);
        if (LocalPlayer is not { } local) return;
        PlayerState? enemy = GetPlayerByIndex(1 - local.Index);
        local.ConsumablesInventory.Init(rejoin.AvailableBuffs);
        if (rejoin.IsBot && enemy is not null) enemy.ConsumablesInventory.Init(rejoin.BotAvailableBuffs);
        RestoreBall(local, rejoin.BallPosition, rejoin.BallReplicationId, rejoin.BallId);
        if (enemy is not null) RestoreBall(enemy, rejoin.OpponentBallPosition, rejoin.OpponentBallReplicationId, rejoin.OpponentBallId);
        // The staying client's clock may have moved on: the two measure their offset again.
        if (Instance is { mode: Mode.DuelWithPlayer }) Replication.Replicate(new TimeSyncReplicationSnapshot { reply = true }, Replication.OwnershipRequirement.None);
    }

    /// <summary>
    /// The stars the server kept, taken as soon as the rejoined match has its players: the totals
    /// the staying client sends with its answer are newer (a star it collected after the server
    /// wrote the record) and must not be overwritten by these.
    /// </summary>
    public static void TakeRejoinStars(RejoinMatch rejoin)
    {
        ArgumentNullException.ThrowIfNull(rejoin);
        if (LocalPlayer is not { } local) return;
        local.shortTermGoalsPoints = rejoin.SmallPoints;
        if (GetPlayerByIndex(1 - local.Index) is { } enemy) enemy.shortTermGoalsPoints = rejoin.OpponentSmallPoints;
    }

    private static void RestoreBall(PlayerState player, Vec3? position, long replicationId, int ballId)
    {
        if (position is null) return;
        Vector3 at = U.FromMsg(position);
        if (at == Vector3.Zero) return;
        if (BallsManager.Get().BallLevel(ballId) is not { } level)
        {
            Log.Error($"The rejoined ball {ballId} of player {player.PlayerId} has no level: it is spawned at its next turn");
            return;
        }
        player.ballPrefab = GameBallPickerWindow.LoadTemplate(level);
        player.SpawnBall(at, replicationId, level.id);
        player.playerInfo.ballIcon = level.icon;
        player.playerInfo.ballImageEnabled = true;
    }

    /// <summary>Mirrors a buff click (needs full ownership).</summary>
    public static void ReplicateClickBuff(string buffId, string prevConsumable) =>
        Replication.Replicate(new ClickBufReplicationSnapshot { buffId = buffId, prevConsumable = prevConsumable }, Replication.OwnershipRequirement.Full);

    /// <summary>Mirrors that the panel was disabled by a use (needs full ownership).</summary>
    public static void ReplicateUseBuff() => Replication.Replicate(new UseBuffReplicationSnapshot(), Replication.OwnershipRequirement.Full);

    /// <summary>
    /// The local human: outside a server match whoever is on turn, in one the first participant that
    /// is neither mirrored nor a bot. Null without a match.
    /// </summary>
    public static PlayerState? LocalPlayer =>
        Instance is not { } state ? null
        : state.localFollowsTurn ? CurrentPlayer
        : GetPlayerByIndex(state.localPlayerIndex);

    /// <summary>The opponent of the local human: outside a server match the one not on turn, in one the first mirrored participant or bot.</summary>
    public static PlayerState? EnemyPlayer
    {
        get
        {
            if (Instance is not { } state) return null;
            if (!state.isMultiplayer) return IdlePlayer;
            foreach (PlayerState player in state.playerStates)
                if (player.IsReplicant || player.IsRobot) return player;
            return null;
        }
    }

    /// <summary>The first bot participant, or null.</summary>
    public static PlayerState? RobotPlayer
    {
        get
        {
            if (Instance is not { } state) return null;
            foreach (PlayerState player in state.playerStates)
                if (player.IsRobot) return player;
            return null;
        }
    }

    /// <summary>The participant's index in the list, -1 when absent.</summary>
    public static int GetPlayerIndex(PlayerState player) => Instance is { } state ? state.playerStates.IndexOf(player) : -1;

    /// <summary>Whether this match is played by a client logged in to the game server.</summary>
    public static bool IsMultiplayer => SceneLookup.Find<GameState>() is { isMultiplayer: true };

    /// <summary>Sends both players' star totals to the other client (needs full ownership).</summary>
    public static void ReplicatePoints() => Replication.Replicate(PointsSnapshot(), Replication.OwnershipRequirement.Full);

    /// <summary>
    /// The staying client's star totals for a rejoined client, whoever owns the turn. Stamped with
    /// the start of this client's clock, so that the rejoined client plays them as soon as they
    /// arrive: its clock is matched with this one only at this client's next turn start, and totals
    /// played after its own turn has begun would undo a star collected in it.
    /// </summary>
    public static void ReplicatePointsForRejoin()
    {
        UpdatePointsReplicationSnapshot totals = PointsSnapshot();
        Replication.Replicate(totals, Replication.OwnershipRequirement.None);
        totals.time = 0f;
    }

    private static UpdatePointsReplicationSnapshot PointsSnapshot() => new()
    {
        playerPoints0 = GetPlayerByIndex(0)?.shortTermGoalsPoints ?? 0,
        playerPoints1 = GetPlayerByIndex(1)?.shortTermGoalsPoints ?? 0,
    };

    /// <summary>The other client's star totals become this client's.</summary>
    [ReplicationSnapshotHandler]
    public void HandleUpdatePoints(UpdatePointsReplicationSnapshot snapshot)
    {
        // Only a panel whose total changed plays the star animation.
        if (GetPlayerByIndex(0) is { } first)
        {
            if (first.shortTermGoalsPoints != snapshot.playerPoints0) first.playerInfo.CollectStar();
            first.shortTermGoalsPoints = snapshot.playerPoints0;
        }
        if (GetPlayerByIndex(1) is { } second)
        {
            if (second.shortTermGoalsPoints != snapshot.playerPoints1) second.playerInfo.CollectStar();
            second.shortTermGoalsPoints = snapshot.playerPoints1;
        }
    }

    /// <summary>The current turn's wind; zero without a match.</summary>
    public static Vector3 TotalWind => Instance is { } state ? state.totalWind : Vector3.Zero;

    /// <summary>True while a match has been set up (its participant list is not empty).</summary>
    public bool IsPlaying => playerStates.Count > 0;

    /// <summary>
    /// Whether a match controller in the loaded scenes plays a match. Outside a match nothing is
    /// played; the controller is cached once found, so the search runs only while there is none.
    /// </summary>
    public static bool IsMatchPlaying =>
        (HasInstance || FindInScenes().item is not null) && Instance is { IsPlaying: true };

    /// <summary>The participant on turn; null when no turn is set or there is no match.</summary>
    public static PlayerState? CurrentPlayer =>
        Instance is { } state && state.currentPlayerIndex >= 0 && state.currentPlayerIndex < state.playerStates.Count
            ? state.playerStates[state.currentPlayerIndex]
            : null;

    /// <summary>The participant not on turn: entry 1 when entry 0 is on turn, otherwise entry 0.</summary>
    public static PlayerState? IdlePlayer => GetPlayerByIndex(Instance?.currentPlayerIndex == 0 ? 1 : 0);

    /// <summary>The current participant's ball object, or null.</summary>
    public static SceneObject? CurrentBall => CurrentPlayer?.Ball;

    public static SceneObject? IdleBall => IdlePlayer?.Ball;

    /// <summary>Participant index, or null when there is none at that index.</summary>
    public static PlayerState? GetPlayerByIndex(int index) =>
        Instance is { } state && index >= 0 && index < state.playerStates.Count ? state.playerStates[index] : null;

    /// <summary>
    /// Whether this client simulates the ball in play: the participant on turn is local (the human
    /// here, or a bot simulated here). The other client places the ball where the acting one reports it.
    /// </summary>
    public static bool IsSimulatingClient => CurrentPlayer is { IsLocalPlayer: true };

    /// <summary>The participant on turn plays that ball level; its panel shows the ball's icon.</summary>
    public static void ChangeSelectedBall(BallLevelModel ballLevel)
    {
        if (CurrentPlayer is not { } player) return;
        player.playerInfo.ballImageEnabled = true;
        player.playerInfo.ballIcon = ballLevel.icon;
        player.ballLvlId = ballLevel.id;
    }
}
