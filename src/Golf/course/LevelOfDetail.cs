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

    /// <summary>The renderers switched with the object's visibility.</summary>
    public List<Behaviour> renderers = [];

    public LevelOfDetailManager? mgr;

    protected override void Start() => mgr = LevelOfDetailManager.Instance;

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
        foreach (Behaviour renderer in renderers)
            if (IsPresent(renderer)) renderer.Enabled = visible;
    }
}
