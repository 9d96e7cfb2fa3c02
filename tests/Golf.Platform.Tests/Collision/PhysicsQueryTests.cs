/*
 * Checks scene-level physics queries: colliders are attached to scene objects, then the static
 * Physics calls, or a collider's own Raycast and ClosestPoint, are asked about them and compared
 * with distances worked out by hand. xUnit constructs the class anew for each test, so a headless
 * host is up before a test body builds its scene and is disposed after it. Make, Box and Ball
 * build the scenes. The trigger switch and the layer matrix are static rather than held by the
 * test instance, so the tests that change them also set them back.
 */
using System.Numerics;
using Golf.Platform;
using static Golf.Platform.Tests.Fixtures;

namespace Golf.Platform.Tests;

public sealed class PhysicsQueryTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The object gets its layer and position before the collider is added, while setup runs on a
    /// collider that is already attached. Without a setup the component keeps its own defaults.
    /// </summary>
    private static T Make<T>(string name, Vector3 position, Action<T>? setup = null, int layer = 0) where T : Collider, new()
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        T collider = obj.AddComponent<T>();
        setup?.Invoke(collider);
        return collider;
    }

    /// <summary>
    /// Size is the full edge length, so the default box at z = 10 has its front face at z = 9.5.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position, float size = 1f, int layer = 0) =>
        Make<BoxCollider>(name, position, b => b.Size = new Vector3(size), layer);

    private static SphereCollider Ball(string name, Vector3 position, float radius = 0.5f, int layer = 0) =>
        Make<SphereCollider>(name, position, s => s.Radius = radius, layer);

    /// <summary>
    /// The far box is made before the near ball, so the expected order can only come from sorting
    /// by distance. The ground at y = -3 lies off the +z path and must not be counted.
    /// </summary>
    [Fact]
    public void Sphere_cast_reports_every_hit_nearest_first_with_exact_distances()
    {
        BoxCollider far = Box("far", new Vector3(0f, 0f, 10f));
        SphereCollider near = Ball("near", new Vector3(0f, 0f, 4f));
        var ground = Make<MeshCollider>("ground", new Vector3(-2f, -3f, -2f), m => m.SharedMesh = Ground());
        var hits = new RaycastHit[8];
        int n = Physics.SphereCast(new Vector3(0f, 0f, 0f), 0.25f, Vector3.UnitZ, hits, 20f);
        Assert.Equal(2, n);
        Assert.Same(near, hits[0].Collider);
        // Distance is how far the sphere's centre travels, 4 - 0.5 - 0.25 = 3.25, whereas Point
        // lies on the surface that was hit, at z = 3.5.
        Near(4f - 0.5f - 0.25f, hits[0].Distance);
        Near(new Vector3(0f, 0f, 3.5f), hits[0].Point);
        Near(-Vector3.UnitZ, hits[0].Normal);
        Assert.Same(far, hits[1].Collider);
        Near(10f - 0.5f - 0.25f, hits[1].Distance);
        Assert.True(Physics.SphereCast(new Vector3(0f, 0f, 0f), 0.25f, -Vector3.UnitY, out RaycastHit down, 20f));
        Assert.Same(ground, down.Collider);
        Near(2.75f, down.Distance);
    }

    /// <summary>
    /// The hidden box stands in front of the seen one, so the collider that is returned tells which
    /// layers were searched.
    /// </summary>
    [Fact]
    public void Casts_skip_the_ignore_raycast_layer_by_default_and_follow_masks()
    {
        Box("hidden", new Vector3(0f, 0f, 3f), layer: Physics.IgnoreRaycastLayer);
        BoxCollider seen = Box("seen", new Vector3(0f, 0f, 6f), layer: 5);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        Assert.Same(seen, hit.Collider);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, Physics.AllLayers));
        Assert.Equal("hidden", hit.Collider.Name);
        // Bit 7 matches neither layer 5 nor the ignore-raycast layer, so nothing is left to hit.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f, 1 << 7));
        // Overlaps search every layer unless told otherwise.
        var found = new Collider[4];
        // The probe sits inside the hidden box. It is found without a mask and lost once the
        // default raycast mask is passed explicitly.
        Assert.Equal(1, Physics.OverlapSphere(new Vector3(0f, 0f, 3f), 0.2f, found));
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(0f, 0f, 3f), 0.2f, found, Physics.DefaultRaycastLayers));
    }

    /// <summary>
    /// The trigger stands in front of the wall, so hitting the wall means the trigger was skipped.
    /// An explicit Collide or Ignore wins over the global switch, which is tried in the opposite
    /// position each time.
    /// </summary>
    [Fact]
    public void Triggers_are_reported_as_the_global_switch_or_the_query_says()
    {
        Make<BoxCollider>("trigger", new Vector3(0f, 0f, 3f), b => b.IsTrigger = true);
        BoxCollider wall = Box("wall", new Vector3(0f, 0f, 6f));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        Assert.Equal("trigger", hit.Collider.Name);
        Physics.QueriesHitTriggers = false;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Same(wall, hit.Collider);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, Physics.AllLayers, QueryTriggerInteraction.Collide));
        Assert.Equal("trigger", hit.Collider.Name);
        // Needed for the Ignore case below, and it also leaves the static switch on, as the first
        // assertion of this test requires.
        Physics.QueriesHitTriggers = true;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(wall, hit.Collider);
    }

    [Fact]
    public void A_full_buffer_keeps_the_nearest_hits_and_writes_nothing_beyond_it()
    {
        // Made farthest first, box5 at z = 10 down to box1 at z = 2, so creation order and
        // distance order are opposites.
        for (int i = 5; i >= 1; i--) Box($"box{i}", new Vector3(0f, 0f, i * 2f));
        var storage = new RaycastHit[4];
        // The query sees only two slots of a four-slot array. The count is the number of hits
        // written, not the five boxes on the ray, and slot 2 must stay untouched.
        int n = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, storage.AsSpan(0, 2), 100f);
        Assert.Equal(2, n);
        Assert.Equal("box1", storage[0].Collider.Name);
        Assert.Equal("box2", storage[1].Collider.Name);
        Assert.Null(storage[2].Collider);
        Assert.Equal(0, Physics.SphereCast(Vector3.Zero, 0.1f, Vector3.UnitZ, Span<RaycastHit>.Empty, 100f));

        var colliders = new Collider[4];
        // The half extent of 5 covers z = 1 to 11 and so touches all five boxes, but only three
        // fit. Unlike casts, a full overlap buffer keeps the earliest created, not the nearest.
        Assert.Equal(3, Physics.OverlapBox(new Vector3(0f, 0f, 6f), new Vector3(0.5f, 0.5f, 5f), colliders.AsSpan(0, 3)));
        Assert.Null(colliders[3]);
        // Overlaps come in creation order: box5 was made first.
        Assert.Equal(["box5", "box4", "box3"], colliders.Take(3).Select(c => c.Name));
    }

    /// <summary>
    /// The boxes span x = -0.8 to 0.2 and -0.2 to 0.8, so both front faces cross the cast's axis
    /// and the sphere meets both after exactly 2. The distances are compared without a tolerance,
    /// because a tiny difference would decide the order before creation order could.
    /// </summary>
    [Fact]
    public void Hits_at_equal_distances_come_in_creation_order()
    {
        BoxCollider first = Box("first", new Vector3(-0.3f, 0f, 3f));
        BoxCollider second = Box("second", new Vector3(0.3f, 0f, 3f));
        var hits = new RaycastHit[4];
        Assert.Equal(2, Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, hits, 10f));
        Assert.Equal(hits[0].Distance, hits[1].Distance);
        Assert.Same(first, hits[0].Collider);
        Assert.Same(second, hits[1].Collider);
    }

    /// <summary>
    /// A cast that starts in overlap has no real contact to report: the distance is 0, the point is
    /// the zero vector and the normal is the reversed unit direction.
    /// </summary>
    [Fact]
    public void A_cast_starting_inside_a_collider_reports_it_at_distance_zero()
    {
        Box("around", Vector3.Zero, 2f);
        BoxCollider ahead = Box("ahead", new Vector3(0f, 0f, 5f));
        var hits = new RaycastHit[4];
        Vector3 direction = Vector3.Normalize(new Vector3(0f, 0f, 3f));
        // The direction is passed with length 3, yet the expected normal has length 1, so the cast
        // must normalise its direction.
        Assert.Equal(2, Physics.SphereCast(new Vector3(0f, 0f, 0.5f), 0.2f, direction * 3f, hits, 10f));
        Assert.Equal("around", hits[0].Collider.Name);
        Assert.Equal(0f, hits[0].Distance);
        Assert.Equal(Vector3.Zero, hits[0].Point);
        Assert.Equal(-direction, hits[0].Normal);
        Assert.Same(ahead, hits[1].Collider);
        Assert.Equal(2, Physics.BoxCast(new Vector3(0f, 0f, 0.5f), new Vector3(0.2f), Vector3.UnitZ, hits, Quaternion.Identity, 10f));
        Assert.Equal(0f, hits[0].Distance);
        // From z = 0.5 to the face at 4.5 is 4, less the box's half extent of 0.2, which gives
        // 3.8.
        Near(5f - 0.5f - 0.5f - 0.2f, hits[1].Distance);
    }

    /// <summary>
    /// The casts start inside a box, which any other direction would report at distance zero, so a
    /// zero direction has to suppress the starting overlap too.
    /// </summary>
    [Fact]
    public void A_zero_direction_finds_nothing()
    {
        Box("around", Vector3.Zero, 2f);
        var hits = new RaycastHit[4];
        Assert.Equal(0, Physics.SphereCast(Vector3.Zero, 0.2f, Vector3.Zero, hits, 10f));
        Assert.Equal(0, Physics.BoxCast(Vector3.Zero, new Vector3(0.2f), Vector3.Zero, hits, Quaternion.Identity, 10f));
        Assert.False(Physics.Raycast(new Vector3(0f, 5f, 0f), Vector3.Zero, out _));
    }

    /// <summary>
    /// One box goes through a chain of changes, with a query after each to show that no stale
    /// shape, pose or filter is used. Position and size carry over from step to step, so later
    /// distances build on earlier ones.
    /// </summary>
    [Fact]
    public void The_next_query_sees_a_collider_as_it_now_is()
    {
        BoxCollider box = Box("box", new Vector3(0f, 0f, 5f));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        Near(4.5f, hit.Distance);

        box.Transform.Position = new Vector3(0f, 0f, 8f); // moved
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Near(7.5f, hit.Distance);

        box.Size = new Vector3(3f); // resized
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        // The centre is still at z = 8 and half of 3 is 1.5, so the face is at 6.5.
        Near(6.5f, hit.Distance);

        box.Enabled = false; // switched off
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        box.Enabled = true;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));

        box.SceneObject.SetActive(false); // object deactivated
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        box.SceneObject.SetActive(true);

        box.SceneObject.Layer = Physics.IgnoreRaycastLayer; // moved to a hidden layer
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        box.SceneObject.Layer = 0;

        // The box stays a trigger from here on. The later raycast still hits it because triggers
        // are reported by default.
        box.IsTrigger = true;
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f, Physics.AllLayers, QueryTriggerInteraction.Ignore));

        var parent = new SceneObject("parent");
        // The parent is still at the origin here, so attaching moves nothing. Moving it by 2 then
        // puts the box at z = 10 and its face at 8.5.
        box.Transform.SetParent(parent.Transform);
        parent.Transform.Position = new Vector3(0f, 0f, 2f); // moved through a parent
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Near(8.5f, hit.Distance);

        EngineObject.Destroy(box.SceneObject); // destroyed: gone at the end of the frame
        // Destruction is deferred, so the frame has to be stepped before the collider is gone from
        // queries and from the count.
        host.Step();
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.Equal(0, Physics.ColliderCount);
    }

    [Fact]
    public void A_mesh_collider_given_a_new_mesh_is_queried_against_the_new_one()
    {
        var collider = Make<MeshCollider>("green", Vector3.Zero, m => m.SharedMesh = Ground());
        Assert.True(Physics.Raycast(new Vector3(1f, 5f, 1f), -Vector3.UnitY, out RaycastHit hit));
        Near(5f, hit.Distance);
        // The smaller cube no longer reaches x = 1, z = 1, where the ground was hit, and its top
        // at y = 0.5 shortens the central ray to 4.5.
        collider.SharedMesh = Cube(0.5f);
        Assert.False(Physics.Raycast(new Vector3(1f, 5f, 1f), -Vector3.UnitY, out _));
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out hit));
        Near(4.5f, hit.Distance);
        collider.SharedMesh = null;
        Assert.False(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _));
    }

    /// <summary>
    /// Each shape is asked through its own Raycast, so the others cannot affect the result.
    /// </summary>
    [Fact]
    public void Object_scale_sizes_the_shapes()
    {
        SphereCollider ball = Ball("ball", new Vector3(0f, 0f, 5f));
        ball.Transform.LocalScale = new Vector3(2f, 1f, 1f); // a sphere takes the largest axis
        BoxCollider box = Box("box", new Vector3(3f, 0f, 5f));
        box.Transform.LocalScale = new Vector3(1f, 1f, 4f); // a box scales per axis
        var capsule = Make<CapsuleCollider>("capsule", new Vector3(-3f, 0f, 5f), c =>
        {
            c.Radius = 0.25f;
            c.Height = 2f;
            c.Direction = CapsuleDirection.X;
        });
        capsule.Transform.LocalScale = new Vector3(2f, 3f, 1f); // height by x, radius by the larger of y, z
        var green = Make<MeshCollider>("green", new Vector3(10f, 0f, 0f), m => m.SharedMesh = Ground());
        green.Transform.LocalScale = new Vector3(2f, 1f, 2f);

        Assert.True(ball.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit, 10f));
        // The radius grows to 0.5 * 2 = 1 along z as well, although only x is scaled.
        Near(4f, hit.Distance);
        Assert.True(box.Raycast(new Vector3(3f, 0f, 0f), Vector3.UnitZ, out hit, 10f));
        Near(3f, hit.Distance);
        Assert.True(capsule.Raycast(new Vector3(-3f, 5f, 5f), -Vector3.UnitY, out hit, 10f));
        // The radius is 0.25 * 3 = 0.75.
        Near(5f - 0.75f, hit.Distance);
        Assert.True(capsule.Raycast(new Vector3(-8f, 0f, 5f), Vector3.UnitX, out hit, 10f));
        // The scaled height is 2 * 2 = 4 with the caps included, so the near end is at x = -5, 3
        // from the ray's start.
        Near(5f - 2f, hit.Distance);
        // In the mesh's own frame the ray falls at x = 7 / 2 = 3.5 and z = 3.5.
        Assert.True(green.Raycast(new Vector3(17f, 3f, 7f), -Vector3.UnitY, out hit, 10f)); // only inside the doubled ground
        Near(3f, hit.Distance);
    }

    /// <summary>
    /// Neither the nearer box nor the target's own ignore-raycast layer matters here; only the
    /// range and the direction can make the ray miss.
    /// </summary>
    [Fact]
    public void A_ray_against_one_collider_ignores_the_rest_of_the_world()
    {
        Box("in front", new Vector3(0f, 0f, 2f));
        BoxCollider target = Box("target", new Vector3(0f, 0f, 6f), layer: Physics.IgnoreRaycastLayer);
        Assert.True(target.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit, 100f));
        Assert.Same(target, hit.Collider);
        Near(5.5f, hit.Distance);
        Near(-Vector3.UnitZ, hit.Normal);
        Assert.False(target.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 5f));
        Assert.False(target.Raycast(Vector3.Zero, -Vector3.UnitZ, out _, 100f));
    }

    /// <summary>
    /// The colliders stand far apart in the scene, so an overlap can only come from the poses
    /// passed in. Scale still comes from each object's transform.
    /// </summary>
    [Fact]
    public void Penetration_of_two_colliders_at_given_poses()
    {
        SphereCollider ball = Ball("ball", new Vector3(50f, 50f, 50f), 0.25f);
        ball.Transform.LocalScale = new Vector3(2f); // radius 0.5
        BoxCollider box = Box("box", new Vector3(-50f, 0f, 0f), 2f);
        Assert.True(Physics.ComputePenetration(ball, new Vector3(0f, 1.3f, 0f), Quaternion.Identity, box, Vector3.Zero, Quaternion.Identity,
            out Vector3 direction, out float distance));
        Near(Vector3.UnitY, direction);
        // The ball's bottom is at 1.3 - 0.5 = 0.8 and the box's top at 1.
        Near(0.2f, distance);
        var green = Make<MeshCollider>("green", new Vector3(9f, 9f, 9f), m => m.SharedMesh = Ground());
        Assert.True(Physics.ComputePenetration(green, new Vector3(-2f, 0f, -2f), Quaternion.Identity, ball, new Vector3(0.5f, 0.4f, 0.5f), Quaternion.Identity,
            out direction, out distance));
        // The direction moves the first collider out of the second. With the ground first it
        // points down, by the 0.1 the ball reaches below the surface.
        Near(-Vector3.UnitY, direction);
        Near(0.1f, distance);
        Assert.False(Physics.ComputePenetration(ball, new Vector3(0f, 3f, 0f), Quaternion.Identity, box, Vector3.Zero, Quaternion.Identity, out _, out _));
    }

    /// <summary>
    /// The collider sits on a child of the body. The hit names the child's collider but the body's
    /// transform, and falls back to the collider's own transform when there is no body.
    /// </summary>
    [Fact]
    public void Closest_point_on_a_collider_and_its_body()
    {
        var body = new SceneObject("body");
        body.AddComponent<Rigidbody>();
        var part = new SceneObject("part", body.Transform);
        part.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
        BoxCollider box = part.AddComponent<BoxCollider>();
        Near(new Vector3(0.5f, 0f, 5f), box.ClosestPoint(new Vector3(3f, 0f, 5f)));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        Assert.Same(box, hit.Collider);
        Assert.Same(body.Transform, hit.Transform);
        Assert.NotNull(hit.Rigidbody);
        BoxCollider loose = Box("loose", new Vector3(0f, 5f, 0f));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitY, out hit));
        Assert.Same(loose.Transform, hit.Transform);
        Assert.Null(hit.Rigidbody);
    }

    /// <summary>
    /// The matrix is symmetric: a pair set as (11, 13) reads back as (13, 11), and can be cleared
    /// in either order.
    /// </summary>
    [Fact]
    public void Layer_matrix_and_names()
    {
        Assert.False(Physics.GetIgnoreLayerCollision(11, 13));
        Physics.IgnoreLayerCollision(11, 13);
        Assert.True(Physics.GetIgnoreLayerCollision(13, 11));
        Assert.False(Physics.GetIgnoreLayerCollision(11, 11));
        Physics.IgnoreLayerCollision(13, 11, false);
        Assert.False(Physics.GetIgnoreLayerCollision(11, 13));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.IgnoreLayerCollision(32, 0));
        Assert.Equal(11, LayerMask.NameToLayer("Obstacles"));
        Assert.Equal("Ignore Raycast", LayerMask.LayerToName(Physics.IgnoreRaycastLayer));
        // The unknown name must add no bit. Shifting by its index of -1 would set bit 31, since C#
        // uses only the low five bits of the shift count.
        Assert.Equal(1 | (1 << 21), LayerMask.GetMask("Default", "WalkerBlocker", "no such layer"));
        Assert.Equal(-1, LayerMask.NameToLayer("no such layer"));
    }

    /// <summary>
    /// Compares the query with a brute-force search. The fixed seed repeats the same layout, and
    /// the buffer has room for all 300 balls, so nothing is cut off.
    /// </summary>
    [Fact]
    public void Overlap_sphere_finds_the_colliders_it_touches_among_many()
    {
        var random = new Random(9);
        var made = new List<SphereCollider>();
        for (int i = 0; i < 300; i++)
            made.Add(Ball($"b{i}", new Vector3(random.NextSingle() * 40f, random.NextSingle() * 4f, random.NextSingle() * 40f), 0.3f));
        var found = new Collider[300];
        var probe = new Vector3(20f, 2f, 20f);
        int n = Physics.OverlapSphere(probe, 4f, found);
        // Two spheres touch when their centres are no further apart than the sum of the radii, 4 +
        // 0.3. The list keeps creation order, which the overlap results must match.
        SphereCollider[] expected = made.Where(s => Vector3.Distance(s.Transform.Position, probe) <= 4.3f).ToArray();
        Assert.Equal(expected, found.Take(n));
    }
}
