/*
 * Runs particle systems under a headless host and checks emission, playback state, simulation
 * space and the meshes built for a camera. Make creates each system and applies its settings
 * before it can start, host steps advance the simulation, and results are read through
 * GetParticles, particleCount or BuildFor. Bursts at time 0 with the continuous rate set to 0 give
 * the tests exact particle counts. Expected ages and positions follow from the step lengths passed
 * to the host.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Platform.Tests;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Returns a system that is already playing, unless setUp turns playOnAwake off. Activation
    /// comes last because it is what starts play, so a burst at time 0 or a fixed seed has to be in
    /// place by then.
    /// </summary>
    private static ParticleSystem Make(string name, Action<ParticleSystem>? setUp = null, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is not null) obj.Transform.SetParent(parent, worldPositionStays: false);
        // Configured before it plays: added to an inactive object, then shown.
        obj.SetActive(false);
        ParticleSystem system = obj.AddComponent<ParticleSystem>();
        setUp?.Invoke(system);
        obj.SetActive(true);
        return system;
    }

    /// <summary>
    /// Speed, size and the sphere shape all draw on random numbers, so two systems with different
    /// random sequences would differ in position or size.
    /// </summary>
    private static void Seeded(ParticleSystem s)
    {
        s.useAutoRandomSeed = false;
        s.randomSeed = 1234;
        s.shape = ParticleShape.Sphere;
        s.startSpeed = new MinMax(1f, 4f);
        s.startSize = new MinMax(0.1f, 0.5f);
        s.rateOverTime = 50f;
    }

    [Fact]
    public void One_seed_in_two_systems_emits_alike_and_another_seed_does_not()
    {
        ParticleSystem a = Make("A", Seeded), b = Make("B", Seeded), c = Make("C", s => { Seeded(s); s.randomSeed = 99; });
        host.StepFrames(20);
        var pa = new Particle[100];
        var pb = new Particle[100];
        var pc = new Particle[100];
        int n = a.GetParticles(pa);
        // Makes sure that the comparison below covers real particles, as a loop over none would
        // pass.
        Assert.True(n > 10);
        Assert.Equal(n, b.GetParticles(pb));
        c.GetParticles(pc);
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(pa[i].position, pb[i].position);
            Assert.Equal(pa[i].startSize, pb[i].startSize);
        }
        Assert.NotEqual(pa[0].position, pc[0].position);
    }

    [Fact]
    public void A_burst_of_30_with_room_for_20_holds_20()
    {
        ParticleSystem system = Make("Burst", s =>
        {
            // With no continuous emission the burst is the only source, so the count shows the cap
            // at work: 20 of the 30 are made and the rest are dropped.
            s.maxParticles = 20;
            s.rateOverTime = 0f;
            s.bursts = [new ParticleBurst(0f, 30)];
        });
        host.Step();
        Assert.Equal(20, system.particleCount);
    }

    [Fact]
    public void Stop_with_clear_leaves_none_at_once_and_without_clear_they_drain()
    {
        ParticleSystem cleared = Make("Cleared", s => { s.startLifetime = 1f; s.bursts = [new ParticleBurst(0f, 10)]; });
        ParticleSystem drained = Make("Drained", s => { s.startLifetime = 1f; s.bursts = [new ParticleBurst(0f, 10)]; });
        host.Step(0.1);
        cleared.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        drained.Stop();
        Assert.Equal(0, cleared.particleCount);
        Assert.True(cleared.isStopped);
        int live = drained.particleCount;
        // The emission rate is not set here, so the count may exceed the burst's 10. The exact
        // number is kept in live for comparison.
        Assert.True(live >= 10);
        Assert.False(drained.isEmitting);
        // At 0.4 s no particle has reached its lifetime of 1 s, so the count must not change. Ten
        // more steps bring the time to 1.4 s, past the end of them all. Emission ends at the call
        // to Stop, but isStopped is true only once the last particle has gone.
        host.StepFrames(3, 0.1);
        Assert.Equal(live, drained.particleCount);
        host.StepFrames(10, 0.1);
        Assert.Equal(0, drained.particleCount);
        Assert.True(drained.isStopped);
    }

    [Fact]
    public void Written_particles_read_back_and_move_from_where_they_were_put()
    {
        // Without emission or gravity, the written velocity is the only thing that moves these
        // particles.
        ParticleSystem system = Make("Written", s => { s.rateOverTime = 0f; s.gravityModifier = 0f; });
        var buffer = new Particle[3];
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] = new Particle
            {
                position = new Vector3(i, 0f, 0f),
                velocity = new Vector3(0f, 1f, 0f),
                rotation3D = new Vector3(0f, 0f, 45f),
                startSize = 0.5f,
                startColor = Color.Red,
                startLifetime = 2f,
                remainingLifetime = 2f,
            };
        system.SetParticles(buffer, 3);
        var read = new Particle[8];
        Assert.Equal(3, system.GetParticles(read));
        // Whole values are compared, so every field written has to come back unchanged and in the
        // same order. The buffer has room for 8, and only the first 3 entries are filled.
        Assert.Equal(buffer, read.Take(3));

        host.Step(0.25);
        system.GetParticles(read);
        // A velocity of 1 for 0.25 s raises the particle by 0.25, and the same time comes off its
        // remaining 2 s.
        Assert.Equal(new Vector3(2f, 0.25f, 0f), read[2].position);
        Assert.Equal(1.75f, read[2].remainingLifetime, 1e-5f);
    }

    [Fact]
    public void A_system_that_does_not_loop_stops_after_its_duration_and_pause_holds_it()
    {
        ParticleSystem system = Make("Once", s => { s.looping = false; s.duration = 1f; s.startLifetime = 0.5f; s.rateOverTime = 20f; });
        host.StepFrames(5, 0.1);
        system.Pause();
        int held = system.particleCount;
        // Two seconds is longer than both the duration and the lifetime, so an unpaused system
        // would have emptied by now.
        host.StepFrames(20, 0.1);
        Assert.Equal(held, system.particleCount);
        Assert.True(system.isPaused);
        system.Play();
        // Play resumes at 0.5 s instead of starting over. The remaining 0.5 s of emission and 0.5
        // s of lifetime both fit within these 2 s.
        host.StepFrames(20, 0.1);
        Assert.True(system.isStopped);
        Assert.Equal(0, system.particleCount);
    }

    [Fact]
    public void Children_follow_play_and_stop_unless_told_otherwise()
    {
        // Neither system starts by itself, so a playing child can only be the result of the
        // parent's Play.
        ParticleSystem parent = Make("Parent", s => s.playOnAwake = false);
        ParticleSystem child = Make("Child", s => s.playOnAwake = false, parent.Transform);
        parent.Play();
        Assert.True(parent.isPlaying && child.isPlaying);
        parent.Stop(withChildren: false, ParticleStopBehavior.StopEmittingAndClear);
        Assert.True(parent.isStopped);
        Assert.True(child.isPlaying);
        // The parent is already stopped at this point, yet the call must still reach the child.
        parent.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.True(child.isStopped);
    }

    [Fact]
    public void In_world_space_particles_stay_where_they_were_emitted_and_in_local_space_they_move_with_the_object()
    {
        // One particle with no speed, emitted from a point, marks the spot of its emission. The
        // objects are moved after that, so the world-space particle stays at x = 0 and the local
        // one follows to x = 3.
        ParticleSystem world = Make("World", s => { s.simulationSpace = ParticleSimulationSpace.World; s.startSpeed = 0f; s.shape = ParticleShape.Point; s.rateOverTime = 0f; s.bursts = [new ParticleBurst(0f, 1)]; });
        ParticleSystem local = Make("Local", s => { s.startSpeed = 0f; s.shape = ParticleShape.Point; s.rateOverTime = 0f; s.bursts = [new ParticleBurst(0f, 1)]; });
        host.Step();
        world.Transform.Position = new Vector3(3f, 0f, 0f);
        local.Transform.Position = new Vector3(3f, 0f, 0f);
        var camera = new SceneObject("Eye").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        Vector3 worldCentre = Centre(world.BuildFor(camera)!);
        Vector3 localCentre = Centre(local.BuildFor(camera)!);
        Assert.Equal(0f, worldCentre.X, 1e-4f);
        Assert.Equal(3f, localCentre.X, 1e-4f);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World)]
    [InlineData(ParticleSimulationSpace.Local)]
    public void A_scaled_object_scales_its_emitter_once_in_either_space(ParticleSimulationSpace space)
    {
        ParticleSystem system = Make("Scaled", s =>
        {
            s.simulationSpace = space;
            s.shape = ParticleShape.Sphere;
            s.radius = 1f;
            s.startSpeed = 0f;
            s.startSize = 0.01f;
            s.rateOverTime = 0f;
            // Many particles are needed so that the farthest one comes near the sphere's surface.
            // An ignored scale would keep it within 1, and a scale applied twice would let it
            // reach as far as 4.
            s.bursts = [new ParticleBurst(0f, 200)];
            s.Transform.LocalScale = new Vector3(2f);
        });
        host.Step();
        var camera = new SceneObject("Eye").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        Mesh mesh = system.BuildFor(camera)!;
        float farthest = 0f;
        // The object stands at the origin, so a centre's length is its distance from the emitter.
        for (int p = 0; p < system.particleCount; p++) farthest = MathF.Max(farthest, Centre(mesh, p).Length());
        // Inside the scaled sphere of radius 2, and reaching well past the unscaled one.
        Assert.InRange(farthest, 1.5f, 2.01f);
    }

    /// <summary>
    /// Each particle is a quad of four vertices in a row, and the first and third are opposite
    /// corners, so their mean is the centre. Particle 1, for example, uses vertices 4 and 6.
    /// </summary>
    private static Vector3 Centre(Mesh mesh, int particle) => (mesh.Vertices[4 * particle] + mesh.Vertices[4 * particle + 2]) / 2f;

    private static Vector3 Centre(Mesh mesh) => (mesh.Vertices[0] + mesh.Vertices[2]) / 2f;
}
