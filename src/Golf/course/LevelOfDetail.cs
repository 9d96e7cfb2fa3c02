using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// A scenery object that may be hidden while frames are slow when it looks small from the camera:
/// its apparent size is <see cref="radius"/> / distance. Hiding takes one object from the manager's
/// hide budget (without budget the object stays visible); showing needs none.
/// </summary>
public class LevelOfDetail : Behaviour
{
    public bool isVisible = true;
    public float radius = 1f;

    /// <summary>The object's mesh renderers, switched with its visibility (collected at start).</summary>
    public List<MeshRenderer> renderers = [];

    public LevelOfDetailManager? mgr;

    /// <summary>Takes the manager and the renderers; the radius grows to the largest renderer's bounds extents.</summary>
    protected override void Start()
    {
        mgr = LevelOfDetailManager.Instance;
        renderers.Clear();
        SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (MeshRenderer renderer in renderers)
            radius = MathF.Max(radius, renderer.Bounds.Extents.Length());
    }

    protected override void Update()
    {
        if (!IsPresent(mgr)) return;
        if (mgr!.numObjectsToShow > 0)
        {
            SetVisible(true);
            mgr.AddShownObject();
            return;
        }
        SetVisible(IsBigEnough(mgr));
    }

    private bool IsBigEnough(LevelOfDetailManager manager)
    {
        if (!IsPresent(manager.viewer)) return true;
        float distance = Vector3.Distance(manager.viewer!.Position, Transform.Position);
        return distance <= 0f || radius / distance > manager.minSize;
    }

    /// <summary>Shows or hides the object's renderers; hiding uses the manager's budget.</summary>
    public void SetVisible(bool visible)
    {
        if (visible == isVisible) return;
        if (!visible)
        {
            if (!IsPresent(mgr) || !mgr!.CanHide) return;
            mgr.AddHiddenObject();
        }
        isVisible = visible;
        foreach (MeshRenderer renderer in renderers)
            if (IsPresent(renderer)) renderer.Enabled = visible;
    }
}
