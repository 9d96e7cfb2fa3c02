using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// The UI's part of every frame, after the late updates: the marked layouts are rebuilt, then each root canvas is sized and placed,
/// then its tree is walked in hierarchy order over active objects. The walk refreshes the
/// rectangles, carries the canvas groups' alpha and raycast blocking and the masks' clip
/// rectangles down, rebuilds the graphics that changed and lists every enabled graphic in
/// drawing order. Nothing is allocated once the lists have grown to the canvas's size.
/// </summary>
internal static class CanvasPass
{
    private static readonly List<Canvas> scratchRoots = new();
    private static readonly Vector3[] corners = new Vector3[4];

    public static void Run()
    {
        try
        {
            LayoutRebuilder.RebuildPending();
        }
        catch (Exception e)
        {
            Engine.ReportException(e, null);
        }
        IReadOnlyList<Canvas> canvases = Canvas.AllCanvases;
        if (canvases.Count == 0) return;
        // A rebuild's callbacks may enable or disable canvases: walk a copy of the roots.
        scratchRoots.Clear();
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].IsRootCanvas) scratchRoots.Add(canvases[i]);
        for (int i = 0; i < scratchRoots.Count; i++)
        {
            try
            {
                Update(scratchRoots[i]);
            }
            catch (Exception e)
            {
                Engine.ReportException(e, scratchRoots[i]);
            }
        }
        scratchRoots.Clear();
    }

    /// <summary>Brings one root canvas up to date.</summary>
    public static void Update(Canvas canvas)
    {
        if (canvas.GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler) scaler.Apply(canvas);
        canvas.PlaceOnScreen();
        canvas.drawList.Clear();
        var state = new WalkState(1f, true, false, default);
        Walk(canvas, canvas.Transform, state, canvas.WorldToScreenMatrix);
    }

    private readonly record struct WalkState(float Alpha, bool BlocksRaycasts, bool Clipped, Rect Clip);

    private static void Walk(Canvas canvas, Transform node, WalkState state, in Matrix4x4 worldToScreen)
    {
        SceneObject obj = node.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        if (node is RectTransform rect) rect.Refresh();

        int count = obj.ComponentCount;
        for (int i = 0; i < count; i++)
        {
            switch (obj.GetComponentAt(i))
            {
                case CanvasGroup { IsActiveAndEnabled: true } group:
                    state = group.ignoreParentGroups
                        ? state with { Alpha = group.alpha, BlocksRaycasts = group.blocksRaycasts }
                        : state with { Alpha = state.Alpha * group.alpha, BlocksRaycasts = state.BlocksRaycasts && group.blocksRaycasts };
                    break;
                case RectMask { IsActiveAndEnabled: true } mask:
                    Rect area = ScreenBounds(mask.RectTransform, worldToScreen);
                    state = state with { Clipped = true, Clip = state.Clipped ? state.Clip.Intersect(area) : area };
                    break;
            }
        }
        for (int i = 0; i < count; i++)
        {
            if (obj.GetComponentAt(i) is not Graphic { IsActiveAndEnabled: true } graphic) continue;
            graphic.drawnBy = canvas;
            graphic.inheritedAlpha = state.Alpha;
            graphic.groupsBlockRaycasts = state.BlocksRaycasts;
            bool maskable = graphic is not MaskableGraphic m || m.Maskable;
            graphic.clipped = state.Clipped && maskable;
            graphic.screenClip = graphic.clipped ? state.Clip : default;
            graphic.localToScreen = node.LocalToWorld * worldToScreen;
            graphic.PrepareForDrawing();
            canvas.drawList.Add(graphic);
        }

        for (int i = 0; i < node.ChildCount; i++) Walk(canvas, node.GetChild(i), state, worldToScreen);
    }

    /// <summary>The screen-space bounding box of a rectangle.</summary>
    private static Rect ScreenBounds(RectTransform rect, in Matrix4x4 worldToScreen)
    {
        rect.GetWorldCorners(corners);
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (Vector3 corner in corners)
        {
            Vector3 p = Vector3.Transform(corner, worldToScreen);
            xMin = MathF.Min(xMin, p.X);
            yMin = MathF.Min(yMin, p.Y);
            xMax = MathF.Max(xMax, p.X);
            yMax = MathF.Max(yMax, p.Y);
        }
        return Rect.MinMax(xMin, yMin, xMax, yMax);
    }
}
