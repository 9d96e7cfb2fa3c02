using Golf.Platform;

namespace Golf;

/// <summary>
/// Sizes the arena cards by their distance from the carousel's centre: each frame, once
/// <see cref="isInit"/> is set, every card's animator gets float "Blend" = its distance from the
/// current scroll position in pages (0 for the centred card), and is posed at once so the size
/// follows the same frame; the card template's animation turns it into scale.
/// </summary>
public sealed class RoomScalingAnimation : Behaviour
{
    public const string BlendParameter = "Blend";

    public SnappingScroll? snappingScroll;
    public bool isInit;

    protected override void LateUpdate()
    {
        if (!isInit || snappingScroll?.scroll is not { content: { } content } scroll) return;
        float[] points = snappingScroll.points;
        float step = snappingScroll.stepSize;
        float position = scroll.HorizontalNormalizedPosition;
        for (int i = 0; i < content.ChildCount; i++)
        {
            if (content.GetChild(i).GetComponent<Animator>() is not { } animator) continue;
            // Until the scroll has built a page per card (the frame it is set up), or with one card, all stand full size.
            float pages = step > 0f && i < points.Length ? MathF.Abs(position - points[i]) / step : 0f;
            animator.SetFloat(BlendParameter, float.IsFinite(pages) ? pages : 0f);
            animator.Update(0f);
        }
    }
}
