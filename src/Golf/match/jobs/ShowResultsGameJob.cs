using Golf.Platform;

namespace Golf;

/// <summary>
/// Ends a server match's flow: the match HUD gives way to the result window. Its script yields
/// nothing, so the job finishes inside its begin and the flow ends in the same update.
/// </summary>
public class ShowResultsGameJob : ComposedGameJob
{
    protected override IEnumerable<GameJob> Flow()
    {
        if (GameState.Instance?.matchResult is { } result)
            Log.Info("Match result: winner " + (result.winnerPlayer?.DisplayName ?? "none") + (result.isDraw ? ", draw" : "") + (result.isForfeited ? ", forfeit" : ""));
        WindowManager windows = WindowManager.Get();
        // The par plaque of a holed last shot may still stand over the HUD.
        windows.CloseLastOf<GameParWindow>();
        windows.Pop<MatchHudWindow>();
        // A match played without a user interface (a headless client, a scripted course) has no window to show.
        if (Canvas.Root is not null) windows.Push<MatchResultWindow>();
        yield break;
    }
}
