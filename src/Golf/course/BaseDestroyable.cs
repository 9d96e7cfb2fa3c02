using Golf.Platform;

namespace Golf;

/// <summary>
/// The base of obstacles that a ball can break, alone or with the group they belong to. A break
/// with a persistent id is recorded for a rejoin, announced and sent to the other client; without
/// one it stays local.
/// </summary>
public abstract class BaseDestroyable : Behaviour
{
    /// <summary>The group this obstacle breaks with, or null.</summary>
    public DestroyGroup? destroyGroup;

    /// <summary>Whether this ball breaks the obstacle now: the topmost group decides for all its members.</summary>
    public bool CanBeDestroyedBy(BaseCustomPhysics ball)
    {
        BaseDestroyable top = this;
        // A group that names itself (or a loop of groups) would never end; such a chain stops where it repeats.
        for (int depth = 0; top.destroyGroup is { } group && IsPresent(group) && depth < 64; depth++) top = group;
        return top.OnCanBeDestroyedBy(ball);
    }

    /// <summary>The obstacle's own answer, whatever its group says.</summary>
    public bool CanSelfBeDestroyedBy(BaseCustomPhysics ball) => OnCanBeDestroyedBy(ball);

    /// <summary>Breaks the obstacle's own group (one level up), or the obstacle alone.</summary>
    public void AnimateAndDestroy()
    {
        if (destroyGroup is { } group && IsPresent(group)) group.OnAnimateAndDestroy();
        else AnimateAndDestroySelf();
    }

    /// <summary>Breaks this obstacle and, with a persistent id, records, announces and mirrors the break.</summary>
    public void AnimateAndDestroySelf()
    {
        OnAnimateAndDestroy();
        Guid id = PersistentId.GetId(SceneObject);
        if (id == Guid.Empty) return;
        CourseManager.AddDestroyed(id);
        SceneLookup.Find<GlobalEvents>()?.destroyableDestroyed.Raise(this);
        Replication.Replicate(new DestructionReplication.DestroyObjectReplicationSnapshot { guid = id }, Replication.OwnershipRequirement.Full);
    }

    /// <summary>The other client broke it: the break plays here without a new record, event or snapshot.</summary>
    public void HandleReplicatedDestroy() => OnAnimateAndDestroy();

    public virtual void OnAnimateAndDestroy() { }

    protected virtual bool OnCanBeDestroyedBy(BaseCustomPhysics ball) => false;
}
