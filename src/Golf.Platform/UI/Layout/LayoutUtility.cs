namespace Golf.Platform;

/// <summary>
/// Reads the sizes an object's layout elements report along an axis (0 horizontal, 1 vertical). Of
/// the elements with an opinion (a value of 0 or more), the highest priority wins, and among equal
/// priorities the largest value; an object without one reports 0. The preferred size is never
/// below the minimum.
/// </summary>
public static class LayoutUtility
{
    private enum Property
    {
        Min,
        Preferred,
        Flexible,
    }

    public static float GetMinSize(RectTransform rect, int axis) => Get(rect, axis, Property.Min);

    public static float GetPreferredSize(RectTransform rect, int axis) =>
        MathF.Max(Get(rect, axis, Property.Min), Get(rect, axis, Property.Preferred));

    public static float GetFlexibleSize(RectTransform rect, int axis) => Get(rect, axis, Property.Flexible);

    private static float Get(RectTransform rect, int axis, Property property)
    {
        SceneObject obj = rect.SceneObject;
        float value = 0f;
        int bestPriority = int.MinValue;
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is not ILayoutElement element) continue;
            if (element is Behaviour { IsActiveAndEnabled: false }) continue;
            int priority = element.layoutPriority;
            if (priority < bestPriority) continue;
            float v = (property, axis) switch
            {
                (Property.Min, 0) => element.minWidth,
                (Property.Min, _) => element.minHeight,
                (Property.Preferred, 0) => element.preferredWidth,
                (Property.Preferred, _) => element.preferredHeight,
                (_, 0) => element.flexibleWidth,
                _ => element.flexibleHeight,
            };
            if (v < 0f) continue;
            if (priority > bestPriority)
            {
                bestPriority = priority;
                value = v;
            }
            else if (v > value)
            {
                value = v;
            }
        }
        return value;
    }
}
