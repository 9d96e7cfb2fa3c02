namespace Golf.Platform;

/// <summary>
/// A component with an enabled flag and the runtime's callbacks. Override the callbacks you need;
/// the runtime only schedules the per-frame ones a type overrides.
/// <para>Callback order of one behaviour:</para>
/// <list type="number">
/// <item><see cref="Awake"/> once, when the component first becomes live: at once when it is added
/// to an active object of a loaded scene, else when its object first becomes active in the hierarchy
/// or its scene finishes loading. It runs even when the behaviour is disabled.</item>
/// <item><see cref="OnEnable"/> after Awake and whenever the behaviour becomes enabled and
/// active again (enabled flag set, object active in the hierarchy, scene loaded).</item>
/// <item><see cref="Start"/> once, before the behaviour's first fixed step or update; a behaviour
/// enabled during a frame starts at the next start pass (before the next fixed steps or updates).
/// A behaviour destroyed before its start pass never starts.</item>
/// <item>Each frame: <see cref="FixedUpdate"/> per fixed step, then <see cref="Update"/>, then the
/// routines resume, then <see cref="LateUpdate"/>; behaviours run in ascending update order of their
/// type (<see cref="UpdateOrderAttribute"/>, <see cref="SetUpdateOrder"/>), equal orders in the order they were enabled.</item>
/// <item><see cref="OnDisable"/> when it stops being enabled and active (also just before
/// destruction), <see cref="OnDestroy"/> once at destruction if it ever woke.</item>
/// </list>
/// <para>
/// <see cref="OnApplicationPause"/> and <see cref="OnApplicationQuit"/> reach every awake behaviour of
/// an active object; trigger and collision callbacks are sent by the collision world during its
/// physics step to every awake behaviour of the objects involved, enabled or not.
/// </para>
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal readonly BehaviourType type;
    internal bool awoken;
    /// <summary>OnEnable ran without a matching OnDisable: the behaviour takes part in the frame.</summary>
    internal bool running;
    internal bool started;
    internal bool startQueued;
    internal long enableSequence;
    internal UpdateSlot updateSlot, lateUpdateSlot, fixedUpdateSlot;
    internal List<Routine>? routines;

    protected Behaviour() => type = BehaviourType.Of(GetType());

    /// <summary>Enabled behaviours receive the per-frame callbacks while their object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (OwnerOrNull is { } owner) Lifecycle.RefreshBehaviour(owner, this);
        }
    }

    /// <summary>Enabled, awake and on an object that is active in the hierarchy of a loaded scene.</summary>
    public bool IsActiveAndEnabled => running;

    /// <summary>Starts a routine on this behaviour and runs it to its first yield at once.</summary>
    /// <exception cref="InvalidOperationException">The behaviour's object is not active.</exception>
    public Routine StartRoutine(System.Collections.IEnumerator routine) => RoutineScheduler.Start(this, routine);

    /// <summary>Stops one routine of this behaviour; a finished or foreign routine is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Host == this) routine.Stop();
    }

    /// <summary>Stops every routine running on this behaviour.</summary>
    public void StopAllRoutines() => RoutineScheduler.StopAll(this);

    /// <summary>
    /// Sets the update order of exactly type (lower runs first; default 0 or its
    /// <see cref="UpdateOrderAttribute"/>). Enabled behaviours of the type move at once.
    /// </summary>
    public static void SetUpdateOrder(Type type, int order)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Behaviour).IsAssignableFrom(type)) throw new ArgumentException($"{type.FullName} is not a behaviour", nameof(type));
        Engine.SetUpdateOrder(type, order);
    }

    public static int GetUpdateOrder(Type type) => BehaviourType.Of(type).Order;

    // The runtime calls the protected callbacks through these.
    internal void Invoke(CallbackKind kind)
    {
        switch (kind)
        {
            case CallbackKind.Awake: Awake(); break;
            case CallbackKind.OnEnable: OnEnable(); break;
            case CallbackKind.Start: Start(); break;
            case CallbackKind.OnDisable: OnDisable(); break;
            case CallbackKind.OnDestroy: OnDestroy(); break;
        }
    }

    internal void InvokeFrame(FramePhase phase)
    {
        switch (phase)
        {
            case FramePhase.Update: Update(); break;
            case FramePhase.LateUpdate: LateUpdate(); break;
            default: FixedUpdate(); break;
        }
    }

    internal void InvokeApplicationPause(bool paused) => OnApplicationPause(paused);

    internal void InvokeApplicationQuit() => OnApplicationQuit();

    internal void InvokeTrigger(ContactPhase phase, Collider other)
    {
        switch (phase)
        {
            case ContactPhase.Enter: OnTriggerEnter(other); break;
            case ContactPhase.Stay: OnTriggerStay(other); break;
            default: OnTriggerExit(other); break;
        }
    }

    internal void InvokeCollision(ContactPhase phase, Collision collision)
    {
        switch (phase)
        {
            case ContactPhase.Enter: OnCollisionEnter(collision); break;
            case ContactPhase.Stay: OnCollisionStay(collision); break;
            default: OnCollisionExit(collision); break;
        }
    }

    /// <summary>Once, when the behaviour first becomes live.</summary>
    protected virtual void Awake() { }

    protected virtual void OnEnable() { }

    /// <summary>Once, before the first fixed step or update.</summary>
    protected virtual void Start() { }

    /// <summary>Each frame, in update order.</summary>
    protected virtual void Update() { }

    /// <summary>Each frame after the updates and the routines.</summary>
    protected virtual void LateUpdate() { }

    /// <summary>Each fixed step, before the rigid-body step; <see cref="Time.DeltaTime"/> is the fixed step.</summary>
    protected virtual void FixedUpdate() { }

    protected virtual void OnDisable() { }

    /// <summary>Once at destruction (end of frame, scene unload or quit), after OnDisable.</summary>
    protected virtual void OnDestroy() { }

    /// <summary>The application was paused (true) or resumed (false).</summary>
    protected virtual void OnApplicationPause(bool paused) { }

    /// <summary>The application is quitting; destruction follows.</summary>
    protected virtual void OnApplicationQuit() { }

    /// <summary>Another collider began to overlap a trigger of this object (or this one's trigger).</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    protected virtual void OnTriggerStay(Collider other) { }

    protected virtual void OnTriggerExit(Collider other) { }

    /// <summary>A solid contact with this object began.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }

    protected virtual void OnCollisionStay(Collision collision) { }

    protected virtual void OnCollisionExit(Collision collision) { }
}
