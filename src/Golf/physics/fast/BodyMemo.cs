using Golf.Platform;

namespace Golf;

/// <summary>
/// The body of the object looked at last (<see cref="FastComponentBehaviourExtensions.GetFastComponentBehaviour{T}"/>
/// of <see cref="BasePhysics"/>), found again only when another object is looked at or the fast
/// components' static set was edited or replaced: a body's contacts meet the same surface step after
/// step, and the static set searches its owners one by one.
/// </summary>
public struct BodyMemo
{
    private SceneObject? owner;
    private FastComponentManager.FastComponentsState? set;
    private int version;
    private BasePhysics? found;

    /// <summary>The same answer as <c>obj.GetFastComponentBehaviour&lt;BasePhysics&gt;()</c>.</summary>
    public BasePhysics? Get(SceneObject obj)
    {
        FastComponentManager.FastComponentsState? current = FastComponentManager.Instance?.staticComps;
        if (current is null) return null;
        if (!ReferenceEquals(obj, owner) || !ReferenceEquals(current, set) || current.Version != version)
        {
            owner = obj;
            set = current;
            version = current.Version;
            found = obj.GetFastComponentBehaviour<BasePhysics>();
        }
        return found;
    }
}
