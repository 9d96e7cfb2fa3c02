using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// Turns the fingers a device reports as down, frame after frame, into touches with phases: a new
/// id begins, a known one moved or stayed, one that is no longer reported ends (reported once, at
/// its last position, then dropped), and every live touch is cancelled when the window loses focus.
/// With multi-touch off, a finger landing while another is live is ignored for its whole life.
/// Storage is reused, so a frame allocates nothing.
/// </summary>
internal sealed class TouchTracker
{
    private const int InitialCapacity = 16;
    private Touch[] touches = new Touch[InitialCapacity];
    private Touch[] previous = new Touch[InitialCapacity];
    private int count, previousCount;
    private (int Id, Vector2 Position)[] reported = new (int, Vector2)[InitialCapacity];
    private int reportedCount;
    private int[] ignored = new int[InitialCapacity];
    private int ignoredCount, nextIgnoredCount;
    private int[] nextIgnored = new int[InitialCapacity];

    public int Count => count;

    public Touch this[int index] => (uint)index < (uint)count
        ? touches[index]
        : throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {count} touches this frame");

    /// <summary>Starts collecting this frame's fingers.</summary>
    public void BeginFrame() => reportedCount = 0;

    /// <summary>A finger down this frame; a second report of the same id replaces the first.</summary>
    public void Report(int id, Vector2 position)
    {
        for (int i = 0; i < reportedCount; i++)
            if (reported[i].Id == id)
            {
                reported[i].Position = position;
                return;
            }
        Grow(ref reported, reportedCount);
        reported[reportedCount++] = (id, position);
    }

    /// <summary>Turns the reported fingers into this frame's touches.</summary>
    public void EndFrame(bool focused, bool multiTouch)
    {
        (touches, previous) = (previous, touches);
        previousCount = count;
        count = 0;
        nextIgnoredCount = 0;
        if (!focused)
        {
            // Fingers still down when the window comes back begin again.
            for (int i = 0; i < previousCount; i++)
            {
                Touch last = previous[i];
                if (IsOver(last.Phase)) continue;
                Add(last with { DeltaPosition = Vector2.Zero, Phase = TouchPhase.Canceled });
            }
            ignoredCount = 0;
            return;
        }
        // Known fingers keep their order; lifted ones end where they were last seen.
        for (int i = 0; i < previousCount; i++)
        {
            Touch last = previous[i];
            if (IsOver(last.Phase)) continue;
            int at = IndexOfReported(last.FingerId);
            if (at < 0)
            {
                Add(last with { DeltaPosition = Vector2.Zero, Phase = TouchPhase.Ended });
                continue;
            }
            Vector2 position = reported[at].Position;
            Vector2 delta = position - last.Position;
            Add(new Touch(last.FingerId, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
        }
        // New fingers in the order the device listed them.
        for (int i = 0; i < reportedCount; i++)
        {
            (int id, Vector2 position) = reported[i];
            if (IndexOfLive(id) >= 0) continue;
            if (IsIgnored(id) || (!multiTouch && LiveCount() > 0))
            {
                Grow(ref nextIgnored, nextIgnoredCount);
                nextIgnored[nextIgnoredCount++] = id;
                continue;
            }
            Add(new Touch(id, position, Vector2.Zero, TouchPhase.Began));
        }
        (ignored, nextIgnored) = (nextIgnored, ignored);
        ignoredCount = nextIgnoredCount;
    }

    /// <summary>Forgets every finger.</summary>
    public void Clear()
    {
        count = previousCount = reportedCount = ignoredCount = nextIgnoredCount = 0;
    }

    private static bool IsOver(TouchPhase phase) => phase is TouchPhase.Ended or TouchPhase.Canceled;

    private void Add(Touch touch)
    {
        Grow(ref touches, count);
        touches[count++] = touch;
    }

    private int IndexOfReported(int id)
    {
        for (int i = 0; i < reportedCount; i++)
            if (reported[i].Id == id) return i;
        return -1;
    }

    /// <summary>A touch of this id already made this frame that has not ended (an ended id may land again next frame).</summary>
    private int IndexOfLive(int id)
    {
        for (int i = 0; i < count; i++)
            if (touches[i].FingerId == id) return i;
        return -1;
    }

    private int LiveCount()
    {
        int live = 0;
        for (int i = 0; i < count; i++)
            if (!IsOver(touches[i].Phase)) live++;
        return live;
    }

    private bool IsIgnored(int id)
    {
        for (int i = 0; i < ignoredCount; i++)
            if (ignored[i] == id) return true;
        return false;
    }

    private static void Grow<T>(ref T[] array, int used)
    {
        if (used < array.Length) return;
        Array.Resize(ref array, array.Length * 2);
    }
}
