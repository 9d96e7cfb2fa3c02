using System.Reflection;
using Golf;

/// <summary>
/// What the watching client's HUD shows at the moment each mirrored HUD snapshot plays: scene-wide
/// handlers entered after the match's own, so each runs right after the game handled the snapshot and
/// prints one line ("= hud ..."). Counters are read against their values at the start of the frame
/// (<see cref="Mark"/>), so a line says what that frame's snapshot changed.
/// </summary>
internal sealed class HudProbe
{
    private static readonly string[] Handlers = [nameof(Timer), nameof(Callout), nameof(Clubs), nameof(Skip), nameof(Wind), nameof(Points), nameof(Buff)];
    private readonly List<Replication.GlobalHandler> entries = [];
    private int callouts, clubs, winds, ownStars, opponentStars;

    public void Attach()
    {
        foreach (string name in Handlers)
            entries.Add(Replication.AddHandler(typeof(HudProbe).GetMethod(name, BindingFlags.Public | BindingFlags.Instance)!, this));
    }

    public void Detach()
    {
        foreach (Replication.GlobalHandler entry in entries) Replication.RemoveHandler(entry);
        entries.Clear();
    }

    /// <summary>The counters as the frame starts, before its snapshots play.</summary>
    public void Mark()
    {
        if (MinigameWindow.Find() is not { } hud) return;
        callouts = hud.shownTurnInfos.Count;
        clubs = hud.autoClubSelections;
        winds = hud.windIndicatorUpdates;
        ownStars = hud.playerInfo.starAnimationsStarted;
        opponentStars = hud.opponentInfo.starAnimationsStarted;
    }

    private static void Print(string line) => Console.WriteLine("= hud " + line);

    public void Timer(GameState.TimerSnapshot snapshot) =>
        Print($"timer {snapshot.timerActive} {MinigameWindow.Find()?.isTimerPulsing}");

    public void Callout(GameState.TurnInfoReplicationSnapshot snapshot) =>
        Print($"callout {(ETurnInfoType)snapshot.turnInfo} {MinigameWindow.Find()?.shownTurnInfos.Count - callouts}");

    public void Clubs(GameState.AutoClubSelectioReplicationSnapshot snapshot) =>
        Print($"clubs {MinigameWindow.Find()?.autoClubSelections - clubs}");

    public void Skip(GameState.SkipClubSelectionSnapshot snapshot)
    {
        MinigameWindow? hud = MinigameWindow.Find();
        Print($"skip {snapshot.skipAlsoTunrCallout} {hud?.skippedClubAnimation} {GameState.CurrentPlayer?.playerInfo.clubSelection?.IsVisibile}");
    }

    public void Wind(GameState.UpdateWindAnimationSnapshot snapshot)
    {
        MinigameWindow? hud = MinigameWindow.Find();
        Print($"wind {hud?.windIndicatorUpdates - winds} {hud?.connector?.windWidget?.isWindActive}");
    }

    public void Points(GameState.UpdatePointsReplicationSnapshot snapshot)
    {
        MinigameWindow? hud = MinigameWindow.Find();
        Print($"star {hud?.opponentInfo.starAnimationsStarted - opponentStars} {hud?.playerInfo.starAnimationsStarted - ownStars}");
    }

    public void Buff(GameState.BuffUsedReplicationSnapshot snapshot) =>
        Print($"buff {GameState.CurrentPlayer?.playerInfo.ballPickerInteractable}");
}
