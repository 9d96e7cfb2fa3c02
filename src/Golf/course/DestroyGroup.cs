using Golf.Platform;

namespace Golf;

/// <summary>Obstacles that break together: only when every member would break, and then all of them.</summary>
public class DestroyGroup : BaseDestroyable
{
    public List<BaseDestroyable?> destroyables = [];

    protected override void Start()
    {
        destroyables.RemoveAll(member => !IsPresent(member));
        foreach (BaseDestroyable? member in destroyables) member!.destroyGroup = this;
    }

    protected override bool OnCanBeDestroyedBy(BaseCustomPhysics ball)
    {
        foreach (BaseDestroyable? member in destroyables)
            if (IsPresent(member) && !member!.CanSelfBeDestroyedBy(ball)) return false;
        return true;
    }

    public override void OnAnimateAndDestroy()
    {
        // A member's break may remove members; walk a stable count.
        for (int i = 0; i < destroyables.Count; i++)
            if (destroyables[i] is { } member && IsPresent(member)) member.AnimateAndDestroySelf();
    }
}
