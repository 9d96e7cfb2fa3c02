using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The controller of one match: its participants and whose turn it is. For now the accessors the
/// course and the physics read; the match flow grows it into the whole controller.
/// </summary>
public class GameState : SceneSingleton<GameState>
{
    /// <summary>The participants in playing order; index 0 plays first in every round.</summary>
    public List<PlayerState> playerStates = [];

    /// <summary>The index of the participant on turn; -1 when no turn is set.</summary>
    public int currentPlayerIndex;

    /// <summary>The wind acting on balls in the current turn (direction × power).</summary>
    public Vector3 totalWind;

    /// <summary>The index of the local human among the participants.</summary>
    public int localPlayerIndex;

    /// <summary>A server match against another human (not the tutorial, not a test game).</summary>
    public bool isMultiplayer;

    /// <summary>Both players' star points, mirrored whenever collected or stolen stars change them.</summary>
    public class UpdatePointsReplicationSnapshot : BaseReplicationSnapshot
    {
        public int playerPoints0;
        public int playerPoints1;
    }

    /// <summary>The local human; null without a match.</summary>
    public static PlayerState? LocalPlayer => Instance is { } state ? GetPlayerByIndex(state.localPlayerIndex) : null;

    /// <summary>Whether this is a server match against another human.</summary>
    public static bool IsMultiplayer => SceneLookup.Find<GameState>() is { isMultiplayer: true };

    /// <summary>Sends both players' star totals to the other client (needs full ownership).</summary>
    public static void ReplicatePoints() =>
        Replication.Replicate(new UpdatePointsReplicationSnapshot
        {
            playerPoints0 = GetPlayerByIndex(0)?.shortTermGoalsPoints ?? 0,
            playerPoints1 = GetPlayerByIndex(1)?.shortTermGoalsPoints ?? 0,
        }, Replication.OwnershipRequirement.Full);

    /// <summary>The other client's star totals become this client's.</summary>
    [ReplicationSnapshotHandler]
    public void HandleUpdatePoints(UpdatePointsReplicationSnapshot snapshot)
    {
        if (GetPlayerByIndex(0) is { } first) first.shortTermGoalsPoints = snapshot.playerPoints0;
        if (GetPlayerByIndex(1) is { } second) second.shortTermGoalsPoints = snapshot.playerPoints1;
    }

    /// <summary>The current turn's wind; zero without a match.</summary>
    public static Vector3 TotalWind => Instance is { } state ? state.totalWind : Vector3.Zero;

    /// <summary>True while a match has been set up (its participant list is not empty).</summary>
    public bool IsPlaying => playerStates.Count > 0;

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

    /// <summary>Makes the ball level the one of the participant on turn.</summary>
    public static void ChangeSelectedBall(BallLevelModel ballLevel)
    {
        if (CurrentPlayer is { } player) player.ballLvlId = ballLevel.id;
    }
}
