using Golf.Platform;

namespace Golf;

/// <summary>
/// A course object that the occlusion casts can cull (<see cref="CullManager"/>). A cast's request
/// holds it culled; 0.1 s of game time without one brings it back. Inside a group with
/// <see cref="isCullGroupTrigger"/> set, a request is the group's instead, and the group decides.
/// </summary>
public class BaseCullable : Behaviour
{
    /// <summary>How long after the last cast's touch an object stays culled.</summary>
    public const float CullHoldTime = 0.1f;

    /// <summary>Game time of the last cull request.</summary>
    public float timeCulled;
    public bool isCulled;
    public CullGroup? cullGroup;

    /// <summary>Inside a group, a request culls the whole group instead of this object.</summary>
    public bool isCullGroupTrigger = true;

    private bool IsGroupTrigger => isCullGroupTrigger && cullGroup is not null && IsPresent(cullGroup);

    /// <summary>A cast's request (true) or the expiry (false).</summary>
    public void Cull(bool cull)
    {
        if (IsGroupTrigger)
        {
            cullGroup!.OnChildCull(cull);
            return;
        }
        if (cull) timeCulled = Time.GameTime;
        if (isCulled == cull) return;
        isCulled = cull;
        OnCull(cull);
    }

    /// <summary>Forgets the group when it no longer lists this object.</summary>
    public void UpdateCullGroup()
    {
        if (cullGroup is not null && (!IsPresent(cullGroup) || !cullGroup.culledObjects.Contains(this))) cullGroup = null;
    }

    /// <summary>What culling (or its end) does to this object: nothing here.</summary>
    public virtual void OnCull(bool cull)
    {
    }

    protected override void Update()
    {
        // A trigger of a group leaves the expiry to its group.
        if (isCulled && !IsGroupTrigger && Time.GameTime - timeCulled > CullHoldTime) Cull(false);
    }
}
