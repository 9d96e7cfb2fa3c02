using Golf.Platform;

namespace Golf;

/// <summary>
/// Obstacles that fade together: a member's request (or a <see cref="CullTriggerVolume"/>'s) culls
/// the group, and the group's cull or its end reaches every member. A group may itself be a member
/// of another group.
/// </summary>
public class CullGroup : BaseCullable
{
    public List<BaseCullable> culledObjects = [];

    protected override void Start() => UpdateCulledObjects();

    /// <summary>The members, destroyed ones removed, each told it belongs to this group.</summary>
    public List<BaseCullable> UpdateCulledObjects()
    {
        culledObjects.RemoveAll(member => member is null || !IsPresent(member));
        foreach (BaseCullable member in culledObjects) member.cullGroup = this;
        return culledObjects;
    }

    /// <summary>Every member fades or returns; their own culled state and time are left alone.</summary>
    public override void OnCull(bool cull)
    {
        foreach (BaseCullable member in culledObjects)
            if (IsPresent(member)) member.OnCull(cull);
    }

    /// <summary>A member's request, taken as the group's own.</summary>
    public void OnChildCull(bool cull) => Cull(cull);
}
