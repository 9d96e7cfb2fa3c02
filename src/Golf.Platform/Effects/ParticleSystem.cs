using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// Emits and moves particles after each frame's updates (scaled time) and draws them as billboards
/// facing the camera. One cycle lasts <see cref="duration"/> seconds: particles come at
/// <see cref="rateOverTime"/> per second plus the <see cref="bursts"/>, never more than
/// <see cref="maxParticles"/> alive; a looping system starts the next cycle, another stops emitting
/// and is stopped once its particles are gone. Start values are drawn per particle from a generator
/// seeded with <see cref="randomSeed"/> at each play from the stopped state (unless
/// <see cref="useAutoRandomSeed"/>), so two systems of one seed emit alike. Play, stop, pause and
/// clear reach the particle systems below too unless told otherwise.
/// </summary>
[UpdateOrder(int.MaxValue - 1)]
public sealed class ParticleSystem : GeneratedRenderer
{
    private static readonly List<ParticleSystem> scratch = new();
    private Particle[] particles = new Particle[16];
    private int count;
    private float cycleTime;
    private float emitOwed;
    private bool playing, paused, emitting;
    private uint state = 1;
    private readonly Billboards billboards = new();

    /// <summary>The canvas graphic that draws these particles; while one is bound, no camera draws them.</summary>
    internal UIParticleGraphic? canvasGraphic;

    public float duration = 5f;
    public bool looping = true;
    public bool playOnAwake = true;
    public int maxParticles = 1000;
    public MinMax startLifetime = 5f;
    public MinMax startSpeed = 5f;
    public MinMax startSize = 1f;
    /// <summary>Start rotation about the view axis, degrees.</summary>
    public MinMax startRotation = 0f;
    public MinMaxColor startColor = Color.White;
    /// <summary>Times the world's gravity.</summary>
    public float gravityModifier;
    public float rateOverTime = 10f;
    public ParticleBurst[] bursts = [];
    public ParticleShape shape = ParticleShape.Cone;
    public float radius = 1f;
    /// <summary>Half-angle of the cone's spread, degrees.</summary>
    public float angle = 25f;
    public Vector3 boxSize = Vector3.One;
    /// <summary>Colour times this over each particle's life (0 at birth, 1 at death) when set.</summary>
    public Gradient? colorOverLifetime;
    /// <summary>Size times this over each particle's life when set.</summary>
    public AnimationCurve? sizeOverLifetime;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    public ParticleScalingMode scalingMode = ParticleScalingMode.Local;
    public uint randomSeed;
    public bool useAutoRandomSeed = true;

    /// <summary>Live particles.</summary>
    public int particleCount => count;

    public bool isPlaying => playing && !paused;

    public bool isPaused => paused;

    /// <summary>Neither emitting nor holding particles.</summary>
    public bool isStopped => !playing && count == 0;

    public bool isEmitting => playing && emitting;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => cycleTime;

    public void Play(bool withChildren = true) => ForEach(withChildren, static s => s.PlayOne());

    public void Pause(bool withChildren = true) => ForEach(withChildren, static s => s.paused = s.playing);

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting) =>
        ForEach(withChildren, behavior == ParticleStopBehavior.StopEmittingAndClear ? static s => s.StopOne(true) : static s => s.StopOne(false));

    public void Clear(bool withChildren = true) => ForEach(withChildren, static s => s.count = 0);

    /// <summary>Emits count particles now, as the shape and start values say (bounded by <see cref="maxParticles"/>).</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++)
            if (!EmitOne()) return;
    }

    /// <summary>Copies the live particles into buffer (as many as fit) and returns how many were copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int n = Math.Min(buffer.Length, count);
        Array.Copy(particles, buffer, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first count of buffer (at most <see cref="maxParticles"/>).</summary>
    public void SetParticles(Particle[] buffer, int count)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int n = Math.Clamp(count, 0, Math.Min(buffer.Length, Math.Max(0, maxParticles)));
        Reserve(n);
        Array.Copy(buffer, particles, n);
        this.count = n;
    }

    /// <summary>Advances the system by seconds now (as a frame would), whatever its play state.</summary>
    public void Simulate(float seconds) => Step(seconds);

    protected override void OnRendererEnable()
    {
        if (playOnAwake && !playing) PlayOne();
    }

    protected override void LateUpdate()
    {
        if (playing && !paused) Step(Time.DeltaTime);
    }

    public override Mesh? BuildFor(Camera camera)
    {
        if (canvasGraphic is not null) return null;
        Matrix4x4 toWorld = simulationSpace == ParticleSimulationSpace.Local ? Transform.LocalToWorld : Matrix4x4.Identity;
        float sizeScale = SizeScale();
        return billboards.Build(particles.AsSpan(0, count), toWorld, simulationSpace == ParticleSimulationSpace.Local, camera, sizeScale, colorOverLifetime, sizeOverLifetime);
    }

    private void PlayOne()
    {
        if (playing)
        {
            paused = false;
            return;
        }
        playing = true;
        paused = false;
        emitting = true;
        cycleTime = 0f;
        emitOwed = 0f;
        state = Seed(useAutoRandomSeed ? (uint)LocalRandom.Range(1, int.MaxValue) : randomSeed);
        EmitBursts(-1f, 0f);
    }

    private void StopOne(bool clear)
    {
        emitting = false;
        paused = false;
        if (clear)
        {
            count = 0;
            playing = false;
        }
        else if (count == 0)
        {
            playing = false;
        }
    }

    private void Step(float dt)
    {
        if (!(dt > 0f)) return;
        if (emitting)
        {
            float before = cycleTime;
            cycleTime += dt;
            float end = Math.Min(cycleTime, duration);
            emitOwed += rateOverTime * (end - before);
            int due = (int)emitOwed;
            emitOwed -= due;
            Emit(due);
            EmitBursts(before, end);
            if (cycleTime >= duration)
            {
                if (looping && duration > 0f)
                {
                    cycleTime -= duration;
                    EmitBursts(-1f, cycleTime);
                }
                else
                {
                    emitting = false;
                    cycleTime = duration;
                }
            }
        }
        Vector3 gravity = PhysicsSimulation.Gravity * gravityModifier;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            ref Particle p = ref particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f) continue;
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            if (kept != i) particles[kept] = p;
            kept++;
        }
        count = kept;
        if (!emitting && count == 0) playing = false;
    }

    /// <summary>Bursts whose time falls in (from, to] of the cycle.</summary>
    private void EmitBursts(float from, float to)
    {
        foreach (ParticleBurst burst in bursts)
            if (burst.time > from && burst.time <= to) Emit(burst.count);
    }

    private bool EmitOne()
    {
        if (count >= maxParticles) return false;
        Reserve(count + 1);
        (Vector3 from, Vector3 direction) = ShapePoint();
        // Local particles are placed through the object's transform, scale included; world ones
        // leave it at once, so their emitter is scaled here.
        if (simulationSpace == ParticleSimulationSpace.World) from *= ShapeScale();
        float speed = Pick(startSpeed) * SpeedScale();
        var p = new Particle
        {
            position = from,
            velocity = direction * speed,
            rotation3D = new Vector3(0f, 0f, Pick(startRotation)),
            startSize = Pick(startSize),
            startColor = PickColor(startColor),
            startLifetime = Math.Max(Pick(startLifetime), 1e-4f),
        };
        p.remainingLifetime = p.startLifetime;
        if (simulationSpace == ParticleSimulationSpace.World)
        {
            // The shape is already scaled: place and turn it with the object only.
            Transform t = Transform;
            p.position = t.Position + Quat.Rotate(t.Rotation, from);
            p.velocity = Quat.Rotate(t.Rotation, p.velocity);
        }
        particles[count++] = p;
        return true;
    }

    private (Vector3 Position, Vector3 Direction) ShapePoint()
    {
        switch (shape)
        {
            case ParticleShape.Sphere:
            {
                Vector3 d = UnitVector();
                return (d * radius * MathF.Cbrt(Next()), d);
            }
            case ParticleShape.Cone:
            {
                float r = radius * MathF.Sqrt(Next()), a = Next() * MathF.Tau;
                var onDisc = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                // Directions spread with the distance from the centre, up to the cone's angle at its rim.
                float spread = MathF.Tan(Math.Clamp(angle, 0f, 89.9f) * ScalarMath.Deg2Rad);
                Vector3 outward = radius > 0f ? onDisc / radius : new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * MathF.Sqrt(Next());
                return (onDisc, Vector3.Normalize(new Vector3(outward.X * spread, outward.Y * spread, 1f)));
            }
            case ParticleShape.Box:
                return (new Vector3((Next() - 0.5f) * boxSize.X, (Next() - 0.5f) * boxSize.Y, (Next() - 0.5f) * boxSize.Z), Vector3.UnitZ);
            default:
                return (Vector3.Zero, UnitVector());
        }
    }

    private Vector3 ShapeScale() => scalingMode == ParticleScalingMode.Local ? Transform.LocalScale : Transform.LossyScale;

    /// <summary>Sizes and speeds follow the scale except in shape mode, where only the emitter scales.</summary>
    private float SizeScale() => scalingMode switch
    {
        ParticleScalingMode.Hierarchy => MaxComponent(Transform.LossyScale),
        ParticleScalingMode.Local => MaxComponent(Transform.LocalScale),
        _ => 1f,
    };

    private float SpeedScale() => simulationSpace == ParticleSimulationSpace.World ? SizeScale() : 1f;

    private static float MaxComponent(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    private Vector3 UnitVector()
    {
        float z = Next() * 2f - 1f, a = Next() * MathF.Tau, r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }

    private float Pick(MinMax range) => range.min == range.max ? range.min : range.min + (range.max - range.min) * Next();

    private Color PickColor(MinMaxColor range)
    {
        if (range.min == range.max) return range.min;
        float t = Next();
        Color a = range.min, b = range.max;
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>xorshift32: cheap, and the same sequence for the same seed everywhere.</summary>
    private float Next()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (x >> 8) * (1f / (1 << 24));
    }

    private static uint Seed(uint seed) => seed == 0 ? 0x9E3779B9u : seed * 2654435761u | 1u;

    private void Reserve(int needed)
    {
        if (needed <= particles.Length) return;
        int cap = Math.Max(needed, Math.Min(particles.Length * 2, Math.Max(needed, maxParticles)));
        Array.Resize(ref particles, cap);
    }

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren)
        {
            action(this);
            return;
        }
        // Inactive children are reached too: they play once they become active.
        scratch.Clear();
        SceneObject.GetComponentsInChildren(scratch, includeInactive: true);
        foreach (ParticleSystem system in scratch.ToArray()) action(system);
        scratch.Clear();
    }
}
