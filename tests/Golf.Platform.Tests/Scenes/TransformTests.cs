/*
 * Pins down how a Transform turns local values into world values and back, what reparenting keeps,
 * and how sibling order, change stamps and activity follow the hierarchy. Most tests begin with
 * Pair and work out their expected numbers from its parent, which is moved, turned and scaled all
 * at once. The host is never stepped; it is only kept alive for the length of each test.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Platform.Tests;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Compares by distance because rotations go through float trigonometry, which leaves tiny
    /// remainders where the exact result is 0.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static (Transform parent, Transform child) Pair()
    {
        var parent = new SceneObject("parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = Quat.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);
        return (parent, child);
    }

    [Fact]
    public void A_yaw_of_ninety_degrees_turns_forward_toward_plus_x()
    {
        var t = new SceneObject("t").Transform;
        t.Rotation = Quat.Euler(0, 90, 0);
        Near(Vector3.UnitX, t.Forward);
        Near(-Vector3.UnitZ, t.Right);
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void World_values_compose_scale_rotation_and_translation_of_the_parents()
    {
        var (_, child) = Pair();
        // Local +z, scaled by 2 and turned toward +x, from (10, 0, 0).
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        Near(child.Position, Vector3.Transform(Vector3.Zero, child.LocalToWorld));
        // The point (0, 1, 0) is doubled to (0, 2, 0), is not moved by a turn about y, and is
        // added to the child's position (12, 0, 0).
        Near(new Vector3(12, 2, 0), child.TransformPoint(new Vector3(0, 1, 0)));
    }

    [Theory]
    [InlineData(1f, 2f, 3f)]
    [InlineData(-5f, 0.5f, 7f)]
    public void Conversions_and_their_inverses_round_trip(float x, float y, float z)
    {
        var (_, child) = Pair();
        child.LocalRotation = Quat.Euler(30, 10, -20);
        // Unequal scales together with a turn about three axes make an inverse that undoes its
        // steps in the wrong order miss the starting point.
        child.LocalScale = new Vector3(1, 3, 0.5f);
        var v = new Vector3(x, y, z);
        Near(v, child.InverseTransformPoint(child.TransformPoint(v)));
        Near(v, child.InverseTransformDirection(child.TransformDirection(v)));
        Near(v, child.InverseTransformVector(child.TransformVector(v)));
        Near(v, Vector3.Transform(Vector3.Transform(v, child.LocalToWorld), child.WorldToLocal));
        // A direction is turned but not scaled, so its length holds in spite of the scales of
        // child and parent.
        Assert.Equal(v.Length(), child.TransformDirection(v).Length(), 3);
    }

    [Fact]
    public void Setting_world_values_under_a_parent_sets_the_matching_local_values()
    {
        var (_, child) = Pair();
        child.Position = new Vector3(10, 4, 0);
        // Relative to the parent the point is (0, 4, 0); undoing the yaw leaves it alone and
        // undoing the scale of 2 halves it.
        Near(new Vector3(0, 2, 0), child.LocalPosition);
        // The child must take on a local turn that cancels the parent's yaw for its forward to
        // become +z.
        child.Rotation = Quaternion.Identity;
        Near(Vector3.UnitZ, child.Forward);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_values_as_asked()
    {
        var (parent, child) = Pair();
        var other = new SceneObject("other").Transform;
        other.LocalPosition = new Vector3(0, 5, 0);

        child.SetParent(other, worldPositionStays: true);
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);

        Vector3 local = child.LocalPosition;
        // The new parent has no turn or scale, so keeping the world position only subtracts its
        // (0, 5, 0).
        Near(new Vector3(12, -5, 0), local);
        // Now the local (12, -5, 0) is kept and read under the first parent, so the world position
        // changes: doubled, turned and moved it becomes (10, -10, -24).
        child.SetParent(parent, worldPositionStays: false);
        Near(local, child.LocalPosition);
        Near(parent.TransformPoint(local), child.Position);
        Assert.Same(parent, child.Parent);
        Assert.Equal(0, other.ChildCount);
    }

    [Fact]
    public void The_change_stamp_moves_when_the_transform_or_an_ancestor_moves()
    {
        var (parent, child) = Pair();
        long seen = child.ChangeStamp;
        _ = child.Position;
        // Reading a world value must leave the stamp alone, or anyone comparing stamps would see
        // movement where there was none.
        Assert.Equal(seen, child.ChangeStamp);
        parent.LocalPosition += Vector3.UnitY;
        Assert.NotEqual(seen, child.ChangeStamp);
        Near(new Vector3(12, 1, 0), child.Position);
    }

    [Fact]
    public void Sibling_order_can_be_read_and_changed_for_children_and_roots()
    {
        var parent = new SceneObject("parent").Transform;
        var a = new SceneObject("a", parent).Transform;
        var b = new SceneObject("b", parent).Transform;
        var c = new SceneObject("c", parent).Transform;
        c.SetAsFirstSibling();
        Assert.Equal([c, a, b], Enumerable.Range(0, 3).Select(parent.GetChild));
        // An index past the end is clamped, so with three children 99 means 2 and the order
        // becomes c, b, a.
        a.SetSiblingIndex(99);
        Assert.Equal(2, a.GetSiblingIndex());
        Assert.Same(b, parent.Find("b"));

        var root2 = new SceneObject("root2").Transform;
        root2.SetAsFirstSibling();
        Assert.Equal(0, root2.GetSiblingIndex());
        Assert.Equal(1, parent.GetSiblingIndex());
    }

    [Fact]
    public void A_transform_cannot_become_a_child_of_its_own_descendant()
    {
        var (parent, child) = Pair();
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
        // A transform cannot be destroyed by itself either; Destroy refuses it with the same
        // exception type.
        Assert.Throws<InvalidOperationException>(() => EngineObject.Destroy(child));
    }

    [Fact]
    public void Moving_under_an_inactive_parent_disables_and_moving_out_enables()
    {
        var log = new List<string>();
        var inactive = new SceneObject("inactive");
        inactive.SetActive(false);
        Recorder r = Recorder.Create(log, "r");
        // Drops the lines from creation, so that only the moves are seen. The object's own active
        // flag never changes; the parent's state alone disables and enables it, without a second
        // Awake.
        log.Clear();
        r.Transform.SetParent(inactive.Transform);
        Assert.Equal(["r.OnDisable"], log);
        Assert.False(r.SceneObject.ActiveInHierarchy);
        r.Transform.SetParent(null);
        Assert.Equal(["r.OnDisable", "r.OnEnable"], log);
    }
}
