namespace Golf.Platform;

/// <summary>
/// Overrides the sizes its object reports to a layout group: each value at 0 or above wins over
/// what other elements of lower priority on the object say; -1 leaves that value to them.
/// </summary>
public sealed class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    private bool ignore;
    private float minW = -1f, minH = -1f, preferredW = -1f, preferredH = -1f, flexibleW = -1f, flexibleH = -1f;
    private int priority = 1;

    public bool ignoreLayout
    {
        get => ignore;
        set => Set(ref ignore, value);
    }

    public float minWidth
    {
        get => minW;
        set => Set(ref minW, value);
    }

    public float minHeight
    {
        get => minH;
        set => Set(ref minH, value);
    }

    public float preferredWidth
    {
        get => preferredW;
        set => Set(ref preferredW, value);
    }

    public float preferredHeight
    {
        get => preferredH;
        set => Set(ref preferredH, value);
    }

    public float flexibleWidth
    {
        get => flexibleW;
        set => Set(ref flexibleW, value);
    }

    public float flexibleHeight
    {
        get => flexibleH;
        set => Set(ref flexibleH, value);
    }

    public int layoutPriority
    {
        get => priority;
        set => Set(ref priority, value);
    }

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    protected override void OnEnable() => MarkParent();

    protected override void OnDisable() => MarkParent();

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        MarkParent();
    }

    private void MarkParent()
    {
        if (Transform is RectTransform rect) LayoutRebuilder.MarkLayoutForRebuild(rect);
    }
}
