using System.Collections;
using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Flies the particles of a burst into a counter. For <see cref="delay"/> seconds the burst moves
/// freely (the systems after the first mirror the first one's particles); then each particle, after
/// its own random delay, blends from its own motion into a cubic Bézier path from where it is to
/// <see cref="destination"/>, bent out sideways in proportion to its distance across from the
/// destination, over a random change time, and turns toward <see cref="targetRotation"/>. It counts
/// as finished <see cref="maxTransformTime"/> + <see cref="maxDelay"/> seconds after the free phase,
/// and goes idle (animator trigger "Idle") once every navigator of <see cref="others"/> has finished
/// too. Disabling it stops the run and calls <see cref="onParticlesDisable"/>. Scaled time.
/// </summary>
public class ParticleNavigator : Behaviour
{
    /// <summary>Where a particle's start position says it has not started yet.</summary>
    private static readonly Vector3 NotStarted = new(-1f, 0f, 0f);

    public float delay = 1f;
    public float maxDelay = 1f;
    public float minTransformTime = 1f;
    public float maxTransformTime = 2f;
    public float minChangeTime;
    public float maxChangeTime = 1f;
    public float smoothFactor = 30f;
    public float spreadFactor = 1f;
    public Vector3 targetRotation;
    public Action? onParticlesDisable;
    public ParticleNavigator?[] others = [];
    /// <summary>The systems flown; the first one leads.</summary>
    public ParticleSystem?[] particleSystems = [];
    public Animator? animator;
    public Transform? middle;
    public Transform? middle2;
    public Transform? destination;
    public Quaternion targetQuaternion = Quaternion.Identity;
    public bool isFinished = true;

    private Particle[][] buffers = [];
    private int[] counts = [];
    private Vector3[] startPositions = [];
    private Quaternion[] startRotations = [];
    private float[] startDelays = [];
    private float[] travelTimes = [];
    private float[] changeTimes = [];
    private Vector3[] firstControls = [];
    private Vector3[] secondControls = [];
    private Vector3[] previous = [];
    private Routine? run;

    /// <summary>Seconds since the run began (free phase included).</summary>
    public float TimeSinceStart { get; private set; }

    /// <summary>The path phase's clock t.</summary>
    public float PathTime { get; private set; }

    /// <summary>Whether the run's routine is still going (false once idle or disabled).</summary>
    public bool IsRunning => run is { IsDone: false };

    /// <summary>Particle j's drawn start delay, travel time and change time (this run's path set-up).</summary>
    internal (float Delay, float Travel, float Change) PathOf(int j) => (startDelays[j], travelTimes[j], changeTimes[j]);

    protected override void OnEnable()
    {
        targetQuaternion = Quat.Euler(targetRotation);
        run = StartRoutine(Implode());
    }

    protected override void OnDisable()
    {
        StopRoutine(run);
        run = null;
        onParticlesDisable?.Invoke();
    }

    private ParticleSystem? Leader => particleSystems.Length > 0 ? particleSystems[0] : null;

    private IEnumerator Implode()
    {
        isFinished = false;
        // Without a leading system there is nothing to fly, but the run still ends on time.
        SetUp(Leader);
        TimeSinceStart = 0f;

        while (TimeSinceStart <= delay)
        {
            TimeSinceStart += Time.DeltaTime;
            ReadAll();
            MirrorLeader();
            WriteAll(fromSecond: true);
            yield return null;
        }

        ChoosePaths();
        bool setUpFrame = true;
        while (true)
        {
            if (!setUpFrame)
            {
                bool idle = false;
                if (PathTime >= maxTransformTime + maxDelay)
                {
                    isFinished = true;
                    idle = OthersFinished();
                    if (idle) animator?.SetTrigger("Idle");
                }
                PathTime += Time.DeltaTime;
                if (idle) yield break;
            }
            setUpFrame = false;
            StepPaths();
            WriteAll(fromSecond: false);
            yield return null;
        }
    }

    /// <summary>Buffers as large as the leader's capacity; the followers take its seed so all emit alike.</summary>
    private void SetUp(ParticleSystem? leader)
    {
        int systems = Math.Max(1, particleSystems.Length), size = leader is null ? 0 : Math.Max(0, leader.maxParticles);
        if (buffers.Length != systems || (systems > 0 && buffers[0].Length != size))
        {
            buffers = new Particle[systems][];
            for (int i = 0; i < systems; i++) buffers[i] = new Particle[size];
            counts = new int[systems];
        }
        if (startPositions.Length != size)
        {
            startPositions = new Vector3[size];
            startRotations = new Quaternion[size];
            startDelays = new float[size];
            travelTimes = new float[size];
            changeTimes = new float[size];
            firstControls = new Vector3[size];
            secondControls = new Vector3[size];
            previous = new Vector3[size];
        }
        if (leader is null) return;
        for (int i = 1; i < particleSystems.Length; i++)
            if (particleSystems[i] is { } follower) follower.randomSeed = leader.randomSeed;
    }

    private void ReadAll()
    {
        for (int i = 0; i < counts.Length; i++)
            counts[i] = i < particleSystems.Length && particleSystems[i] is { } system && IsPresent(system) ? system.GetParticles(buffers[i]) : 0;
    }

    // Each system gets back as many particles as it gave: slots past its live count hold stale ones
    // of earlier frames, which would come back to life.
    private void WriteAll(bool fromSecond)
    {
        for (int i = fromSecond ? 1 : 0; i < particleSystems.Length && i < buffers.Length; i++)
            if (particleSystems[i] is { } system && IsPresent(system)) system.SetParticles(buffers[i], counts[i]);
    }

    private void MirrorLeader()
    {
        Particle[] lead = buffers[0];
        for (int i = 1; i < buffers.Length; i++)
        {
            Particle[] other = buffers[i];
            int n = Math.Min(counts[0], counts[i]);
            for (int j = 0; j < n; j++) other[j].position = lead[j].position;
        }
    }

    /// <summary>Per particle, in this order: travel time, start delay, change time.</summary>
    private void ChoosePaths()
    {
        for (int j = 0; j < startPositions.Length; j++)
        {
            startPositions[j] = NotStarted;
            travelTimes[j] = LocalRandom.Range(minTransformTime, maxTransformTime);
            startDelays[j] = LocalRandom.Range(0f, maxDelay);
            changeTimes[j] = LocalRandom.Range(minChangeTime, maxChangeTime);
        }
        PathTime = 0f;
    }

    private void StepPaths()
    {
        Particle[] lead = buffers[0];
        for (int j = 0; j < lead.Length; j++) previous[j] = lead[j].position;
        ReadAll();
        float t = PathTime;
        Vector3 end = destination is not null ? destination.Position : Transform.Position;
        Vector3 bend = middle2 is not null ? middle2.Position : end;
        for (int j = 0; j < counts[0]; j++)
        {
            ref Particle p = ref lead[j];
            if (!(startDelays[j] < t))
            {
                for (int i = 1; i < buffers.Length; i++)
                    if (j < counts[i]) buffers[i][j].position = p.position;
                continue;
            }
            if (startPositions[j] == NotStarted)
            {
                Vector3 start = p.position;
                startPositions[j] = start;
                startRotations[j] = Quat.Euler(p.rotation3D);
                Vector3 c1 = (start - previous[j]) * smoothFactor;
                c1.Z = 90f;
                firstControls[j] = c1;
                secondControls[j] = bend + new Vector3((start.X - end.X) * spreadFactor, 0f, 0f);
            }
            float f = ScalarMath.Clamp01((t - startDelays[j]) / travelTimes[j]);
            float g = ScalarMath.Clamp01((t - startDelays[j]) / changeTimes[j]);
            Vector3 onPath = BezierCurveUtils.CalculateBezierPoint(f, startPositions[j], firstControls[j], secondControls[j], end);
            Vector3 before = previous[j];
            Vector3 position = before + Vector3.Lerp(p.position - before, onPath - before, g);
            Quaternion turned = Quat.Slerp(Quat.Euler(p.rotation3D), Quat.Slerp(startRotations[j], targetQuaternion, f), g);
            for (int i = 0; i < buffers.Length; i++)
                if (j < counts[i]) buffers[i][j].position = position;
            p.rotation3D = Quat.EulerAngles(turned);
        }
    }

    private bool OthersFinished()
    {
        foreach (ParticleNavigator? other in others)
            if (other is not null && !other.isFinished) return false;
        return true;
    }
}
