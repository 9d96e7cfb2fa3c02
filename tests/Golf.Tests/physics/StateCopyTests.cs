/*
 * Each test fills a source record through RecordCopy.Fill, copies it with the record's own method,
 * and lets RecordCopy.AssertCopied compare the two. AssertCopyFromCarriesEverything does this for
 * records whose copy is a plain field-by-field match. A last test makes an incomplete copy by
 * hand, to prove that the comparison notices a missing field.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// The hand-written copies that prediction saves and restores state through: each carries every
/// field of its record (see <see cref="RecordCopy"/>), so a field added later cannot be left behind.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class StateCopyTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_custom_body_state_copies_every_field_and_derives_the_inverse_rotation()
    {
        var source = RecordCopy.Fill(new BaseCustomPhysics.State());
        var copy = new BaseCustomPhysics.State();
        copy.CopyFrom(source);

        // The inverse rotation is compared with the conjugate of the source's rotation, not with
        // the source's own field, because CopyFrom derives it.
        RecordCopy.AssertCopied(source, copy, new Dictionary<string, Action<BaseCustomPhysics.State, BaseCustomPhysics.State>>
        {
            [nameof(BaseCustomPhysics.State.invRotation)] = (s, c) => Assert.Equal(Quaternion.Conjugate(s.rotation), c.invRotation),
        });
    }

    [Fact]
    public void A_custom_body_state_restored_from_one_without_ignored_colliders_keeps_none()
    {
        // The target starts filled, so the test shows that copying from a fresh state clears old
        // entries and does not merely add to them.
        var copy = RecordCopy.Fill(new BaseCustomPhysics.State());
        copy.CopyFrom(new BaseCustomPhysics.State());

        Assert.Empty(copy.ignoredColliders!);
        Assert.Equal(0, copy.overlappedTriggers.Count);
    }

    [Fact]
    public void A_ground_detector_state_copies_every_field() =>
        AssertCopyFromCarriesEverything<BallGroundDetector.InternalState>((copy, source) => copy.CopyFrom(source));

    [Fact]
    public void An_obstacle_state_copies_every_field() =>
        AssertCopyFromCarriesEverything<ObstacleMover.ObstacleState>((copy, source) => copy.CopyFrom(source));

    [Fact]
    public void An_animation_state_copies_every_field_by_copy_from_and_by_copy()
    {
        AssertCopyFromCarriesEverything<SyncedAnimation.AnimationState>((copy, source) => copy.CopyFrom(source));
        var source = RecordCopy.Fill(new SyncedAnimation.AnimationState());
        RecordCopy.AssertCopied(source, source.Copy());
    }

    [Fact]
    public void The_check_names_a_field_the_copy_leaves_behind()
    {
        var source = RecordCopy.Fill(new ObstacleMover.ObstacleState());
        // Sets only position and rotation, so physicsParentAssigned keeps its default and the
        // check must name it.
        var copy = new ObstacleMover.ObstacleState { position = source.position, rotation = source.rotation };

        var failure = Assert.ThrowsAny<Exception>(() => RecordCopy.AssertCopied(source, copy));
        Assert.Contains(nameof(ObstacleMover.ObstacleState.physicsParentAssigned), failure.Message);
    }

    /// <summary>
    /// The delegate takes the copy first and the source second; the target is a new record, so a
    /// skipped field keeps its default and fails the comparison.
    /// </summary>
    private static void AssertCopyFromCarriesEverything<T>(Action<T, T> copyFrom) where T : class, new()
    {
        T source = RecordCopy.Fill(new T());
        var copy = new T();
        copyFrom(copy, source);
        RecordCopy.AssertCopied(source, copy);
    }
}
