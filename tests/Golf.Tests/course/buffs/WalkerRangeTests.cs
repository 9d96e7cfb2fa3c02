using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// The walker's ring: its reach per direction on flat ground, against walls, steps and blockers,
/// which triggers stop it, its blocked test and the fan it draws.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class WalkerRangeTests : IDisposable
{
    private const float BallRadius = 0.05f;
    private readonly HeadlessHost host = new();
    private readonly GlobalEvents events;
    private readonly CollisionLayerManager layers;

    public WalkerRangeTests()
    {
        var managers = new SceneObject("managers");
        layers = managers.AddComponent<CollisionLayerManager>();
        events = managers.AddComponent<GlobalEvents>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>Ground whose top is at y = top over the given x and z ranges.</summary>
    private static void Ground(float top, float x0 = -5f, float x1 = 5f, float z0 = -5f, float z1 = 5f) =>
        Course.Box("ground", new Vector3((x0 + x1) / 2f, top - 0.5f, (z0 + z1) / 2f), new Vector3(x1 - x0, 1f, z1 - z0));

    /// <summary>A ring of radius 1 for a ball resting on the ground at the origin.</summary>
    private WalkerRangeIndicator Ring(float ballRadius = BallRadius, bool build = true)
    {
        WalkerRangeIndicator ring = Resources.Load<Template>("templates/WalkerRing").Instantiate(new Vector3(0f, ballRadius, 0f), Quaternion.Identity)
            .GetComponent<WalkerRangeIndicator>()!;
        ring.radius = 1f;
        ring.ballRadius = ballRadius;
        if (build) ring.Build(ballRadius);
        return ring;
    }

    [Theory]
    [InlineData(0.05f, 1f)]  // 0.1 × radius below the threshold: open to the radius everywhere
    [InlineData(0.1f, 1f)]
    [InlineData(0.3f, 0f)]   // the ground probe lies 0.03 below the centre: every direction closes
    public void On_flat_ground_the_ball_radius_decides_whether_every_direction_is_open(float ballRadius, float reach)
    {
        Ground(0f);
        WalkerRangeIndicator ring = Ring(ballRadius);
        Assert.All(ring.distances!, d => Assert.Equal(reach, d));
    }

    [Fact]
    public void The_fan_follows_the_reach_and_its_own_material_copy_carries_the_radius()
    {
        Ground(0f);
        Course.Box("wall", new Vector3(0.5f, 0.5f, 0f), new Vector3(0.1f, 1f, 4f));
        WalkerRangeIndicator ring = Ring();
        Mesh mesh = ring.GetComponent<MeshFilter>()!.Mesh!;

        Assert.Equal(361, mesh.VertexCount);
        Assert.Equal(360, mesh.TriangleCount);
        Assert.Equal(new[] { 360, 90, 91 }, mesh.Triangles[270..273]);
        Assert.Equal(Vector3.Zero, mesh.Vertices[360]);
        Assert.Equal(Vector2.Zero, mesh.Uv[360]);
        Assert.Equal(0f, mesh.Uv[0].X);
        Assert.Equal(1f, mesh.Uv[1].Y);
        float along = 0f;
        for (int i = 1; i < 360; i++) along += Vector3.Distance(mesh.Vertices[i - 1], mesh.Vertices[i]);
        Assert.Equal(along, mesh.Uv[359].X, 3);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 1f), mesh.Vertices[0]) < 1e-4f);

        MeshRenderer renderer = ring.GetComponent<MeshRenderer>()!;
        Assert.NotSame(ring.material, renderer.sharedMaterial);
        Assert.Equal(1f, renderer.sharedMaterial!.GetFloat("_Radius"));
        ring.radius = 0.8f;
        ring.Build(BallRadius);
        Assert.Equal(0.8f, renderer.sharedMaterial.GetFloat("_Radius"));
        Assert.Equal(1f, ring.material!.GetFloat("_Radius")); // the template's material is left alone
    }

    [Fact]
    public void A_wall_shortens_its_direction_to_the_cast_distance_and_a_step_down_closes_one()
    {
        Ground(0f, z1: 0.5f);
        Ground(-0.2f, z0: 0.5f);                                                  // a drop ahead (+z)
        Course.Box("wall", new Vector3(0.5f, 0.5f, -1f), new Vector3(0.1f, 1f, 4f)); // right (+x)
        WalkerRangeIndicator ring = Ring();

        Assert.Equal(0.45f - 0.9f * BallRadius, ring.distances![90], 3);
        Assert.Equal(1f, ring.distances[270]);
        Assert.Equal(0f, ring.distances[0]);
        Assert.Equal(1f, ring.distances[180]);
    }

    [Theory]
    [InlineData(10, true, 1f)]      // a trigger on another layer: the rays pass it
    [InlineData(0, true, 1f)]       // a trigger on the default layer too
    [InlineData(21, true, 0.405f)]  // a trigger on the blocker layer stops them
    [InlineData(0, false, 0.405f)]  // a solid on the default layer stops them
    [InlineData(10, false, 1f)]     // a solid outside the walker layers is not seen
    public void Only_solids_and_blocker_triggers_on_the_walker_layers_stop_the_rays(int layer, bool trigger, float reach)
    {
        Ground(0f);
        BoxCollider box = Course.Box("thing", new Vector3(0.5f, 0.5f, 0f), new Vector3(0.1f, 1f, 4f), trigger);
        box.SceneObject.Layer = layer;
        WalkerRangeIndicator ring = Ring();
        Assert.Equal(reach, ring.distances![90], 3);
    }

    [Theory]
    [InlineData(359.95f, 0.5f, true)]  // just below 360: the last bucket, closed to 0.2
    [InlineData(0.05f, 0.5f, false)]   // just past 0: the first bucket, open
    [InlineData(359.95f, 0.25f, false)] // within the last bucket's reach and its 0.1 to spare
    public void An_angle_just_below_360_is_tested_against_the_last_bucket(float angle, float distance, bool blocked)
    {
        Ground(0f);
        WalkerRangeIndicator ring = Ring();
        ring.distances![359] = 0.2f;
        Vector3 p = ring.Transform.Position + XZ.AngleToDir(angle) * distance;
        Assert.Equal(blocked, ring.IsLocationBlocked(p, BallRadius));
    }

    [Fact]
    public void A_blocker_collides_only_in_walker_mode_and_blocks_a_free_spot_inside_the_ring()
    {
        Ground(0f);
        var blockerObject = new SceneObject("blocker");
        blockerObject.Transform.Position = new Vector3(-0.5f, 0.05f, 0.5f);
        blockerObject.Transform.LocalScale = new Vector3(0.2f, 0.2f, 0.2f);
        WalkerBlocker blocker = blockerObject.AddComponent<WalkerBlocker>();
        host.Step();
        Assert.Equal(layers.walkerBlocker, blockerObject.Layer);
        Assert.False(blocker.meshCollider!.Enabled);
        Assert.False(blocker.meshRenderer!.Enabled);

        WalkerRangeIndicator ring = Ring(build: false);
        events.walkerModeEnabled.Raise(); // the blocker listened first, then the ring builds
        Assert.True(blocker.meshCollider.Enabled);
        Vector3 onBlocker = new(-0.5f, BallRadius, 0.5f), free = new(0.5f, BallRadius, 0.5f);
        Assert.True(ring.distances![315] < 0.6f, $"reach toward the blocker {ring.distances[315]}");
        Assert.True(ring.IsLocationBlocked(onBlocker, BallRadius));
        Assert.False(ring.IsLocationBlocked(free, BallRadius));

        events.walkerModeDisabled.Raise();
        Assert.False(blocker.meshCollider.Enabled);
        Assert.Equal(0, Physics.OverlapSphere(onBlocker, BallRadius, new Collider[4], 1 << layers.walkerBlocker));
    }

    [Fact]
    public void The_ring_scales_in_then_out_and_goes_once_nearly_invisible()
    {
        Ground(0f);
        WalkerRangeIndicator ring = Ring();
        ring.Transform.LocalScale = Vector3.Zero;
        ring.FadeIn();
        host.StepFrames(60, 1 / 60.0);
        Assert.True(ring.Transform.LocalScale.X > 0.99f);
        ring.FadeOut();
        host.StepFrames(60, 1 / 60.0);
        Assert.False(EngineObject.IsPresent(ring));
    }
}
