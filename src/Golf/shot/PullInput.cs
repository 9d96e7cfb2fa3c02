namespace Golf;

/// <summary>The pull input's scene manager. For now what the aim state asks of it: the HUD's offer of a new pull.</summary>
public partial class PullInput : SceneSingleton<PullInput>
{
    /// <summary>
    /// Shows or hides the idle pull widgets and tells the watching client. In a duel only the client
    /// that owns the turn does either, so a watcher's own match flow never overrides the mirrored flag.
    /// </summary>
    public static void SetUICanPull(bool value)
    {
        if (GameState.IsMultiplayer && !Replication.HasFullOwnership) return;
        if (SceneLookup.Find<Pull>() is { } pull) pull.state.uiCanPull = value;
        Replication.Replicate(new PullReplication.UICanPullSnapshot { uiCanPull = value }, Replication.OwnershipRequirement.Full);
    }
}
