using Golf.Platform;

namespace Golf;

/// <summary>
/// The least turn steps the flow needs (the callout, the turn's opening and closing, the step after a
/// turn, the ball choice); they give way to the whole turn start and end.
/// </summary>
public partial class GameState
{
    /// <summary>The result has a winner or a draw.</summary>
    public bool IsResultDecided => matchResult.IsDecided;

    /// <summary>The callout before a participant's first shot; nothing shown yet.</summary>
    public IEnumerable<GameJob> TurnCallout(PlayerState player) => [];

    /// <summary>
    /// Opens a local turn: a server participant played here takes the turn's ownership and syncs the
    /// clocks, a lost ball comes back, the spin is reset and the participant's turn begins.
    /// </summary>
    public IEnumerable<GameJob> StartPlayerTurn()
    {
        if (CurrentPlayer is not { } player) yield break;
        if (player is { isMultiPlayer: true, IsReplicant: false })
        {
            Replication.HasFullOwnership = true;
            Replication.Replicate(new TimeSyncReplicationSnapshot { reply = false }, Replication.OwnershipRequirement.Full);
        }
        if (player.IsBallLost) player.ReviveLostBall();
        if (SceneLookup.Find<Pull>() is { } pull) pull.state.verticalSpin = 0f;
        player.BeginTurn();
        DebugDraw.LogOk("Player " + currentPlayerIndex + " turn begins", 0, 5f);
    }

    /// <summary>Closes a local turn: the lost balls of players who have played come back, the turn ends, the ownership is given up.</summary>
    public IEnumerable<GameJob> EndCurrentPlayerTurn()
    {
        yield return new WaitGameJob(0.1f);
        foreach (PlayerState other in playerStates)
            if (other.IsBallLost && other.NumPlayedTurns > 0) other.ReviveLostBall();
        yield return new WaitGameJob(0.1f);
        if (CurrentPlayer is not { } player) yield break;
        foreach (GameJob step in player.EndTurn()) yield return step;
        SceneLookup.Find<GlobalEvents>()?.endTurnEvent.Raise();
        if (player is { isMultiPlayer: true, IsReplicant: false }) Replication.HasFullOwnership = false;
    }

    /// <summary>
    /// After every turn: the wind drifts and the turn is counted. The round goes on (true) while the
    /// second player has not holed and, in a server match, the opponent is still there; otherwise the
    /// result is decided now (false).
    /// </summary>
    public bool AfterTurn()
    {
        if (seedRandom is { } random) RandomizeWindABit(random);
        turn++;
        if (GetPlayerByIndex(1) is not { IsInTheHole: true } && (!isMultiplayer || RoomState.Get().HasOpponent))
        {
            CourseManager.SendCourseUpdate();
            rejoin = null;
            RoomState.Get().Rejoin = null;
            return true;
        }
        DebugDraw.LogOk("Turn has ended.", 0, 5f);
        UpdateMatchResult(turn);
        return false;
    }
}

public partial class GameState
{
    /// <summary>The ball choice and spawn of the participant on turn; for now the participant keeps the ball it has.</summary>
    public IEnumerable<GameJob> PickAndSpawnBall() => [];
}
