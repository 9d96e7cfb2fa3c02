using Golf.Platform;

namespace Golf;

/// <summary>
/// The match's outcome on this client, decided after every round: the first to hole out wins unless
/// the other holes out in the same round, when more stars win and equal stars draw. The server keeps
/// its own outcome from the turns reported to it; this one only drives the flow and the result screen.
/// </summary>
public partial class GameState
{
    /// <summary>The outcome of the match in play (empty until decided).</summary>
    public MatchResult matchResult = new();

    /// <summary>The developer switch for match statistics; cleared for every match.</summary>
    public bool saveStats;

    /// <summary>The last statistics record built (the service behind it is not part of this build).</summary>
    public Dictionary<string, object>? lastDevMatchStats;

    public MatchResult MatchResult => matchResult;

    /// <summary>
    /// Applies the first rule that holds: the tutorial's (holed: the local player wins), the room's
    /// (a duel that has lost its opponent), then the round's. turn counts the turns finished so far.
    /// </summary>
    public void UpdateMatchResult(int turn)
    {
        if (!FtueManager.Current.IsOpponentEnabled)
        {
            UpdateFtueMatchResult();
            return;
        }
        if (IsMultiplayer && !RoomState.Get().HasOpponent)
        {
            // Only the room's own word that one player is left means the opponent went. Out of the
            // room altogether this client lost its connection (the room state was reset) or was
            // kicked out: the server has this client leaving, so it is this client's forfeit.
            if (RoomState.Get().InRoom) RecordForfeit(winner: LocalPlayer, loser: OpponentOfLocal);
            else LocalPlayerForfeited();
            return;
        }

        MatchResult result = matchResult;
        result.isDraw = false;
        result.winnerPlayer = result.loserPlayer = null;
        int expectedTurns = (turn + 1) / 2;
        if (GetPlayerByIndex(1) is not { IsInTheHole: true })
        {
            foreach (PlayerState player in playerStates)
            {
                if (player.NumPlayedTurns == expectedTurns) continue;
                Log.Info($"Plr {player.PlayerId} played {player.NumPlayedTurns} (!={expectedTurns}) turns, waiting for his move");
                return;
            }
        }

        int holed = 0;
        foreach (PlayerState player in playerStates)
            if (player.IsInTheHole) holed++;
        if (holed == 0) return;

        if (holed == playerStates.Count)
        {
            result.isBothPlayersInHole = true;
            PlayerState most = playerStates[0], fewest = playerStates[0];
            foreach (PlayerState player in playerStates)
            {
                if (player.shortTermGoalsPoints > most.shortTermGoalsPoints) most = player;
                if (player.shortTermGoalsPoints < fewest.shortTermGoalsPoints) fewest = player;
            }
            if (most.shortTermGoalsPoints == fewest.shortTermGoalsPoints)
            {
                result.isDraw = true;
                SendDevMatchStats(isDraw: true);
                Log.Info("It's draw");
            }
            else
            {
                result.winnerPlayer = most;
                result.loserPlayer = fewest;
                SendDevMatchStats(isDraw: false);
            }
        }
        else
        {
            result.winnerPlayer = playerStates.Find(static player => player.IsInTheHole);
            result.loserPlayer = playerStates.Find(static player => !player.IsInTheHole);
            Log.Info("Winner: " + typeof(PlayerState).FullName);
            SendDevMatchStats(isDraw: false);
        }

        if (IsMultiplayer && result.winnerPlayer is { } winner) AdaptRobot.OnMatchEnd(Player.Get().IsMe(winner.PlayerId));
    }

    /// <summary>The tutorial without an opponent: a holed ball wins; nothing else ends it (no loss, no draw).</summary>
    public void UpdateFtueMatchResult()
    {
        if (CurrentPlayer is not { IsInTheHole: true }) return;
        matchResult.isDraw = false;
        matchResult.winnerPlayer = LocalPlayer;
        matchResult.loserPlayer = OpponentOfLocal;
        matchResult.isForfeited = false;
    }

    /// <summary>The local player gave the match up: the opponent wins by forfeit.</summary>
    public void LocalPlayerForfeited() => RecordForfeit(winner: OpponentOfLocal, loser: LocalPlayer);

    private void RecordForfeit(PlayerState? winner, PlayerState? loser)
    {
        matchResult.isDraw = false;
        matchResult.winnerPlayer = winner;
        matchResult.loserPlayer = loser;
        matchResult.isForfeited = true;
    }

    /// <summary>The participant that is not the local human; null without a match.</summary>
    private static PlayerState? OpponentOfLocal => Instance is { } state ? GetPlayerByIndex(1 - state.localPlayerIndex) : null;

    private static int BallIdOf(PlayerState player) => BallsManager.FindBallLevel(player.ballLvlId)?.ballId ?? 0;

    /// <summary>
    /// The developer's record of a match between two humans, built only with the switch on and by one
    /// client of the two (the one whose player id is not the greater). The statistics service it was
    /// meant for is not part of this build, so the record is kept and nothing is sent.
    /// </summary>
    public void SendDevMatchStats(bool isDraw)
    {
        lastDevMatchStats = null;
        if (!saveStats || GetPlayerByIndex(0) is not { } first || GetPlayerByIndex(1) is not { } second) return;
        if (first.IsRobot || second.IsRobot) return;
        if (IsMultiplayer && LocalPlayer is { } local && OpponentOfLocal is { } enemy && local.PlayerId > enemy.PlayerId) return;
        int winnerBall = 0, loserBall = 0, outcome = 0;
        if (!isDraw && matchResult.winnerPlayer is { } winner)
        {
            winnerBall = BallIdOf(winner);
            loserBall = playerStates.Find(player => player != winner) is { } loser ? BallIdOf(loser) : 0;
            outcome = winner == first ? -1 : 1;
        }
        lastDevMatchStats = new Dictionary<string, object>
        {
            ["method"] = "saveGameResult",
            ["params"] = new Dictionary<string, object>
            {
                ["levelName"] = SceneManager.ActiveScene?.Name ?? "",
                ["hitNum"] = first.NumPlayedTurns,
                ["result"] = outcome,
                ["stars"] = (first.shortTermGoalsPoints + second.shortTermGoalsPoints) * 0.5,
                ["loserBall"] = loserBall,
                ["winnerBall"] = winnerBall,
            },
        };
    }
}
