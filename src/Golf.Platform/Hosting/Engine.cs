namespace Golf.Platform;

/// <summary>
/// The frame loop of the scene runtime. A host (the headless host in tests, the window host on the
/// desktop) calls <see cref="Start"/> once, then <see cref="RunFrame"/> once per frame, and
/// <see cref="Shutdown"/> at the end. The runtime is process-wide and runs on one thread: the one
/// that calls these.
/// <para>One frame, in order:</para>
/// <list type="number">
/// <item>the clocks advance (<see cref="Time"/>);</item>
/// <item>queued scene operations advance (<see cref="SceneManager"/>): a build step, or a load
/// that finishes (its scene wakes), or unloads;</item>
/// <item><see cref="ReadInput"/>;</item>
/// <item>the start pass (<see cref="Behaviour.Start"/> of behaviours enabled since the last one);</item>
/// <item>fixed steps, as many as the scaled time owed (bounded per frame): each runs every
/// <see cref="Behaviour.FixedUpdate"/>, then the rigid-body step (<see cref="PhysicsSimulation"/>,
/// which sends the contact callbacks), then <see cref="StepPhysics"/>;</item>
/// <item>a second start pass, then every <see cref="Behaviour.Update"/> in update order;</item>
/// <item>the routine pass (<see cref="Routine"/>);</item>
/// <item>every <see cref="Behaviour.LateUpdate"/> in update order;</item>
/// <item>the canvas pass: UI rectangles, graphics and their drawing order (<see cref="Canvas"/>);</item>
/// <item>end-of-frame destruction: objects destroyed during the frame run OnDisable and OnDestroy
/// and from then on are absent;</item>
/// <item><see cref="Draw"/>.</item>
/// </list>
/// An exception thrown by a callback is logged (<see cref="Log.ReportUnhandled"/>), raised through
/// <see cref="CallbackFailed"/>, and does not stop the frame.
/// </summary>
public static class Engine
{
    private static readonly UpdateList updates = new(FramePhase.Update);
    private static readonly UpdateList lateUpdates = new(FramePhase.LateUpdate);
    private static readonly UpdateList fixedUpdates = new(FramePhase.FixedUpdate);
    private static readonly List<Behaviour> pendingStarts = new();
    private static readonly List<EngineObject> destroyQueue = new();
    private static readonly List<Behaviour> scratchBehaviours = new();
    private static readonly List<Scene> scratchScenes = new();
    private static readonly IComparer<Behaviour> startOrder = Comparer<Behaviour>.Create(static (a, b) =>
        a.type.Order != b.type.Order ? a.type.Order.CompareTo(b.type.Order) : a.enableSequence.CompareTo(b.enableSequence));
    private static long enableSequence;
    private static double lastClock;
    private static double fixedOwed;
    private static bool inFrame;

    /// <summary>First step of the frame after the clocks: the input backend reads its devices.</summary>
    public static event Action? ReadInput;

    /// <summary>Once per fixed step after the fixed callbacks and the rigid-body step, with the step in seconds.</summary>
    public static event Action<float>? StepPhysics;

    /// <summary>Last step of the frame: the backend draws.</summary>
    public static event Action? Draw;

    /// <summary>A callback, routine or handler threw; the frame went on. The exception is also logged.</summary>
    public static event Action<Exception, EngineObject?>? CallbackFailed;

    /// <summary>Between <see cref="Start"/> and <see cref="Shutdown"/>.</summary>
    public static bool IsRunning { get; private set; }

    /// <summary>True while <see cref="Shutdown"/> runs the quit and destruction callbacks.</summary>
    public static bool IsQuitting { get; private set; }

    public static bool IsPaused { get; private set; }

    /// <summary>Set by <see cref="RequestQuit"/>; the host ends its loop and calls <see cref="Shutdown"/>.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>Behaviours with an update callback currently taking part in the frame.</summary>
    public static int UpdatingBehaviourCount => updates.Count;

    /// <summary>
    /// Starts a fresh runtime: forgets every scene, object, routine, hook and handler of a previous
    /// run (without calling them) and resets the clocks to the given clock's present. Register hooks
    /// after this call.
    /// </summary>
    public static void Start(IClock clock, ISceneSource? source = null)
    {
        ArgumentNullException.ThrowIfNull(clock);
        if (inFrame) throw new InvalidOperationException("The runtime cannot restart inside a frame");
        updates.Clear();
        lateUpdates.Clear();
        fixedUpdates.Clear();
        pendingStarts.Clear();
        destroyQueue.Clear();
        RoutineScheduler.Clear();
        SceneManager.Reset();
        RenderRegistry.Reset();
        LayoutRebuilder.Reset();
        SceneManager.Source = source;
        Physics.Reset();
        PhysicsSimulation.Reset();
        Time.Reset(clock);
        ReadInput = null;
        StepPhysics = null;
        Draw = null;
        CallbackFailed = null;
        lastClock = clock.Seconds;
        fixedOwed = 0d;
        IsQuitting = false;
        IsPaused = false;
        QuitRequested = false;
        IsRunning = true;
    }

    /// <summary>Runs one frame (see the type's summary for the order).</summary>
    public static void RunFrame()
    {
        if (!IsRunning) throw new InvalidOperationException("Engine.Start has not been called");
        if (inFrame) throw new InvalidOperationException("A frame cannot run inside a frame");
        inFrame = true;
        try
        {
            AdvanceClocks();
            SceneManager.Step();
            ReadInput?.Invoke();
            RunStarts();
            RunFixedSteps();
            RunStarts();
            updates.Walk();
            RoutineScheduler.ResumeReady();
            lateUpdates.Walk();
            CanvasPass.Run();
            DestroyPending();
            Draw?.Invoke();
        }
        finally
        {
            inFrame = false;
        }
    }

    /// <summary>Tells every awake behaviour of an active object that the application paused or resumed.</summary>
    public static void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        ForEachAwakeBehaviour(b => b.InvokeApplicationPause(paused));
    }

    /// <summary>Asks the host to end after the current frame.</summary>
    public static void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// Ends the run: OnApplicationQuit to every awake behaviour of an active object, then every
    /// object of every scene is destroyed with its callbacks (<see cref="IsQuitting"/> is true
    /// throughout, so destruction handlers can skip their clean-up).
    /// </summary>
    public static void Shutdown()
    {
        if (!IsRunning) return;
        IsQuitting = true;
        try
        {
            ForEachAwakeBehaviour(static b => b.InvokeApplicationQuit());
            DestroyPending();
            SceneManager.DestroyAll();
            RoutineScheduler.Clear();
        }
        finally
        {
            IsRunning = false;
        }
    }

    /// <summary>Reports a callback failure: logged as unhandled, and raised through <see cref="CallbackFailed"/>.</summary>
    public static void ReportException(Exception exception, EngineObject? context)
    {
        Log.ReportUnhandled(exception);
        if (CallbackFailed is not { } handlers) return;
        // Each handler on its own: one that throws must not end the frame nor silence the others. Its
        // failure is only logged, since reporting it here again could loop.
        foreach (Action<Exception, EngineObject?> handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler(exception, context);
            }
            catch (Exception e)
            {
                Log.ReportUnhandled(e);
            }
        }
    }

    internal static void LogError(string message) => Log.Error(message);

    /// <summary>Puts a behaviour that became enabled into the frame's lists and the start queue.</summary>
    internal static void Register(Behaviour behaviour)
    {
        BehaviourType type = behaviour.type;
        if (type.HasUpdate) updates.Add(behaviour);
        if (type.HasLateUpdate) lateUpdates.Add(behaviour);
        if (type.HasFixedUpdate) fixedUpdates.Add(behaviour);
        if (!behaviour.started && !behaviour.startQueued)
        {
            behaviour.startQueued = true;
            behaviour.enableSequence = ++enableSequence;
            pendingStarts.Add(behaviour);
        }
    }

    internal static void Unregister(Behaviour behaviour)
    {
        updates.Remove(behaviour);
        lateUpdates.Remove(behaviour);
        fixedUpdates.Remove(behaviour);
    }

    internal static void QueueDestroy(EngineObject obj) => destroyQueue.Add(obj);

    /// <summary>Changes the update order of exactly type; enabled behaviours of it move at once.</summary>
    internal static void SetUpdateOrder(Type type, int order)
    {
        BehaviourType info = BehaviourType.Of(type);
        if (info.Order == order) return;
        scratchBehaviours.Clear();
        updates.Collect(info, scratchBehaviours);
        lateUpdates.Collect(info, scratchBehaviours);
        fixedUpdates.Collect(info, scratchBehaviours);
        foreach (Behaviour b in scratchBehaviours) Unregister(b);
        info.Order = order;
        foreach (Behaviour b in scratchBehaviours)
            if (b.running) Register(b);
        scratchBehaviours.Clear();
    }

    private static void AdvanceClocks()
    {
        double now = Time.clock!.Seconds;
        double real = Math.Clamp(now - lastClock, 0d, Time.MaximumDeltaTime);
        lastClock = now;
        double scaled = real * Time.TimeScale;
        Time.FrameCount++;
        Time.unscaledDeltaTime = (float)real;
        Time.deltaTime = (float)scaled;
        Time.unscaledTime += real;
        Time.gameTime += scaled;
        fixedOwed += scaled;
    }

    private static void RunStarts()
    {
        if (pendingStarts.Count == 0) return;
        // Starts may enable further behaviours; those start in this same pass.
        int done = 0;
        while (done < pendingStarts.Count)
        {
            pendingStarts.Sort(done, pendingStarts.Count - done, startOrder);
            int end = pendingStarts.Count;
            for (; done < end; done++)
            {
                Behaviour behaviour = pendingStarts[done];
                behaviour.startQueued = false;
                if (behaviour.started || !behaviour.running || IsDoomed(behaviour)) continue;
                behaviour.started = true;
                Lifecycle.Call(behaviour, CallbackKind.Start);
            }
        }
        pendingStarts.Clear();
    }

    /// <summary>Destroyed, or waiting for destruction itself or through an ancestor.</summary>
    private static bool IsDoomed(Behaviour behaviour)
    {
        if (behaviour.destroyState != DestroyState.None) return true;
        for (Transform? t = behaviour.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.destroyState != DestroyState.None) return true;
        return false;
    }

    private static void RunFixedSteps()
    {
        double step = Time.FixedDeltaTime;
        // The step is a float and the owed time a double: allow for the float's rounding.
        double due = step * (1d - 1e-6);
        // Bounded catch-up: at most the steps that the capped frame time can owe.
        int maxSteps = Math.Max(1, (int)Math.Ceiling(Time.MaximumDeltaTime * Time.TimeScale / step) + 1);
        int steps = 0;
        while (fixedOwed >= due && steps < maxSteps)
        {
            fixedOwed = Math.Max(0d, fixedOwed - step);
            steps++;
            Time.fixedTime += step;
            Time.inFixedStep = true;
            try
            {
                fixedUpdates.Walk();
                PhysicsSimulation.FixedStep((float)step);
                StepPhysics?.Invoke((float)step);
            }
            catch (Exception e)
            {
                ReportException(e, null);
            }
            finally
            {
                Time.inFixedStep = false;
            }
        }
        if (fixedOwed >= due) fixedOwed %= step;
    }

    private static void DestroyPending()
    {
        // Destruction callbacks may destroy more; those go in this same pass.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            EngineObject obj = destroyQueue[i];
            if (obj.destroyState == DestroyState.Pending) obj.DestroyNow();
        }
        destroyQueue.Clear();
    }

    private static void ForEachAwakeBehaviour(Action<Behaviour> action)
    {
        scratchBehaviours.Clear();
        scratchScenes.Clear();
        SceneManager.GetLoadedScenes(scratchScenes);
        foreach (Scene scene in scratchScenes)
            foreach (SceneObject root in scene.roots)
                root.GetComponentsInChildren(scratchBehaviours, includeInactive: false);
        foreach (Behaviour b in scratchBehaviours.ToArray())
        {
            if (!b.awoken || !EngineObject.IsPresent(b)) continue;
            try
            {
                action(b);
            }
            catch (Exception e)
            {
                ReportException(e, b);
            }
        }
        scratchBehaviours.Clear();
        scratchScenes.Clear();
    }
}
