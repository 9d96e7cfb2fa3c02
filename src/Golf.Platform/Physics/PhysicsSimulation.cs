using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// The engine's rigid-body simulation. With <see cref="AutoSimulation"/> on, the frame loop runs
/// one step per fixed step, after the fixed callbacks; <see cref="Simulate"/> runs a step of any
/// length by hand (a prediction switches auto-simulation off and steps at its own rate).
/// <para>One step, for the bodies on active objects: each body reads its pose from its transform;
/// dynamic bodies take gravity, their accumulated forces and drag into their velocities; the
/// contacts of every body's colliders with the solid colliders they overlap are found; the engine
/// resolves those it owns (see <see cref="Rigidbody"/>); the bodies move by their velocities and
/// write their transforms; then the contact callbacks go out (begin, stay, end) on both sides of
/// every touching pair, the self-simulated ones included.</para>
/// <para>This folder holds the bodies, their contacts and the step; the shapes and the queries
/// over them live in the Collision folder (<see cref="Physics"/>).</para>
/// </summary>
public static class PhysicsSimulation
{
    private static readonly List<Rigidbody> registered = new();
    private static Rigidbody[] active = new Rigidbody[16];
    private static int activeCount;
    private static ContactManifold[] manifolds = new ContactManifold[32];
    private static readonly ContactSolver solver = new();
    private static readonly ContactEvents events = new();
    private static int solverIterations = 6;

    /// <summary>Fraction of the depth beyond the slop removed per step.</summary>
    internal const float PositionCorrection = 0.2f;

    /// <summary>Acceleration of dynamic bodies that use gravity, world units per s².</summary>
    public static Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>When on, the frame loop steps the simulation once per fixed step.</summary>
    public static bool AutoSimulation { get; set; } = true;

    /// <summary>Velocity passes over the contacts per step (at least 1).</summary>
    public static int SolverIterations
    {
        get => solverIterations;
        set => solverIterations = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "At least one solver pass is needed.");
    }

    /// <summary>Approach speeds below this do not bounce, so resting contacts come to rest.</summary>
    public static float BounceThreshold { get; set; } = 2f;

    /// <summary>Overlap left in place at resting contacts, so they stay touching from step to step.</summary>
    public static float ContactSlop { get; set; } = 0.005f;

    /// <summary>True while a step runs, its contact callbacks included.</summary>
    public static bool IsSimulating { get; private set; }

    /// <summary>Steps run since the runtime started.</summary>
    public static long StepCount { get; private set; }

    /// <summary>
    /// Runs one step of dt seconds now, whether or not auto-simulation is on. A step of 0 does
    /// nothing. Throws for a negative or non-finite step, and when called from inside a step (a
    /// contact callback).
    /// </summary>
    public static void Simulate(float dt)
    {
        if (!(dt >= 0f) || !float.IsFinite(dt)) throw new ArgumentOutOfRangeException(nameof(dt), dt, "A step must be finite and not negative.");
        if (IsSimulating) throw new InvalidOperationException("The simulation cannot be stepped from inside its own step.");
        if (dt == 0f) return;
        IsSimulating = true;
        try
        {
            Step(dt);
        }
        finally
        {
            IsSimulating = false;
        }
    }

    /// <summary>The frame loop's fixed step.</summary>
    internal static void FixedStep(float dt)
    {
        if (AutoSimulation && !IsSimulating) Simulate(dt);
    }

    /// <summary>Forgets every body and pair (the runtime restarted) and restores the defaults.</summary>
    internal static void Reset()
    {
        registered.Clear();
        Array.Clear(active);
        activeCount = 0;
        Array.Clear(manifolds);
        events.Clear();
        AutoSimulation = true;
        Gravity = new Vector3(0f, -9.81f, 0f);
        StepCount = 0;
    }

    internal static void Register(Rigidbody body) => registered.Add(body);

    private static void Step(float dt)
    {
        StepCount++;
        CollectActive();
        for (int i = 0; i < activeCount; i++)
        {
            Rigidbody body = active[i];
            BodyColliders.Gather(body);
            body.BeginStep();
            if (!body.IsKinematic) IntegrateVelocity(body, dt);
            body.SetVelocitiesUnchecked(Rigidbody.Mask(body.Velocity, body.Constraints, true), Rigidbody.Mask(body.AngularVelocity, body.Constraints, false));
        }
        int count = ContactFinder.Find(active, activeCount, dt, ref manifolds);
        solver.Solve(active, activeCount, manifolds, count, dt, solverIterations);
        for (int i = 0; i < activeCount; i++) IntegratePose(active[i], dt);
        events.Dispatch(manifolds, count);
        Array.Clear(manifolds, 0, count); // drop references to colliders and bodies
    }

    private static void CollectActive()
    {
        int kept = 0;
        activeCount = 0;
        for (int i = 0; i < registered.Count; i++)
        {
            Rigidbody body = registered[i];
            if (!EngineObject.IsPresent(body) || body.OwnerOrNull is null) continue;
            registered[kept++] = body;
            if (!body.SceneObject.ActiveInHierarchy) continue;
            if (activeCount == active.Length) Array.Resize(ref active, activeCount * 2);
            body.SolverIndex = activeCount;
            active[activeCount++] = body;
        }
        registered.RemoveRange(kept, registered.Count - kept);
    }

    private static void IntegrateVelocity(Rigidbody body, float dt)
    {
        Vector3 v = body.Velocity, w = body.AngularVelocity;
        Vector3 acceleration = body.Force / body.Mass;
        if (body.UseGravity) acceleration += Gravity;
        v += acceleration * dt;
        w += body.StepInverseInertia(body.Torque) * dt;
        v *= 1f / (1f + body.Drag * dt);
        w *= 1f / (1f + body.AngularDrag * dt);
        body.Force = Vector3.Zero;
        body.Torque = Vector3.Zero;
        body.SetVelocitiesUnchecked(v, w);
    }

    private static void IntegratePose(Rigidbody body, float dt)
    {
        Vector3 v = Rigidbody.Mask(body.Velocity, body.Constraints, true);
        Vector3 w = Rigidbody.Mask(body.AngularVelocity, body.Constraints, false);
        body.SetVelocitiesUnchecked(v, w);
        body.Force = Vector3.Zero;
        body.Torque = Vector3.Zero;
        Vector3 linear = v + Rigidbody.Mask(body.PseudoVelocity, body.Constraints, true);
        Vector3 angular = w + Rigidbody.Mask(body.PseudoAngularVelocity, body.Constraints, false);
        if (linear == Vector3.Zero && angular == Vector3.Zero) return;
        Quaternion rotation = body.StepRotation;
        float speed = angular.Length();
        if (speed > 0f)
        {
            // Exact for a constant angular velocity: a turn of |ω| dt about ω's axis.
            rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(angular / speed, speed * dt) * rotation);
        }
        Vector3 center = body.StepCenterOfMass + linear * dt;
        Vector3 position = center - Vector3.Transform(body.LocalCenterOfMass, rotation);
        if ((body.Constraints & RigidbodyConstraints.FreezePosition) != 0)
        {
            // Frozen axes keep their coordinate exactly, free of the rounding of the centre's round trip.
            Vector3 start = body.StepPosition;
            if ((body.Constraints & RigidbodyConstraints.FreezePositionX) != 0) position.X = start.X;
            if ((body.Constraints & RigidbodyConstraints.FreezePositionY) != 0) position.Y = start.Y;
            if ((body.Constraints & RigidbodyConstraints.FreezePositionZ) != 0) position.Z = start.Z;
        }
        body.Transform.SetPositionAndRotation(position, rotation);
    }
}
