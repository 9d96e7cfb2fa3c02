using Golf.Platform;

namespace Golf;

/// <summary>
/// Ends a server match's flow: the match HUD gives way to the result. Its script yields nothing, so
/// the job finishes inside its begin and the flow ends in the same update.
/// </summary>
public class ShowResultsGameJob : ComposedGameJob
{
    protected override IEnumerable<GameJob> Flow()
    {
        if (GameState.Instance?.matchResult is { } result)
            Log.Info("Match result: winner " + (result.winnerPlayer?.DisplayName ?? "none") + (result.isDraw ? ", draw" : "") + (result.isForfeited ? ", forfeit" : ""));
        WindowManager.Get().Pop<MatchHudWindow>();
        yield break;
    }
}
