using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The one dimming overlay of the app, placed by the <see cref="WindowManager"/> behind the topmost
/// popup that asks for it: four blockers dim the screen around a clear rectangle over the popup's
/// body, and a tap on a blocker pops the top window unless a popup switched that off.
/// </summary>
public sealed class Blend : ViewBase<BlendConnector>, IBlend
{
    public const string TemplatePath = "GUI/Popup/Blend";

    /// <summary>A tap on the blend pops the top window.</summary>
    public bool isActivePop = true;

    public Blend() : base(TemplatePath, ESortLayer.BLEND)
    {
        Set(false);
        var tap = new EventTrigger.Entry { eventID = EventTriggerType.PointerClick };
        tap.callback.AddListener(_ => Close());
        foreach (EventTrigger trigger in connector!.eventTriggers) trigger.triggers.Add(tap);
    }

    /// <summary>The tap's action.</summary>
    public void Close()
    {
        if (isActivePop) WindowManager.Get().Pop();
    }

    public void Set(bool visible) => Visible = visible;

    public void SetSortLayer() => SetSortLayer(ESortLayer.BLEND);

    public void SetActivePop(bool active) => isActivePop = active;

    public void SetZ(float z)
    {
        if (view is null) return;
        Vector3 local = view.Transform.LocalPosition;
        view.Transform.LocalPosition = new Vector3(local.X, local.Y, z);
    }

    /// <summary>
    /// Fits the clear rectangle over the popup's body scaled by the animated rectangle's scale about
    /// its centre (or to nothing for a full-screen blend), then the blockers around it. Nothing
    /// without a body rectangle.
    /// </summary>
    public void SetPopupRect(BlendPopupRect? popupRect, RectTransform? animatedPopupRect, bool fullScreenBlend)
    {
        if (popupRect is null || connector?.popupRect is not { } clear) return;
        if (fullScreenBlend)
        {
            clear.SetInsetAndSizeFromParentEdge(RectEdge.Left, 0f, 0f);
            clear.SetInsetAndSizeFromParentEdge(RectEdge.Bottom, 0f, 0f);
        }
        else
        {
            Vector3 scale = animatedPopupRect?.LocalScale ?? Vector3.One;
            RectTransform body = popupRect.RectTransform;
            body.ForceUpdateRectTransforms();
            Rect bodyRect = body.Rect;
            // The body's centre carried into the blend's area, and its size scaled about that centre.
            // Computed directly rather than by parenting the rectangle under the body and back: a
            // popup that starts at scale 0 has no inverse to carry a placement back through.
            Vector3 centre = body.TransformPoint(new Vector3(bodyRect.Center, 0f));
            var area = (RectTransform)clear.Parent!;
            Vector3 local = area.InverseTransformPoint(centre);
            Rect areaRect = area.Rect;
            // A body drawn as a sliced sprite has cut (rounded) corners: the clear rectangle stays
            // inside its borders so the blockers dim those corners too; the body hides the rest.
            Vector4 inset = CornerInset(body, bodyRect);
            Vector2 offset = new Vector2(inset.X - inset.Z, inset.Y - inset.W) * 0.5f;
            clear.AnchorMin = clear.AnchorMax = Vector2.Zero;
            clear.SizeDelta = new Vector2(scale.X * (bodyRect.Width - inset.X - inset.Z), scale.Y * (bodyRect.Height - inset.Y - inset.W));
            clear.AnchoredPosition = new Vector2(local.X - areaRect.X + scale.X * offset.X, local.Y - areaRect.Y + scale.Y * offset.Y)
                - clear.SizeDelta * (new Vector2(0.5f) - clear.Pivot);
        }
        clear.ForceUpdateRectTransforms();
        SetRectBlockers();
    }

    /// <summary>The body's sliced borders (left, bottom, right, top) in its own units; zero for any other body.</summary>
    private static Vector4 CornerInset(RectTransform body, Rect bodyRect)
    {
        if (body.SceneObject.GetComponent<Image>() is not { Type: ImageType.Sliced, ActiveSprite: { HasBorder: true } sprite } image) return Vector4.Zero;
        return Image.AdjustBorders(sprite.border / image.PixelsPerUnit, bodyRect, bodyRect);
    }

    /// <summary>Sizes the four blockers around the clear rectangle; the top and bottom ones keep their full width.</summary>
    public void SetRectBlockers()
    {
        if (connector is not { popupRect: { } clear } c) return;
        var area = (RectTransform)clear.Parent!;
        Vector2 at = clear.AnchoredPosition, size = clear.SizeDelta;
        float width = area.Rect.Width, height = area.Rect.Height;
        float aboveClear = height - at.Y - size.Y * 0.5f;
        if (c.blockerLeft is { } left)
        {
            left.SetInsetAndSizeFromParentEdge(RectEdge.Left, 0f, NotNegative(at.X - size.X * 0.5f));
            left.SetInsetAndSizeFromParentEdge(RectEdge.Top, aboveClear, size.Y);
        }
        if (c.blockerRight is { } right)
        {
            right.SetInsetAndSizeFromParentEdge(RectEdge.Right, 0f, NotNegative(width - at.X - size.X * 0.5f));
            right.SetInsetAndSizeFromParentEdge(RectEdge.Top, aboveClear, size.Y);
        }
        c.blockerBottom?.SetInsetAndSizeFromParentEdge(RectEdge.Bottom, 0f, NotNegative(at.Y - size.Y * 0.5f));
        c.blockerTop?.SetInsetAndSizeFromParentEdge(RectEdge.Top, 0f, NotNegative(aboveClear));
    }

    // A popup reaching past the screen's edge leaves no band on that side, not a band of negative size.
    private static float NotNegative(float size) => MathF.Max(0f, size);
}
