/*
 * Begin lists a new routine with its host and in the shared list, then runs it to its first yield;
 * ResumeReady advances it from there once its wait ends.
 */
using System.Collections;

namespace Golf.Platform;

/// <summary>Keeps the running routines and resumes them once per frame.</summary>
internal static class RoutineScheduler
{
    private static readonly List<Routine> running = new();

    /// <summary>
    /// Includes routines that ended since the last pass, because only ResumeReady sweeps them out.
    /// </summary>
    public static int Count => running.Count;

    public static Routine Start(Behaviour host, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!EngineObject.IsPresent(host) || host.tearingDown || !host.awoken || !host.SceneObject.IsLive)
            throw new InvalidOperationException(
                $"Cannot start a routine on {host.GetType().Name} of '{host.Name}': its object is inactive or destroyed");
        return Begin(host, body, null);
    }

    public static Routine StartNested(Behaviour host, IEnumerator body, Routine parent) => Begin(host, body, parent);

    private static Routine Begin(Behaviour host, IEnumerator body, Routine? parent)
    {
        var routine = new Routine(host, body, parent);
        (host.routines ??= new List<Routine>(2)).Add(routine);
        // Listed before the first step, so a nested routine begun in that step comes after its
        // parent.
        running.Add(routine);
        routine.Advance();
        return routine;
    }

    public static void StopAll(Behaviour host)
    {
        // Stop removes the routine from this same list through End, which is what finishes the
        // loop.
        List<Routine>? routines = host.routines;
        if (routines is null) return;
        while (routines.Count > 0) routines[^1].Stop();
    }

    /// <summary>The routine pass: resumes every routine whose wait is over, in start order.</summary>
    public static void ResumeReady()
    {
        // Routines started during the pass land beyond this count and are first checked next
        // frame.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            Routine routine = running[i];
            if (routine.IsReady()) routine.Advance();
        }
        running.RemoveAll(static r => r.IsDone);
    }

    public static void Clear() => running.Clear();
}
