using System.Collections;

namespace Golf.Platform;

/// <summary>
/// A routine: an iterator run across frames on a <see cref="Behaviour"/> (its host). Start one with
/// <see cref="Behaviour.StartRoutine"/>; it runs at once to its first yield, and each later step
/// runs in the routine pass of a frame (after the updates, before the after-frame updates), never in
/// the frame of the yield itself. What it yields decides when it resumes:
/// <list type="bullet">
/// <item>null (or any value not listed here): the next frame;</item>
/// <item><see cref="WaitForSeconds"/>: once scaled game time has advanced that much;</item>
/// <item><see cref="WaitForSecondsRealtime"/>: once unscaled time has advanced that much;</item>
/// <item><see cref="CustomYieldInstruction"/> (<see cref="WaitUntil"/>, <see cref="WaitWhile"/>): once it stops waiting;</item>
/// <item><see cref="IAsyncHandle"/> (a scene operation, a download): once done;</item>
/// <item>a <see cref="Routine"/>: once that routine has ended;</item>
/// <item>an <see cref="IEnumerator"/>: runs it as a nested routine and resumes as soon as it ends.</item>
/// </list>
/// A routine ends when its iterator does, when stopped, when it throws (the error is reported), or
/// when its host is destroyed or its host's object is deactivated; disabling the host alone does
/// not end it. Waiting checks allocate nothing.
/// </summary>
public sealed class Routine
{
    private readonly IEnumerator body;
    private readonly Routine? parent;
    private Routine? child;
    private WaitKind waitKind;
    private double waitUntil;
    private object? waitObject;
    private int yieldFrame;

    internal Routine(Behaviour host, IEnumerator body, Routine? parent)
    {
        Host = host;
        this.body = body;
        this.parent = parent;
    }

    public Behaviour Host { get; }

    public bool IsDone { get; private set; }

    /// <summary>Ends the routine (and the nested routine it is running) without resuming it.</summary>
    public void Stop()
    {
        if (IsDone) return;
        child?.Stop();
        End(resumeParent: false);
        try
        {
            (body as IDisposable)?.Dispose();
        }
        catch (Exception e)
        {
            Engine.ReportException(e, Host);
        }
    }

    /// <summary>Whether the current wait is over; called once per frame in the routine pass.</summary>
    internal bool IsReady()
    {
        if (IsDone || waitKind == WaitKind.Nested || Time.FrameCount <= yieldFrame) return false;
        switch (waitKind)
        {
            case WaitKind.Frame: return true;
            case WaitKind.ScaledTime: return Time.gameTime >= waitUntil;
            case WaitKind.RealTime: return Time.unscaledTime >= waitUntil;
            case WaitKind.Handle: return ((IAsyncHandle)waitObject!).IsDone;
            case WaitKind.Routine: return ((Routine)waitObject!).IsDone;
            default:
                try
                {
                    return !((CustomYieldInstruction)waitObject!).KeepWaiting;
                }
                catch (Exception e)
                {
                    Engine.ReportException(e, Host);
                    Stop();
                    return false;
                }
        }
    }

    /// <summary>Runs the body to its next yield and records what it waits for.</summary>
    internal void Advance()
    {
        while (!IsDone)
        {
            bool more;
            try
            {
                more = body.MoveNext();
            }
            catch (Exception e)
            {
                Engine.ReportException(e, Host);
                End(resumeParent: true);
                return;
            }
            if (!more)
            {
                End(resumeParent: true);
                return;
            }
            if (IsDone) return; // stopped from inside its own step
            yieldFrame = Time.FrameCount;
            waitObject = null;
            switch (body.Current)
            {
                case WaitForSeconds wait:
                    waitKind = WaitKind.ScaledTime;
                    waitUntil = Time.gameTime + wait.Seconds;
                    return;
                case WaitForSecondsRealtime wait:
                    waitKind = WaitKind.RealTime;
                    waitUntil = Time.unscaledTime + wait.Seconds;
                    return;
                case CustomYieldInstruction custom:
                    waitKind = WaitKind.Custom;
                    waitObject = custom;
                    return;
                case IAsyncHandle handle:
                    waitKind = WaitKind.Handle;
                    waitObject = handle;
                    return;
                case Routine other:
                    waitKind = WaitKind.Routine;
                    waitObject = other;
                    return;
                case IEnumerator nested:
                    waitKind = WaitKind.Nested;
                    child = RoutineScheduler.StartNested(Host, nested, this);
                    if (!child.IsDone) return;
                    child = null;
                    continue; // the nested routine ended at once: go on in this same step
                default:
                    waitKind = WaitKind.Frame;
                    return;
            }
        }
    }

    private void End(bool resumeParent)
    {
        IsDone = true;
        waitObject = null;
        Host.routines?.Remove(this);
        if (resumeParent && parent is { IsDone: false } p && ReferenceEquals(p.child, this))
        {
            p.child = null;
            p.Advance();
        }
    }

    private enum WaitKind : byte
    {
        Frame,
        ScaledTime,
        RealTime,
        Custom,
        Handle,
        Routine,
        Nested,
    }
}
