namespace Golf.Platform;

/// <summary>
/// Runs layouts. A rebuild of a subtree asks every layout element for its horizontal input
/// (children before parents), lets every controller set widths (parents before children), then
/// does the same for heights. Changes mark a rectangle; the canvas pass rebuilds, before it walks
/// the canvases, the highest chain of layout groups above each marked rectangle, and any group whose
/// own size or number of active children changed since its last layout. Nothing is allocated once
/// the lists have grown. Game thread only.
/// </summary>
public static class LayoutRebuilder
{
    private enum Step
    {
        InputHorizontal,
        InputVertical,
        SetHorizontal,
        SetVertical,
    }

    private static readonly List<RectTransform> pending = new();
    private static readonly List<RectTransform> tops = new();
    internal static readonly List<LayoutGroup> groups = new();

    /// <summary>Asks for the layout around rect to be rebuilt in this frame's canvas pass.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (!pending.Contains(rect)) pending.Add(rect);
    }

    /// <summary>Lays out rect and everything below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Calculate(rect, Step.InputHorizontal);
        Control(rect, Step.SetHorizontal);
        Calculate(rect, Step.InputVertical);
        Control(rect, Step.SetVertical);
        for (int i = 0; i < groups.Count; i++)
            if (groups[i].Transform == rect || groups[i].Transform.IsChildOf(rect)) groups[i].RememberShape();
    }

    /// <summary>The canvas pass's step: rebuilds what was marked or changed shape.</summary>
    internal static void RebuildPending()
    {
        for (int i = 0; i < groups.Count; i++)
            if (groups[i].ShapeChanged()) MarkLayoutForRebuild(groups[i].RectTransform);
        if (pending.Count == 0) return;
        tops.Clear();
        for (int i = 0; i < pending.Count; i++)
        {
            RectTransform rect = pending[i];
            if (!EngineObject.IsPresent(rect) || !rect.SceneObject.ActiveInHierarchy) continue;
            RectTransform top = rect;
            for (var parent = rect.Parent as RectTransform; parent is not null && HasGroup(parent); parent = parent.Parent as RectTransform)
                top = parent;
            if (!tops.Contains(top)) tops.Add(top);
        }
        pending.Clear();
        for (int i = 0; i < tops.Count; i++) ForceRebuildLayoutImmediate(tops[i]);
        tops.Clear();
        // A controller that marked something while laying out is done with it already.
        pending.Clear();
    }

    /// <summary>Forgets everything marked (the runtime restarted).</summary>
    internal static void Reset()
    {
        pending.Clear();
        tops.Clear();
        groups.Clear();
    }

    private static bool HasGroup(RectTransform rect)
    {
        SceneObject obj = rect.SceneObject;
        for (int i = 0; i < obj.ComponentCount; i++)
            if (obj.GetComponentAt(i) is ILayoutGroup and Behaviour { IsActiveAndEnabled: true }) return true;
        return false;
    }

    private static void Calculate(RectTransform rect, Step step)
    {
        if (!rect.SceneObject.ActiveInHierarchy) return;
        for (int i = 0; i < rect.ChildCount; i++)
            if (rect.GetChild(i) is RectTransform child) Calculate(child, step);
        SceneObject obj = rect.SceneObject;
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is not ILayoutElement element || element is Behaviour { IsActiveAndEnabled: false }) continue;
            if (step == Step.InputHorizontal) element.CalculateLayoutInputHorizontal();
            else element.CalculateLayoutInputVertical();
        }
    }

    private static void Control(RectTransform rect, Step step)
    {
        if (!rect.SceneObject.ActiveInHierarchy) return;
        SceneObject obj = rect.SceneObject;
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is not ILayoutController controller || controller is Behaviour { IsActiveAndEnabled: false }) continue;
            if (step == Step.SetHorizontal) controller.SetLayoutHorizontal();
            else controller.SetLayoutVertical();
        }
        for (int i = 0; i < rect.ChildCount; i++)
            if (rect.GetChild(i) is RectTransform child) Control(child, step);
    }
}
