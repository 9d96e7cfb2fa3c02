namespace Golf;

/// <summary>
/// The hub of the match's named events: code that raises a match event and code that reacts to it
/// know only this hub. Listeners register under their own object and are removed by it.
/// </summary>
public class GlobalEvents : SceneSingleton<GlobalEvents>
{
    /// <summary>An action was offered to the running turn (argument: the action).</summary>
    public GameEvent<PlayerAction> playerActionStartedEvent = new();

    /// <summary>A local participant with a ball is about to act; listeners may add jobs the flow waits for.</summary>
    public GameEvent<ParallelGameJob> playerTurnStartedEvent = new();

    public GameEvent newTurnEvent = new();
    public GameEvent endTurnEvent = new();
    public GameEvent pullBeginEvent = new();
    public GameEvent pullSuccessEvent = new();
    public GameEvent pullAbortEvent = new();
    public GameEvent levelClosedEvent = new();
    public GameEvent levelOpenedEvent = new();
    public GameEvent buffCancelledEvent = new();
    public GameEvent buffUsedEvent = new();
    public GameEvent walkerModeEnabled = new();
    public GameEvent walkerModeDisabled = new();
    public GameEvent destroyerModeEnabled = new();
    public GameEvent destroyerModeDisabled = new();
    public GameEvent ballSelected = new();
    public GameEvent ballSpawned = new();

    /// <summary>An obstacle broke on the client that plays the turn (argument: the obstacle).</summary>
    public GameEvent<BaseDestroyable> destroyableDestroyed = new();
}
