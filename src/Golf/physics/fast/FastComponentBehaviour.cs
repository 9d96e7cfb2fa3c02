using Golf.Platform;

namespace Golf;

/// <summary>
/// Base of scene components that are found through their scene object without a component search:
/// at creation each registers a link to itself in the fast components' static set. T is the class the
/// lookups ask for (the physics body base uses itself), so lookups for one T never see another's links.
/// </summary>
public abstract class FastComponentBehaviour<T> : Behaviour where T : FastComponentBehaviour<T>
{
    /// <summary>The static fast component pointing at one T.</summary>
    public sealed class BehaviourLink : FastComponent
    {
        public T mb = null!;
    }

    /// <summary>Scratch list for <see cref="FastComponentBehaviourExtensions.GetFastComponentBehaviours{T}"/>.</summary>
    internal static readonly FastArray<BehaviourLink> getAllCache = new(4);

    /// <summary>The link registered for this component.</summary>
    public BehaviourLink? mbLink;

    /// <summary>Registers the link; overrides call the base.</summary>
    protected override void Awake()
    {
        var link = new BehaviourLink { mb = (T)this };
        mbLink = link;
        SceneObject.AddStaticFastComponent(link);
    }
}
