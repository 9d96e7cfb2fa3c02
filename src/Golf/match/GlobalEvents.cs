namespace Golf;

/// <summary>
/// The hub of the match's named events: code that raises a match event and code that reacts to it
/// know only this hub. The events whose argument types belong to the match flow (the player action,
/// the turn's job) join it with those types.
/// </summary>
public class GlobalEvents : SceneSingleton<GlobalEvents>
{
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
