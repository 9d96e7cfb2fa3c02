using Golf.Platform;

namespace Golf;

/// <summary>Finds the components based on <see cref="FastComponentBehaviour{T}"/> of an object through the static set.</summary>
public static class FastComponentBehaviourExtensions
{
    /// <summary>The owner's first registered T (the one created first), or null.</summary>
    public static T? GetFastComponentBehaviour<T>(this SceneObject owner) where T : FastComponentBehaviour<T> =>
        owner.GetStaticFastComponent<FastComponentBehaviour<T>.BehaviourLink>()?.mb;

    /// <summary>Clears result and appends every registered T of the owner that has not been destroyed.</summary>
    public static void GetFastComponentBehaviours<T>(this SceneObject owner, FastArray<T> result) where T : FastComponentBehaviour<T>
    {
        result.Clear();
        FastArray<FastComponentBehaviour<T>.BehaviourLink> links = FastComponentBehaviour<T>.getAllCache;
        owner.GetStaticFastComponents(links);
        for (int i = 0; i < links.count; i++)
        {
            T mb = links.array[i].mb;
            if (EngineObject.IsPresent(mb)) result.Add(mb);
        }
        links.Clear();
    }
}
