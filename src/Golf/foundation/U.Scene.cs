using System.Collections;
using Golf.Platform;

namespace Golf;

/// <summary>Where <see cref="U.Traverse"/> stands: the depth below the start object (0) and the index among its siblings.</summary>
public struct TraversePoistion
{
    public int depth;
    public int childIndex;

    public TraversePoistion(int depth, int childIndex)
    {
        this.depth = depth;
        this.childIndex = childIndex;
    }
}

public static partial class U
{
    /// <summary>The first direct child named name, or null.</summary>
    public static Transform? GetChildByName(this Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform child = parent.GetChild(i);
            if (child.SceneObject.Name == name) return child;
        }
        return null;
    }

    /// <summary>The component T of the first direct child named name, or null.</summary>
    public static T? GetChildByName<T>(this Transform parent, string name) where T : class =>
        parent.GetChildByName(name)?.GetComponent<T>();

    /// <summary>Calls visit for root and then for each descendant, in pre-order, with where it stands.</summary>
    public static void Traverse(this Transform root, Action<Transform, TraversePoistion> visit) =>
        Traverse(root, visit, new TraversePoistion(0, 0));

    private static void Traverse(Transform node, Action<Transform, TraversePoistion> visit, TraversePoistion position)
    {
        visit(node, position);
        for (int i = 0; i < node.ChildCount; i++) Traverse(node.GetChild(i), visit, new TraversePoistion(position.depth + 1, i));
    }

    /// <summary>
    /// Lazily, every component T below root, inactive objects included: root's own first, then each
    /// child's subtree in child order.
    /// </summary>
    public static IEnumerable<T> GetAllComponenentsInChildren<T>(this Transform root) where T : class
    {
        SceneObject obj = root.SceneObject;
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is T component) yield return component;
        }
        for (int i = 0; i < root.ChildCount; i++)
        {
            foreach (T component in root.GetChild(i).GetAllComponenentsInChildren<T>()) yield return component;
        }
    }

    /// <summary>Lazily, every component T in every loaded scene, inactive objects included, root by root.</summary>
    public static IEnumerable<T> FindObjectsOfTypeAll<T>() where T : class
    {
        for (int s = 0; s < SceneManager.SceneCount; s++)
        {
            Scene scene = SceneManager.GetSceneAt(s);
            if (!scene.IsLoaded) continue;
            foreach (SceneObject root in scene.GetRootObjects())
            {
                foreach (T component in root.Transform.GetAllComponenentsInChildren<T>()) yield return component;
            }
        }
    }

    /// <summary>
    /// A routine that waits one frame and ends. The developer statistics request it stands for is
    /// not sent anywhere; values is not read.
    /// </summary>
    public static IEnumerator SendSorrelRequest(IReadOnlyDictionary<string, object> values)
    {
        _ = values;
        yield return null;
    }
}
