using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The game's own rigid body. It steps itself in fixed sub-steps with its own integration,
/// depenetration, swept contacts and impulse solver, so that a shot simulates the same way live, in
/// prediction and in the bot's search. Everything a step changes lives in <see cref="state"/>;
/// prediction borrows that record and gives it back exactly (<see cref="BeginPredictionMode"/>).
/// </summary>
/// <remarks>
/// Each frame the body adopts its object's pose when something else moved the object, steps
/// the time it owes in sub-steps of <see cref="simulationStep"/> × the engine's time scale, and writes
/// the pose back. Forces and torques act on the next step; impulses and velocity changes at once.
/// A step allocates nothing.
/// </remarks>
public abstract partial class BaseCustomPhysics : BasePhysics
{
    /// <summary>The most simulation one frame may owe; beyond it time is dropped.</summary>
    public const float MaxOwedTime = 0.3f;

    /// <summary>The step length when sub-stepping is off and no frame time is given.</summary>
    public const float UnsubsteppedTimestep = 1f / 60f;

    /// <summary>Fraction of linear velocity kept per second of simulation, before the environment.</summary>
    public float linearDamping = 0.6f;

    /// <summary>Fraction of angular velocity kept per second of simulation.</summary>
    public float angularDamping = 0.6f;

    /// <summary>Impulse factor (1 + e) of contacts: 1.3 returns 30 % of the approach speed.</summary>
    public float restitution = 1.3f;

    /// <summary>Share of a measured penetration resolved per depenetration pass.</summary>
    public float depenetration = 1f;

    public float dynamicFriction = 0.5f;

    /// <summary>Sticking friction coefficient: the friction cone.</summary>
    public float staticFriction = 0.8f;

    /// <summary>Vertical acceleration in world units per s²; a falling body needs a negative value.</summary>
    public float gravity;

    /// <summary>Length of one sub-step before the engine's time scale.</summary>
    public float simulationStep = 1f / 128f;

    /// <summary>The body's own time multiplier, written every frame by the physics manager.</summary>
    public float timeScale = 1f;

    public bool useSubstepping = true;

    /// <summary>Share of the step's depenetration displacement turned into velocity when the step had no contact.</summary>
    public float depenetrationVelocity = 0.25f;

    public int motionSolverSteps = 5;
    public int depenetrationSteps = 5;

    /// <summary>The body reads and writes its object's rotation.</summary>
    public bool rotationTransformEnabled = true;

    public ProfilingMode profilingMode = ProfilingMode.None;

    /// <summary>
    /// Debug output only: <see cref="DebugDrawImpulses"/>, <see cref="DebugDrawDepenetration"/>,
    /// <see cref="DebugLogEndOverlap"/>.
    /// </summary>
    public int debugFlags;

    /// <summary>Draw each normal impulse from its contact point.</summary>
    public const int DebugDrawImpulses = 1 << 0;

    /// <summary>Draw the step's depenetration displacement, scaled by 1000.</summary>
    public const int DebugDrawDepenetration = 1 << 1;

    /// <summary>Log "End Overlap " and the trigger's object name when a trigger overlap ends.</summary>
    public const int DebugLogEndOverlap = 1 << 5;

    /// <summary>1 / mass, 0 for a massless body.</summary>
    public float invMass = 1f;

    /// <summary>Principal moments from <see cref="MakeInertiaTensor"/>.</summary>
    public Vector3 inertia = Vector3.One;

    /// <summary>Per axis 1 / moment, 0 where a moment is 0.</summary>
    public Vector3 invInertia = Vector3.One;

    /// <summary>Seconds of simulation owed to the body.</summary>
    public float timeAccumulator;

    /// <summary>The transform's change stamp right after <see cref="EndUpdate"/> wrote the pose; -1 before.</summary>
    private long writtenPoseStamp = -1;

    /// <summary>The live record; a prediction run borrows it.</summary>
    public readonly State state = new() { enabled = true };

    /// <summary>Holds the live values while a prediction run borrows <see cref="state"/>.</summary>
    public readonly State backupState = new();

    /// <summary>The affectors on the body's own object, which act on it in every step.</summary>
    public readonly FastArray<EnvironmentAffector> environmentAffectors = new(8);

    /// <summary>The per-step hooks in registration order.</summary>
    public readonly FastArray<Simulated> simulatedComponents = new(4);

    public event Action? beginPrediction;
    public event Action? endPrediction;

    /// <summary>A live step first overlapped a trigger.</summary>
    public event Action<Collider>? beginTriggerOverlap;

    /// <summary>A live step no longer overlaps a trigger it overlapped, or overlaps were cleared with notification.</summary>
    public event Action<Collider>? endTriggerOverlap;

    /// <summary>Selects the overlaps not met again in the current step.</summary>
    protected static readonly Predicate<TriggerOverlap> NotMetThisTick = static o => !o.hasOverlappedThisTick;

    protected BaseCustomPhysics() => mass = 5f;

    // ---- body interface ----

    public override float Timestep => useSubstepping ? simulationStep : UnsubsteppedTimestep;

    public override float Mass
    {
        get => mass;
        set
        {
            if (value == mass) return;
            mass = value;
            UpdateMassVariables();
        }
    }

    public override float Restitution => restitution;
    public override float DynamicFriction => dynamicFriction;
    public override float StaticFriction => staticFriction;
    public override float Speed => state.linearVelocity.Length();
    public override bool IsPredicting => state.isPredicting;
    public override Vector3 Location => state.location;

    public override Vector3 LinearVelocity
    {
        get => state.linearVelocity;
        set => state.linearVelocity = value;
    }

    public override Vector3 AngularVelocity
    {
        get => state.angularVelocity;
        set => state.angularVelocity = value;
    }

    /// <summary>The live state record.</summary>
    public State CurrentState => state;

    /// <summary><see cref="simulationStep"/> × the engine's global time scale.</summary>
    public float ScaledSimulationStep => simulationStep * Time.TimeScale;

    /// <summary>The triggers the state overlaps now.</summary>
    public ReadOnlySpan<TriggerOverlap> OverlappedTriggers => state.overlappedTriggers.array.AsSpan(0, state.overlappedTriggers.count);

    /// <summary>The state's user settings as T, or null when unset; a record of another type is a programming error.</summary>
    public T? GetUserSettings<T>() where T : class => state.userSettings is null ? null : (T)state.userSettings;

    public override Vector3 GetVelocityAtOffset(Vector3 offset) =>
        state.linearVelocity + Vector3.Cross(state.angularVelocity, offset);

    public override Vector3 GetVelocityAtLocation(Vector3 worldLocation) => GetVelocityAtOffset(worldLocation - state.location);

    public override void ApplyImpulse(Vector3 impulse) => state.linearVelocity += impulse * invMass;

    public override void ApplyImpulseAtOffset(Vector3 impulse, Vector3 offset)
    {
        state.linearVelocity += impulse * invMass;
        state.angularVelocity += ScaleByInvInertia(Vector3.Cross(offset, impulse));
    }

    public override void ApplyImpulseAtLocation(Vector3 impulse, Vector3 worldLocation) =>
        ApplyImpulseAtOffset(impulse, worldLocation - state.location);

    public override void ApplyForce(Vector3 newForce) => state.force += newForce;

    public override void ApplyForceAtLocation(Vector3 newForce, Vector3 worldLocation)
    {
        state.force += newForce;
        state.torque += Vector3.Cross(worldLocation - state.location, newForce);
    }

    public void ApplyTorque(Vector3 torque) => state.torque += torque;

    public void ApplyAngularImpulse(Vector3 angularImpulse) => state.angularVelocity += ScaleByInvInertia(angularImpulse);

    /// <summary>The inverse inertia in world space applied to v.</summary>
    public override Vector3 ScaleByInvInertia(Vector3 v) =>
        Vector3.Transform(Vector3.Transform(v, state.invRotation) * invInertia, state.rotation);

    /// <summary>
    /// Moves the body without sweeping; a live body moves its object too. The trigger overlaps are
    /// forgotten without end events, so the next trigger met at the destination begins anew.
    /// </summary>
    public override void Teleport(Vector3 newLocation)
    {
        state.location = newLocation;
        if (!state.isPredicting) Transform.Position = newLocation;
        ClearOverlaps(false);
    }

    public override void StopMotion()
    {
        state.linearVelocity = Vector3.Zero;
        state.angularVelocity = Vector3.Zero;
    }

    public bool IsIgnored(Collider collider) => state.IsIgnoredCollider(collider);

    /// <summary>Forgets every trigger overlap, raising the end event for each first when notify is set.</summary>
    public void ClearOverlaps(bool notify)
    {
        FastArray<TriggerOverlap> triggers = state.overlappedTriggers;
        if (notify)
            for (int i = 0; i < triggers.count; i++)
                endTriggerOverlap?.Invoke(triggers.array[i].collider);
        triggers.Clear();
    }

    /// <summary>Appends a hook; no duplicate check.</summary>
    public void AddSimulatedComponent(Simulated simulated) => simulatedComponents.Add(simulated);

    public void RemoveSimulatedComponent(Simulated simulated) => simulatedComponents.Remove(simulated);

    public void AddBeginTriggerOverlapListener(Action<Collider> listener) => beginTriggerOverlap += listener;

    public void RemoveBeginTriggerOverlapListener(Action<Collider> listener) => beginTriggerOverlap -= listener;

    // ---- shape hooks ----

    /// <summary>Principal moments of inertia of the shape.</summary>
    protected virtual Vector3 MakeInertiaTensor() => Vector3.One;

    /// <summary>Fills the collider buffer with the colliders overlapping the body's shape at its location.</summary>
    protected virtual void GetInitialOverlaps(out int numOverlaps) => numOverlaps = 0;

    /// <summary>
    /// Casts the slightly shrunk shape from the body's location along move into the cast-hit buffer;
    /// distanceCorrection is how much farther the full shape reaches than the shrunk one.
    /// </summary>
    protected virtual void SweepCollider(out int numAllHits, out float distanceCorrection, Vector3 move)
    {
        numAllHits = 0;
        distanceCorrection = 0f;
    }

    /// <summary>Raises the end events of the triggers not met in this step (live only).</summary>
    protected virtual void HandleEndedOverlaps()
    {
        FastArray<TriggerOverlap> triggers = state.overlappedTriggers;
        for (int i = 0; i < triggers.count; i++)
        {
            if (triggers.array[i].hasOverlappedThisTick) continue;
            Collider collider = triggers.array[i].collider;
            if ((debugFlags & DebugLogEndOverlap) != 0)
                Log.Info("End Overlap " + (EngineObject.IsPresent(collider) ? collider.SceneObject.Name : "(destroyed)"));
            if (!state.isPredicting) endTriggerOverlap?.Invoke(collider);
        }
    }

    /// <summary>Recomputes <see cref="invMass"/>, <see cref="inertia"/> and <see cref="invInertia"/>.</summary>
    public virtual void UpdateMassVariables()
    {
        invMass = mass > 0f ? 1f / mass : 0f;
        inertia = MakeInertiaTensor();
        invInertia = new Vector3(
            inertia.X != 0f ? 1f / inertia.X : 0f,
            inertia.Y != 0f ? 1f / inertia.Y : 0f,
            inertia.Z != 0f ? 1f / inertia.Z : 0f);
    }

    /// <summary>Called for each contact before it is solved; it may ignore the contact or change its multipliers.</summary>
    protected virtual void HandleContact(ref Contact contact) { }

    /// <summary>Called for each collider met by depenetration or a sweep before anything else happens with it.</summary>
    protected virtual void HandleInitialContact(ref InitialContact initialContact) { }

    /// <summary>
    /// Records that a step met a trigger: a trigger already overlapped is marked met again and gives
    /// null; a new one is added (with the begin event when live) and returned.
    /// </summary>
    protected virtual TriggerOverlap? HandleTriggerOverlap(Collider collider)
    {
        FastArray<TriggerOverlap> triggers = state.overlappedTriggers;
        for (int i = 0; i < triggers.count; i++)
        {
            if (!ReferenceEquals(triggers.array[i].collider, collider)) continue;
            triggers.array[i].hasOverlappedThisTick = true;
            return null;
        }
        var entry = new TriggerOverlap { collider = collider, hasOverlappedThisTick = true };
        triggers.Add(entry);
        if (!state.isPredicting) beginTriggerOverlap?.Invoke(collider);
        return entry;
    }

    // ---- creation and frame drive ----

    protected override void Awake()
    {
        base.Awake();
        state.location = Transform.Position;
        if (rotationTransformEnabled) state.rotation = Transform.Rotation;
        state.invRotation = Quaternion.Conjugate(state.rotation);
    }

    /// <summary>
    /// Adopts whatever moved the object since the last frame. A pose the body wrote itself is not
    /// read back: the transform normalises rotations, and adopting that rounding would make a live
    /// run drift from a prediction of the same shot.
    /// </summary>
    public override void BeginUpdate()
    {
        UpdateMassVariables();
        if (Transform.ChangeStamp == writtenPoseStamp) return;
        state.location = Transform.Position;
        if (rotationTransformEnabled) state.rotation = Transform.Rotation;
        state.invRotation = Quaternion.Conjugate(state.rotation);
    }

    /// <summary>Steps the owed time: whole sub-steps now, the remainder carried, beyond <see cref="MaxOwedTime"/> dropped.</summary>
    public override void MainUpdate()
    {
        int steps;
        float stepLength;
        if (useSubstepping)
        {
            stepLength = simulationStep * Time.TimeScale;
            if (stepLength > 0f)
            {
                timeAccumulator += Time.DeltaTime * timeScale;
                timeAccumulator = MathF.Min(timeAccumulator, MaxOwedTime);
                steps = (int)MathF.Floor(timeAccumulator / stepLength);
                timeAccumulator -= steps * stepLength;
            }
            else
            {
                steps = 0;
            }
        }
        else
        {
            steps = 1;
            stepLength = Time.DeltaTime;
        }
        if (stepLength <= 0f) return;
        for (int i = 0; i < steps; i++) Simulate(stepLength);
    }

    /// <summary>Writes the pose back, whether or not the state is enabled.</summary>
    public override void EndUpdate()
    {
        Transform.Position = state.location;
        if (rotationTransformEnabled) Transform.Rotation = state.rotation;
        writtenPoseStamp = Transform.ChangeStamp;
    }

    // ---- one step ----

    /// <summary>One step of dt seconds: integration with contacts, then the hooks, then the trigger bookkeeping.</summary>
    public override void Simulate(float deltaTime)
    {
        if (!state.enabled) return;
        FastArray<TriggerOverlap> triggers = state.overlappedTriggers;
        for (int i = 0; i < triggers.count; i++) triggers.array[i].hasOverlappedThisTick = false;

        Integrate(deltaTime);

        state.force = Vector3.Zero;
        state.torque = Vector3.Zero;
        state.linearDampingResistance = 0f;
        state.angularDampingResistance = 0f;

        for (int i = 0; i < simulatedComponents.count; i++)
            simulatedComponents.array[i].Simulate(this, state, deltaTime);

        HandleEndedOverlaps();
        state.overlappedTriggers.RemoveWhere(NotMetThisTick);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void Integrate(float dt)
    {
        Vector3 startLocation = state.location;
        state.linearVelocity += state.force * invMass * dt;
        state.linearVelocity += new Vector3(0f, gravity, 0f) * dt;
        state.angularVelocity += ScaleByInvInertia(state.torque) * dt;

        EnvironmentEffect effect = environmentEffect;
        effect.Reset();
        if (state.areAffectorsEnabled)
            for (int i = 0; i < environmentAffectors.count; i++)
                effect.AddAffector(environmentAffectors.array[i]);

        Vector3 move = state.linearVelocity * dt;

        Vector3 depenetrated = Vector3.Zero;
        for (int i = 0; i < depenetrationSteps; i++)
        {
            FindDepenetration(ref move, out Vector3 d);
            if (d.LengthSquared() < VectorEqualitySquared) break;
            state.location += depenetration * d;
            depenetrated += depenetration * d;
        }
        if ((debugFlags & DebugDrawDepenetration) != 0)
            DebugDraw.Line(state.location, state.location + depenetrated * 1000f, Color.Yellow, 0f);

        int contactsFound = 0;
        for (int i = 0; i < motionSolverSteps; i++)
        {
            Vector3 moveLeft = Vector3.Zero;
            FindSweepContacts(ref move, ref moveLeft);
            SolveContacts();
            state.location += move;
            contactsFound += numContacts;
            if (Vector3.Dot(moveLeft, moveLeft) < float.Epsilon) break;
            move = moveLeft;
        }
        bool touching = contactsFound > 0;
        if (!touching) state.linearVelocity += depenetrationVelocity * depenetrated / dt;

        Damp(dt);

        // The rest rule: a touching body slower than the environment's threshold stays where it began.
        if (touching && (state.location - startLocation).Length() / dt < effect.minLinearVelocity)
        {
            state.location = startLocation;
            state.linearVelocity = Vector3.Zero;
            state.angularVelocity = Vector3.Zero;
        }

        state.rotation = IntegrateRotation(state.angularVelocity, dt) * state.rotation;
        state.invRotation = Quaternion.Conjugate(state.rotation);
    }

    private void Damp(float dt)
    {
        EnvironmentEffect effect = environmentEffect;
        float linear = effect.linearDampingOverride >= 0f ? effect.linearDampingOverride : linearDamping;
        float angular = effect.angularDampingOverride >= 0f ? effect.angularDampingOverride : angularDamping;
        if (state.areAffectorsEnabled)
        {
            float speed = Speed;
            for (int i = 0; i < effect.numAffectors; i++)
            {
                EnvironmentAffector affector = effect.affectors[i];
                if (affector.linearDampingCurve is { } linearCurve) linear *= linearCurve.Evaluate(speed);
                if (affector.angularDampingCurve is { } angularCurve) angular *= angularCurve.Evaluate(speed);
            }
        }
        float linearFactor = ScalarMath.Lerp(ScalarMath.Clamp01(linear) * effect.linearDamping, 1f, state.linearDampingResistance);
        float angularFactor = ScalarMath.Lerp(ScalarMath.Clamp01(angular) * effect.angularDamping, 1f, state.angularDampingResistance);
        state.linearVelocity *= linearPower.Of(linearFactor, dt);
        state.angularVelocity *= angularPower.Of(angularFactor, dt);
    }

    private Power linearPower, angularPower;

    /// <summary>x to the power y, worked out again only when x or y changed: a step damps by the same factors as the one before.</summary>
    private struct Power
    {
        private int x, y;
        private float result;
        private bool known;

        public float Of(float baseValue, float exponent)
        {
            int xBits = BitConverter.SingleToInt32Bits(baseValue), yBits = BitConverter.SingleToInt32Bits(exponent);
            if (known && xBits == x && yBits == y) return result;
            (x, y, known) = (xBits, yBits, true);
            return result = MathF.Pow(baseValue, exponent);
        }
    }

    /// <summary>
    /// The rotation of one step at angular velocity w: the exact half-angle quaternion, with the
    /// series for angles too small for the sine to divide.
    /// </summary>
    public static Quaternion IntegrateRotation(Vector3 angularVelocity, float deltaTime)
    {
        float theta = angularVelocity.Length() * deltaTime / 2f;
        float theta2 = theta * theta;
        float s, c;
        if (theta2 * theta2 / 24f < float.Epsilon)
        {
            c = 1f - theta2 / 2f;
            s = 1f - theta2 / 6f;
        }
        else
        {
            s = MathF.Sin(theta) / theta;
            c = MathF.Cos(theta);
        }
        return new Quaternion(
            angularVelocity.X * deltaTime / 2f * s,
            angularVelocity.Y * deltaTime / 2f * s,
            angularVelocity.Z * deltaTime / 2f * s,
            c);
    }

    // ---- prediction mode ----

    private Vector3 liveLocalPosition;
    private Quaternion liveLocalRotation;
    private bool livePoseWasWritten;

    /// <summary>
    /// For one engine step of a prediction: stands the object at the predicted pose, so that engine
    /// bodies meet the ball where the prediction has it. <see cref="RestoreLivePose"/> puts it back.
    /// </summary>
    public void ShowPredictedPose()
    {
        Transform t = Transform;
        liveLocalPosition = t.LocalPosition;
        liveLocalRotation = t.LocalRotation;
        livePoseWasWritten = t.ChangeStamp == writtenPoseStamp;
        t.Position = state.location;
        if (rotationTransformEnabled) t.Rotation = state.rotation;
    }

    /// <summary>
    /// Puts back the exact local pose <see cref="ShowPredictedPose"/> found; a pose this body had
    /// written stays its own, so the next frame does not read the transform's rounding back.
    /// </summary>
    public void RestoreLivePose()
    {
        Transform t = Transform;
        t.LocalPosition = liveLocalPosition;
        t.LocalRotation = liveLocalRotation;
        if (livePoseWasWritten) writtenPoseStamp = t.ChangeStamp;
    }

    /// <summary>
    /// Saves the live state, tells the hooks, loads restoredState when given and marks the state as
    /// predicting. The prediction driver leaves again within the same call, before any frame drive.
    /// </summary>
    public void BeginPredictionMode(State? restoredState)
    {
        backupState.CopyFrom(state);
        for (int i = 0; i < simulatedComponents.count; i++) simulatedComponents.array[i].OnBeginPrediction();
        if (restoredState is not null) state.CopyFrom(restoredState);
        state.isPredicting = true;
        beginPrediction?.Invoke();
    }

    /// <summary>Stores the prediction's progress into stateToStore when given, then restores the live state exactly.</summary>
    public void EndPredictionMode(State? stateToStore)
    {
        stateToStore?.CopyFrom(state);
        state.CopyFrom(backupState);
        for (int i = 0; i < simulatedComponents.count; i++) simulatedComponents.array[i].OnEndPrediction();
        endPrediction?.Invoke();
    }
}
