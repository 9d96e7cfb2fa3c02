namespace Golf;

/// <summary>
/// Announcements (rewards, unlocks, league and rate-us popups) that wait for a free UI. Each frame
/// every queued action whose condition holds runs while <see cref="isAvailable"/> is set, the
/// highest priority first and the oldest first within one priority; an action that clears
/// <see cref="isAvailable"/> holds the rest, whose conditions are still evaluated. Main thread only.
/// </summary>
public sealed class UIQueue : Singleton<UIQueue>
{
    /// <summary>One queued announcement.</summary>
    public sealed class Element
    {
        /// <summary>The insertion count when it was added.</summary>
        public int order;

        /// <summary>Its <see cref="UIQueueElementType"/> value.</summary>
        public int priority;

        public Func<bool> predicate = null!;
        public Action action = null!;
    }

    /// <summary>The UI is free to run queued actions (one flag for the whole app).</summary>
    public static bool isAvailable = true;

    public int counter;

    /// <summary>Kept sorted by priority ascending and, within one priority, newest first: the walk goes from the end.</summary>
    public readonly List<Element> elements = new();

    private readonly List<Element> walk = new();

    private static readonly Comparison<Element> Order = static (a, b) =>
        a.priority != b.priority ? a.priority.CompareTo(b.priority) : b.order.CompareTo(a.order);

    public void AddElement(UIQueueElementType type, Func<bool> predicate, Action action)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        ArgumentNullException.ThrowIfNull(action);
        elements.Add(new Element { order = counter++, priority = (int)type, predicate = predicate, action = action });
        elements.Sort(Order);
    }

    public bool Contains(UIQueueElementType type)
    {
        foreach (Element element in elements)
            if (element.priority == (int)type) return true;
        return false;
    }

    /// <summary>
    /// Walks the queue as it stood when the frame's walk began, from its end; what the actions queue
    /// waits for the next frame, and the element that ran is the one removed wherever the queue's
    /// re-sorting moved it.
    /// </summary>
    public void Update()
    {
        walk.Clear();
        walk.AddRange(elements);
        try
        {
            for (int i = walk.Count - 1; i >= 0; i--)
            {
                Element element = walk[i];
                if (!element.predicate() || !isAvailable) continue;
                element.action();
                elements.Remove(element);
            }
        }
        finally
        {
            walk.Clear();
        }
    }
}
