using Golf.Platform;

namespace Golf;

/// <summary>
/// Owns one copy of a UI template whose root carries the connector T (the component whose fields
/// name the template's widgets). A view is placed among its parent's children by sort layer: after
/// every sibling of an equal or lower layer (the newest last) and before the first of a higher one;
/// siblings without a layer are passed over. Main thread only.
/// </summary>
public class ViewBase<T> where T : Component
{
    public T? connector;
    public SceneObject? view;
    public Transform? parent;

    /// <summary>A copy of the template at path under the root canvas at the sort layer.</summary>
    public ViewBase(string path, ESortLayer sortLayer)
        : this(path, RootCanvasNode(path), sortLayer)
    {
    }

    /// <summary>A copy of the template at path under parentNode at the sort layer.</summary>
    public ViewBase(string path, Transform parentNode, ESortLayer sortLayer)
    {
        ArgumentNullException.ThrowIfNull(parentNode);
        view = Resources.Load<Template>(path).Instantiate(parentNode);
        SetSortLayer(parentNode, (int)sortLayer);
        parent = parentNode;
        connector = view.GetComponent<T>() ?? throw new InvalidOperationException(
            $"The template {path} has no {typeof(T).Name} on its root");
    }

    /// <summary>Wraps a connector that already exists; nothing is made or sorted.</summary>
    public ViewBase(T existing)
    {
        connector = existing ?? throw new ArgumentNullException(nameof(existing));
        view = existing.SceneObject;
        parent = view.Transform.Parent;
    }

    /// <summary>Whether the view is active; setting it activates or deactivates it.</summary>
    public bool Visible
    {
        get => view is not null && view.ActiveSelf;
        set => view?.SetActive(value);
    }

    /// <summary>Destroys the view (gone at the end of the frame) and forgets it.</summary>
    public virtual void Dispose()
    {
        if (view is not null) EngineObject.Destroy(view);
        connector = null;
        view = null;
    }

    /// <summary>Gives the view its layer and moves it to its place among parentNode's children.</summary>
    public void SetSortLayer(Transform parentNode, int layer)
    {
        SceneObject own = view ?? throw new InvalidOperationException("The view was disposed");
        int index = GetSpawnIndex(parentNode, layer);
        own.AddComponent<SortLayerComponent>().sortLayer = layer;
        own.Transform.SetSiblingIndex(index);
    }

    /// <summary>Moves the view to the place of layer under its parent, keeping (or adding) its layer component.</summary>
    public void SetSortLayer(ESortLayer layer)
    {
        SceneObject own = view ?? throw new InvalidOperationException("The view was disposed");
        Transform under = parent ?? own.Transform.Parent ?? throw new InvalidOperationException("The view has no parent");
        int index = GetSpawnIndex(under, (int)layer);
        (own.GetComponent<SortLayerComponent>() ?? own.AddComponent<SortLayerComponent>()).sortLayer = (int)layer;
        own.Transform.SetSiblingIndex(index);
    }

    /// <summary>
    /// The sibling index for layer: that of the first child of a higher layer, one less when the
    /// view's own node comes before it (it leaves its old place), else the child count. The view's
    /// own node is passed over: it still holds its old layer while it is being re-sorted.
    /// </summary>
    public int GetSpawnIndex(Transform parentNode, int layer)
    {
        bool metOwn = false;
        for (int i = 0; i < parentNode.ChildCount; i++)
        {
            SceneObject child = parentNode.GetChild(i).SceneObject;
            if (connector is not null && ReferenceEquals(child, view))
            {
                metOwn = true;
                continue;
            }
            if (child.GetComponent<SortLayerComponent>() is { } sorted && sorted.sortLayer > layer)
                return metOwn ? i - 1 : i;
        }
        return parentNode.ChildCount;
    }

    private static Transform RootCanvasNode(string path) =>
        Canvas.Root?.Transform ?? throw new InvalidOperationException($"No root canvas to place {path} under");
}
