using Com.Quillmoor.Plume.Golf.Messages;

namespace Golf;

/// <summary>Shows the course before the first turn; for now the course is shown as it stands, and the job ends at once.</summary>
public class PresentLevelGameJob : ComposedGameJob;

/// <summary>Celebrates a ball holed in time; for now it ends at once.</summary>
public class CelebrateHoleGameJob : ComposedGameJob;

/// <summary>Ends a server match's flow; for now the result is logged and the job ends at once.</summary>
public class ShowResultsGameJob : ComposedGameJob
{
    protected override IEnumerable<GameJob> Flow()
    {
        if (GameState.Instance?.matchResult is { } result)
            Golf.Platform.Log.Info("Match result: winner " + (result.winnerPlayer?.DisplayName ?? "none") + (result.isDraw ? ", draw" : "") + (result.isForfeited ? ", forfeit" : ""));
        yield break;
    }
}

/// <summary>Ends a tutorial level's match; its prompt comes with the tutorial's screens, so it ends at once.</summary>
public class ShowFtueContinuePrompt : ComposedGameJob;

/// <summary>Waits for the other client's view of an interrupted match; for now the match goes on at once.</summary>
public class RejoinGameJob : ComposedGameJob
{
    public readonly RejoinMatch rejoin;

    public RejoinGameJob(RejoinMatch rejoin) => this.rejoin = rejoin;
}
