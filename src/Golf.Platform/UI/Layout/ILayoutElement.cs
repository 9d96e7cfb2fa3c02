namespace Golf.Platform;

/// <summary>
/// Something that reports how large its rectangle wants to be along each axis. The layout pass asks
/// for the horizontal input of a whole subtree (children first) before any width is set, and the
/// vertical input only after every width is known, so a height may depend on the width.
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();

    void CalculateLayoutInputVertical();

    /// <summary>Below 0: no opinion on that value.</summary>
    float minWidth { get; }

    float preferredWidth { get; }

    float flexibleWidth { get; }

    float minHeight { get; }

    float preferredHeight { get; }

    float flexibleHeight { get; }

    /// <summary>Of several elements on one object, the one of the highest priority with an opinion wins.</summary>
    int layoutPriority { get; }
}

/// <summary>Sets rectangles: widths first for the whole subtree, parents before children, then heights.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}

/// <summary>A controller that places its children (as opposed to sizing itself).</summary>
public interface ILayoutGroup : ILayoutController;

/// <summary>An object whose <see cref="ignoreLayout"/> is set is left out of its parent's group.</summary>
public interface ILayoutIgnorer
{
    bool ignoreLayout { get; }
}
