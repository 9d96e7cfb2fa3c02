/*
 * Compares the mass, centre of mass and inertia that a Rigidbody derives from its colliders with
 * values worked out by hand. Body builds an object, lets a callback attach the shapes, and only
 * then adds the Rigidbody and sets its mass. Single shapes are compared through the principal
 * moments; the capsule, compound and rotated cases go through Moment, which asks the body for its
 * response about a world axis and so covers the orientation of the tensor as well.
 */
using System.Numerics;
using Golf.Platform;
using static Golf.Platform.Tests.Fixtures;

namespace Golf.Platform.Tests;

public sealed class MassPropertiesTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static Rigidbody Body(float mass, Action<SceneObject> shape, Vector3 position = default, Quaternion? rotation = null)
    {
        var obj = new SceneObject("body");
        obj.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        shape(obj);
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = mass;
        return body;
    }

    private static void Box(SceneObject obj, Vector3 size, Vector3 center = default)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
    }

    /// <summary>
    /// Principal moments may come in any axis order, so both sides are sorted ascending before they
    /// are compared. The box's (13, 10, 5) becomes (5, 10, 13).
    /// </summary>
    private static Vector3 Sorted(Vector3 v)
    {
        float[] a = [v.X, v.Y, v.Z];
        Array.Sort(a);
        return new Vector3(a[0], a[1], a[2]);
    }

    public static TheoryData<string, float, Vector3> Shapes => new()
    {
        // m / 12 (b² + c²) for a 2 × 4 × 6 box of mass 3
        { "box", 3f, new Vector3(3f / 12f * (16f + 36f), 3f / 12f * (4f + 36f), 3f / 12f * (4f + 16f)) },
        // 2/5 m r² for a sphere of radius 2, mass 5
        { "sphere", 5f, new Vector3(0.4f * 5f * 4f) },
        // the hull of a cube mesh of half size 1 weighs as the box of size 2: m / 12 (4 + 4)
        { "cube hull", 6f, new Vector3(6f / 12f * 8f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Inertia_of_a_single_shape_matches_its_closed_form(string shape, float mass, Vector3 expected)
    {
        Rigidbody body = Body(mass, obj =>
        {
            switch (shape)
            {
                case "box": Box(obj, new Vector3(2f, 4f, 6f)); break;
                case "sphere": obj.AddComponent<SphereCollider>().Radius = 2f; break;
                default:
                    var mesh = obj.AddComponent<MeshCollider>();
                    mesh.SharedMesh = Cube();
                    mesh.Convex = true;
                    break;
            }
        });
        // The tolerance grows with the size of the tensor: for the box, whose expected vector is
        // about 17 long, it is about 0.017.
        Near(Sorted(expected), Sorted(body.InertiaTensor), 1e-3f * expected.Length());
        Near(Vector3.Zero, body.CenterOfMass, 1e-4f);
    }

    [Fact]
    public void Capsule_inertia_lies_between_its_cylinder_and_its_bounding_box_and_follows_its_axis()
    {
        Rigidbody body = Body(2f, obj =>
        {
            var capsule = obj.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.5f;
            capsule.Height = 3f;
            capsule.Direction = CapsuleDirection.X;
        });
        // Used only in the failure message, to show where the first principal axis ended up.
        Vector3 axis = Vector3.Transform(Vector3.UnitX, body.InertiaTensorRotation);
        Vector3 world = new(Moment(body, Vector3.UnitX), Moment(body, Vector3.UnitY), Moment(body, Vector3.UnitZ));
        // The long axis must have the smallest moment, and symmetry makes the two across it equal.
        Assert.True(world.X < world.Y && Math.Abs(world.Y - world.Z) < 1e-4f, $"{world} along {axis}");
        Near(2f * 0.25f * 0.5f, world.X, 0.08f); // about the axis: near a solid cylinder's m r² / 2 (caps add a little less)
        float box = 2f / 12f * (9f + 1f);         // across, under the bounding box's m / 12 (l² + d²)
        // The lower bound is a thin rod with the full mass of 2 and the length of the cylinder
        // part, 3 - 2 × 0.5 = 2, giving m l² / 12 = 0.667. The upper bound is 1.667.
        Assert.InRange(world.Y, 2f / 12f * 4f, box);
    }

    // The moment about a world axis through the centre of mass: 1 / (a · I⁻¹ a) for a principal axis.
    private static float Moment(Rigidbody body, Vector3 axis) => 1f / Vector3.Dot(axis, body.ApplyInverseInertia(axis));

    [Fact]
    public void Two_boxes_put_the_centre_of_mass_between_them_and_add_their_offsets_to_the_inertia()
    {
        // Two unit cubes at x = ±2 of one body of mass 2: each 1 kg.
        Rigidbody body = Body(2f, obj =>
        {
            // The cubes are equal and share the mass equally, so the centre lies at (-2 + 3) / 2 =
            // 0.5 and each cube is 2.5 away from it.
            Box(obj, Vector3.One, new Vector3(-2f, 0f, 0f));
            Box(obj, Vector3.One, new Vector3(3f, 0f, 0f));
        });
        Near(new Vector3(0.5f, 0f, 0f), body.CenterOfMass);
        // About y: 2 × (1/6) + 1 × 2.5² × 2; about x: 2 × (1/6).
        Near(2f / 6f, Moment(body, Vector3.UnitX), 1e-3f);
        // By the parallel axis theorem each 1 kg cube adds 1 × 2.5² = 6.25, making 12.83 in all.
        // The offset runs along x, so the moment about x gains nothing.
        Near(2f / 6f + 2f * 6.25f, Moment(body, Vector3.UnitY), 1e-3f);
        Near(2f / 6f + 2f * 6.25f, Moment(body, Vector3.UnitZ), 1e-3f);
    }

    [Fact]
    public void A_rotated_box_child_turns_the_principal_axes_and_the_object_rotation_turns_the_world_tensor()
    {
        Quaternion turn = Quat.AngleAxis(30f, Vector3.UnitY);
        // The turn belongs to the object, while the box stays aligned with the object's own axes.
        // The world axis to test is therefore the turned x axis; y is unchanged, as the turn is
        // about it.
        Rigidbody body = Body(1f, obj => Box(obj, new Vector3(6f, 2f, 2f)), rotation: turn);
        Vector3 longAxis = Vector3.Transform(Vector3.UnitX, turn);
        Near(1f / 12f * 8f, Moment(body, longAxis), 1e-3f);
        Near(1f / 12f * 40f, Moment(body, Vector3.UnitY), 1e-3f);
    }

    [Fact]
    public void Mass_changes_scale_the_computed_tensor_and_a_set_tensor_stays_with_zero_moments_locking_an_axis()
    {
        Rigidbody body = Body(1f, obj => Box(obj, new Vector3(2f)));
        Vector3 unit = body.InertiaTensor;
        body.Mass = 4f;
        // A computed tensor is proportional to mass: 2/3 per axis at mass 1 becomes 8/3 at mass 4.
        Near(unit * 4f, body.InertiaTensor, 1e-4f);

        // Once set by hand, the tensor no longer follows the mass, so the change to 8 must leave
        // it alone.
        body.InertiaTensor = new Vector3(0f, 1f, 1f);
        body.Mass = 8f;
        Near(new Vector3(0f, 1f, 1f), body.InertiaTensor);
        // A zero moment means no response about that axis: its inverse counts as 0 rather than the
        // infinity a plain division would give.
        Assert.Equal(0f, body.ApplyInverseInertia(Vector3.UnitX).X);
        // Returns to the tensor computed from the collider, at the current mass of 8 rather than
        // the mass at which it was overridden.
        body.ResetInertiaTensor();
        Near(unit * 8f, body.InertiaTensor, 1e-4f);
    }

    [Fact]
    public void Resizing_a_collider_is_seen_by_the_next_step()
    {
        Rigidbody body = Body(1f, obj => Box(obj, new Vector3(2f)));
        body.UseGravity = false;
        Near(new Vector3(2f / 3f), body.InertiaTensor, 1e-4f);
        body.GetComponent<BoxCollider>()!.Size = new Vector3(4f);
        PhysicsSimulation.Simulate(0.01f);
        // Doubling the side at the same mass multiplies the moment by four: (4 + 4) / 12 = 2/3
        // becomes (16 + 16) / 12 = 8/3.
        Near(new Vector3(8f / 3f), body.InertiaTensor, 1e-3f);
    }
}
