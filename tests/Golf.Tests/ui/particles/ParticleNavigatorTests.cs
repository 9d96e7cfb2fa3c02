/*
 * Flies two small particle systems with a ParticleNavigator in a headless host and checks where
 * their particles stand frame by frame. Build wires the navigator, a lead and a follower system
 * and a Probe, then activates the root so the flight begins. Each host step lets the Probe add one
 * entry to each of its lists, so a list index is a frame number and neighbouring frames can be
 * compared. Free motion is predicted as position plus velocity over 60, the path by the Bézier
 * formula.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>A burst flown into a counter: the free phase, each particle's own path, the finish shared with others.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class ParticleNavigatorTests : IDisposable
{
    private const int Count = 8;
    private static readonly Vector3 Counter = new(10f, 0f, 0f);
    private static readonly Vector3 Bend = new(5f, 5f, 0f);
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>What the navigator left in the particles each frame (seen before the systems move them on).</summary>
    private sealed class Probe : Behaviour
    {
        public ParticleNavigator navigator = null!;
        public readonly List<Particle[]> lead = new(), follower = new();
        public readonly List<float> pathTime = new();

        protected override void LateUpdate()
        {
            // Index 0 is the leader and index 1 the follower, so Build must set navigator and fill
            // particleSystems before the first frame. The three lists grow together and share one
            // index.
            lead.Add(Read(navigator.particleSystems[0]!));
            follower.Add(Read(navigator.particleSystems[1]!));
            pathTime.Add(navigator.PathTime);
        }

        private static Particle[] Read(ParticleSystem system)
        {
            // A fresh array per call keeps earlier frames intact; with a reused buffer every
            // recorded frame would show the latest one.
            var buffer = new Particle[system.particleCount];
            system.GetParticles(buffer);
            return buffer;
        }
    }

    private sealed record Flight(ParticleNavigator Navigator, ParticleSystem Lead, ParticleSystem Follower, Probe Probe);

    /// <summary>
    /// A navigator with two systems below it that burst eight particles each when they wake (the
    /// follower faster and of another seed), flying to a counter at (10, 0, 0).
    /// </summary>
    private static Flight Build(Action<ParticleNavigator> configure)
    {
        // The root stays inactive until the fields, both systems and the probe are set, because
        // the burst at time zero and the navigator's start come with activation.
        SceneObject root = SceneObject.CreateInactive("flight");
        ParticleNavigator navigator = root.AddComponent<ParticleNavigator>();
        navigator.destination = new SceneObject("counter").Transform;
        navigator.destination.Position = Counter;
        navigator.middle2 = new SceneObject("bend").Transform;
        navigator.middle2.Position = Bend;
        configure(navigator);
        ParticleSystem lead = Burst("lead", root, speed: 1f, seed: 7);
        ParticleSystem follower = Burst("follower", root, speed: 3f, seed: 99);
        navigator.particleSystems = [lead, follower];
        Probe probe = new SceneObject("probe").AddComponent<Probe>();
        probe.navigator = navigator;
        root.SetActive(true);
        return new Flight(navigator, lead, follower, probe);
    }

    private static ParticleSystem Burst(string name, SceneObject parent, float speed, uint seed)
    {
        ParticleSystem system = new SceneObject(name, parent.Transform).AddComponent<ParticleSystem>();
        system.looping = false;
        system.duration = 100f;
        system.rateOverTime = 0f;
        system.bursts = [new ParticleBurst(0f, Count)];
        system.maxParticles = Count;
        // A lifetime far beyond any run here, with the burst capped at Count, keeps the same eight
        // particles alive, so index j can be followed across frames.
        system.startLifetime = 100f;
        system.startSpeed = speed;
        system.shape = ParticleShape.Sphere;
        system.simulationSpace = ParticleSimulationSpace.World;
        system.useAutoRandomSeed = false;
        system.randomSeed = seed;
        return system;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Free_phase_runs_for_the_delay_with_the_followers_mirroring_the_leader_under_its_seed()
    {
        Flight flight = Build(n => n.delay = 0.5f);
        // Built with seed 99, the follower already carries the leader's 7 once the root is active.
        Assert.Equal(7u, flight.Follower.randomSeed);
        // 25 frames of 1/60 s make about 0.42 s, short of the 0.5 s delay; the 10 further down
        // reach about 0.58 s, past it.
        host.StepFrames(25);
        Probe probe = flight.Probe;
        for (int frame = 0; frame < 25; frame++)
        {
            Assert.Equal(Count, probe.lead[frame].Length);
            // Exact equality holds although the start speeds are 1 and 3, so the follower's
            // positions must come from the leader and not from its own simulation.
            for (int j = 0; j < Count; j++) Assert.Equal(probe.lead[frame][j].position, probe.follower[frame][j].position);
            Assert.Equal(0f, probe.pathTime[frame]);
        }
        // The leader itself moves freely: each frame by its own velocity.
        for (int j = 0; j < Count; j++)
            AssertNear(probe.lead[10][j].position + probe.lead[10][j].velocity / 60f, probe.lead[11][j].position);
        Assert.False(flight.Navigator.isFinished);
        host.StepFrames(10);
        Assert.True(flight.Navigator.PathTime > 0f);
    }

    [Fact]
    public void A_particle_before_its_delay_keeps_its_free_motion_and_is_still_mirrored()
    {
        // Makes the random draws repeatable: the two First searches below throw when no particle
        // has a fitting delay.
        LocalRandom.InitState(5);
        Flight flight = Build(n =>
        {
            n.delay = 0f;
            n.maxDelay = 3f;
        });
        host.StepFrames(40);
        Probe probe = flight.Probe;
        int last = probe.lead.Count - 1;
        float t = probe.pathTime[last];
        // One more frame adds about 0.017 s, so the 0.1 s margin keeps this particle waiting
        // through the next step, while 0.3 s on its path takes the other one clearly off its free
        // motion.
        int waiting = Enumerable.Range(0, Count).First(j => flight.Navigator.PathOf(j).Delay > t + 0.1f);
        int flying = Enumerable.Range(0, Count).First(j => flight.Navigator.PathOf(j).Delay < t - 0.3f);
        host.Step();
        Particle before = probe.lead[last][waiting], after = probe.lead[last + 1][waiting];
        AssertNear(before.position + before.velocity / 60f, after.position);
        Assert.Equal(after.position, probe.follower[last + 1][waiting].position);
        Particle flew = probe.lead[last + 1][flying];
        Assert.True(Vector3.Distance(probe.lead[last][flying].position + probe.lead[last][flying].velocity / 60f, flew.position) > 1e-3f);
        Assert.Equal(flew.position, probe.follower[last + 1][flying].position);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(100f, false)]
    public void With_a_change_time_of_zero_a_particle_is_on_its_path_from_its_first_frame(float changeTime, bool onPath)
    {
        Flight flight = Build(n =>
        {
            n.delay = 0f;
            n.maxDelay = 0f;
            // Equal bounds leave nothing to chance: each travel takes 2 s, hence the path fraction
            // PathTime / 2 below.
            n.minTransformTime = n.maxTransformTime = 2f;
            n.minChangeTime = n.maxChangeTime = changeTime;
        });
        host.StepFrames(6);
        Probe probe = flight.Probe;
        // The first frame whose path time has passed every (zero) delay.
        int frame = probe.pathTime.FindIndex(t => t > 0f);
        // FindIndex gives -1 when no frame qualifies, and the loop reads frame - 1, so both -1 and
        // 0 must be ruled out.
        Assert.True(frame > 0);
        float f = probe.pathTime[frame] / 2f;
        for (int j = 0; j < Count; j++)
        {
            Particle prev = probe.lead[frame - 1][j];
            // The probe reads before the systems move, so the path starts one free step after the
            // recorded position.
            Vector3 start = prev.position + prev.velocity / 60f;
            // One step times 30 equals half the velocity: at speed 1 this vector has length 0.5
            // before its Z is replaced by 90.
            Vector3 c1 = (start - prev.position) * 30f;
            c1.Z = 90f;
            // The bend shifts by the start's X offset from the counter: a start at X = 1 gives 5 +
            // (1 - 10) = -4.
            Vector3 c2 = Bend + new Vector3(start.X - Counter.X, 0f, 0f);
            Vector3 onTheCurve = BezierCurveUtils.CalculateBezierPoint(f, start, c1, c2, Counter);
            Vector3 drawn = probe.lead[frame][j].position;
            // With change time 0 the particle is on the curve at once. With 100 s the change has
            // hardly begun, so it must have gone less than 5% of the way from its start to the
            // curve point.
            if (onPath) AssertNear(onTheCurve, drawn);
            else Assert.True(Vector3.Distance(start, drawn) < 0.05f * Vector3.Distance(start, onTheCurve));
        }
    }

    [Fact]
    public void It_finishes_after_the_longest_travel_and_delay_but_goes_idle_only_with_its_others()
    {
        // Never activated, so its isFinished changes only when the test sets it.
        var other = SceneObject.CreateInactive("other").AddComponent<ParticleNavigator>();
        other.isFinished = false;
        Flight flight = Build(n =>
        {
            n.delay = 0.2f;
            n.maxDelay = 0.5f;
            n.minTransformTime = 0.5f;
            // The longest travel, 1, plus the longest delay, 0.5, puts the finish at path time
            // 1.5, whatever values are drawn.
            n.maxTransformTime = 1f;
            n.minChangeTime = 0f;
            n.maxChangeTime = 0.3f;
            n.others = [other];
        });
        ParticleNavigator navigator = flight.Navigator;
        navigator.animator = navigator.SceneObject.AddComponent<Animator>();
        navigator.animator.controller = Resources.Load<AnimatorController>("Anim/CurrencyBurst");
        navigator.animator.SetTrigger("Burst");
        host.RunUntil(() => navigator.PathTime > 0f, 100);
        // Stops at the first frame past 1.45, at most about 1.467, so the unfinished check still
        // falls before 1.5.
        host.RunUntil(() => navigator.PathTime >= 1.45f, 200);
        Assert.False(navigator.isFinished);
        host.RunUntil(() => navigator.isFinished, 20);
        Assert.True(navigator.PathTime >= 1.5f);
        // Held by the other: still running, every particle at the counter and kept there.
        host.StepFrames(30);
        Assert.True(navigator.IsRunning);
        Assert.True(navigator.animator.GetCurrentAnimatorStateInfo(0).IsName("Burst"));
        Particle[] last = flight.Probe.lead[^1];
        foreach (Particle p in last) AssertNear(Counter, p.position, 1e-3f);
        other.isFinished = true;
        host.StepFrames(2);
        Assert.False(navigator.IsRunning);
        Assert.True(navigator.animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Disabling_it_stops_the_run_and_calls_back_every_time()
    {
        int calls = 0;
        Flight flight = Build(n => n.delay = 0f);
        flight.Navigator.onParticlesDisable = () => calls++;
        host.StepFrames(10);
        float t = flight.Navigator.PathTime;
        flight.Navigator.Enabled = false;
        // No frame runs between the switch and this check, so the callback comes from the
        // disabling itself.
        Assert.Equal(1, calls);
        host.StepFrames(5);
        Assert.Equal(t, flight.Navigator.PathTime);
        Assert.False(flight.Navigator.IsRunning);
        // The callback is kept: enabled and disabled again, it is called again.
        flight.Navigator.Enabled = true;
        flight.Navigator.Enabled = false;
        Assert.Equal(2, calls);
    }
}
