using Golf.Platform;

namespace Golf;

/// <summary>A passive member of a group: it never stands in the way and disappears when the group breaks.</summary>
public class DestroyWithGroup : BaseDestroyable
{
    protected override bool OnCanBeDestroyedBy(BaseCustomPhysics ball) => true;

    public override void OnAnimateAndDestroy() => Destroy(SceneObject);
}
