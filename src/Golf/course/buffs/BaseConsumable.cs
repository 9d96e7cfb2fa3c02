using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The buff object on a participant's ball: activated by the pick, listening for the shot while it
/// is active, and interrupted by a cancel or the turn's end. What it does on the acting client
/// reaches the other client's copy through its snapshots. The template removes the object at the
/// end of its "Disappear" and "Cancel" animations (<see cref="DestroyAfterAnimation"/>).
/// </summary>
public class BaseConsumable : Behaviour
{
    /// <summary>The buff's icon, shown by the HUD.</summary>
    public Sprite? icon;

    /// <summary>The participant whose ball carries the buff.</summary>
    public PlayerState? player;

    /// <summary>The animator trigger an interruption plays.</summary>
    public string triggerName = "Disappear";

    protected bool isActivated;

    private bool isLeaving;

    public bool IsActivated => isActivated;

    /// <summary>Its exit animation was started: the object removes itself when it ends.</summary>
    public bool IsLeaving => isLeaving;

    public ReplicatedObject? Replicator => GetComponent<ReplicatedObject>();

    /// <summary>The activation flow; the base takes the participant and yields nothing.</summary>
    public virtual IEnumerable<GameJob> Activate(PlayerState player)
    {
        this.player = player;
        return [];
    }

    /// <summary>The shot was released while the buff was active.</summary>
    public virtual void OnPullEvent() { }

    /// <summary>The end-of-turn flow; the base stops listening for the shot.</summary>
    public virtual IEnumerable<GameJob> Deactivate()
    {
        StopListening();
        return [];
    }

    /// <summary>
    /// Cancels the buff. Unless destroyed at once, the object plays its trigger here and on the
    /// other client (an object without an animator plays nothing); it stops listening in every case.
    /// </summary>
    public virtual void InterruptActivation(bool immiediateDestroy)
    {
        if (!immiediateDestroy && GetComponent<Animator>() is { } animator && IsPresent(animator))
        {
            animator.SetTrigger(triggerName);
            isLeaving = true;
            Replicator?.Replicate(new BaseConsumableReplication.InterruptActivation { trigger = triggerName });
        }
        StopListening();
    }

    /// <summary>
    /// The turn ended and nothing sent the object on its way (no panel held the pick): it leaves with
    /// its trigger on both clients, or at once when it has no animator to play one.
    /// </summary>
    public void LeaveAtTurnEnd()
    {
        if (isLeaving) return;
        InterruptActivation(false);
        if (!isLeaving) Destroy(SceneObject);
    }

    /// <summary>The buff is the participant's active one and waits for the shot.</summary>
    public void EndActivation()
    {
        player?.AddActiveConsumable(this);
        SceneLookup.Find<GlobalEvents>()?.pullSuccessEvent.AddListener(OnPullEvent);
        isActivated = true;
    }

    /// <summary>Called by the template's animations when they end.</summary>
    public void DestroyAfterAnimation() => Destroy(SceneObject);

    /// <summary>Puts the object on a ball, keeping where it is in the world, at unit scale.</summary>
    public void AttachTo(SceneObject ball)
    {
        Transform.SetParent(ball.Transform, true);
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>The participant a peer's snapshot names; an index other than 0 or 1 is logged and gives null.</summary>
    protected PlayerState? PlayerFromSnapshot(int index, string snapshotName)
    {
        PlayerState? found = index is 0 or 1 ? GameState.GetPlayerByIndex(index) : null;
        if (found is null) Log.Error(GetType().Name + ": " + snapshotName + " names no player " + index + "; dropped");
        return found;
    }

    [ReplicationSnapshotHandler]
    public void HandleActivation(BaseConsumableReplication.BeginActivation snapshot)
    {
        if (PlayerFromSnapshot(snapshot.playerId, nameof(BaseConsumableReplication.BeginActivation)) is not { } owner) return;
        player = owner;
        if (owner.Ball is { } ball && IsPresent(ball)) AttachTo(ball);
    }

    [ReplicationSnapshotHandler]
    public void HandleInterruptActivation(BaseConsumableReplication.InterruptActivation snapshot)
    {
        if (GetComponent<Animator>() is not { } animator || !IsPresent(animator)) return;
        animator.SetTrigger(snapshot.trigger);
        isLeaving = true;
    }

    private void StopListening()
    {
        if (SceneLookup.Find<GlobalEvents>() is { } events) events.pullSuccessEvent.RemoveListener(OnPullEvent);
    }

    protected override void OnDestroy()
    {
        if (!QuitManager.IsQuitting) StopListening();
        base.OnDestroy();
    }
}
