/*
 * Covers both ends of camera mirroring and the saving of the rig. On the sending side the host is
 * stepped and the snapshots queued in the two-player BallRig are counted. On the receiving side a
 * test hands snapshots straight to the camera manager's handlers, steps the host and compares the
 * camera's pose. The last tests pass a CameraState through FromMsg and ToMsg.
 */
using System.Numerics;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The camera of the player on turn mirrored to the watcher, and the rig in the course record.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class CameraReplicationTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly BallRig rig = new(players: 2);
    private readonly CameraManager cameras;
    private readonly Camera camera;

    public CameraReplicationTests()
    {
        var eye = new SceneObject("Rig");
        camera = eye.AddComponent<Camera>();
        cameras = eye.AddComponent<CameraManager>();
        cameras.camera = camera;
        cameras.zoomOffsetCurve = AnimationCurve.Constant(0f, 10f, 0f);
        cameras.zoomAngleCurve = AnimationCurve.Constant(0f, 10f, -40f);
        host.Step();
        // Drops whatever the first step queued, so that the tests count just their own frames.
        rig.replication.snapshotsToSend.Clear();
    }

    public void Dispose() => host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(false, true, 0)] // a bot match: replication is off
    [InlineData(true, false, 0)] // the remote player's turn
    [InlineData(true, true, 3)]  // this client's turn: one a frame
    public void Camera_snapshots_leave_only_the_client_owning_the_turn_of_a_human_match(bool enabled, bool owns, int expected)
    {
        Replication.IsReplicationEnabled = enabled;
        Replication.HasFullOwnership = owns;
        // Read after the flags are set and before the frames run, so a snapshot taken from the
        // pool and then dropped would show as a changed count.
        int idle = CameraSnapshotPoolIdle();
        host.StepFrames(3);
        List<CameraManager.CameraReplicationSnapshot> sent = rig.Sent<CameraManager.CameraReplicationSnapshot>();
        Assert.Equal(expected, sent.Count);
        if (expected == 0) Assert.Equal(idle, CameraSnapshotPoolIdle());
        else Assert.Equal(cameras.pivot, sent[^1].pivot);
    }

    // Nothing is taken from the pool for a snapshot that would be dropped.
    private static int CameraSnapshotPoolIdle() =>
        (int)typeof(CameraManager).GetNestedType("CameraSnapshotPool", System.Reflection.BindingFlags.NonPublic)!
            .BaseType!.GetProperty("IdleCount")!.GetValue(null)!;

    [Fact]
    public void The_first_mirrored_frame_starts_from_the_watchers_own_pose_and_reaches_the_received_one_gradually()
    {
        Vector3 own = camera.Transform.Position;
        var received = new Vector3(20f, 15f, -3f);
        cameras.HandleChangeCameraReplicationSnapshot(new CameraManager.ChangeCameraReplicationSnapshot
        {
            replicate = true, location = received, rotation = Quat.Euler(40f, 90f, 0f), pivot = new Vector3(20f, 0f, 8f),
        });
        host.Step();
        // The first frame covers a fifth of the way. At that share per frame, 60 more leave about
        // a millionth of the distance, well within the tolerance.
        Near(Vector3.Lerp(own, received, 0.2f), camera.Transform.Position);
        host.StepFrames(60);
        Near(received, camera.Transform.Position);
    }

    [Fact]
    public void Leaving_the_mirrored_view_keeps_the_mirrored_heading_and_pivot_as_the_watchers_rig()
    {
        cameras.HandleChangeCameraReplicationSnapshot(new CameraManager.ChangeCameraReplicationSnapshot
        {
            replicate = true, location = new Vector3(0f, 10f, -10f), rotation = Quat.Euler(40f, 90f, 0f), pivot = new Vector3(3f, 0f, 4f),
        });
        host.StepFrames(60);
        // The closing message carries another pivot than the first, (5, 0, 6) instead of (3, 0,
        // 4), which shows that the rig takes over the latest one.
        cameras.HandleChangeCameraReplicationSnapshot(new CameraManager.ChangeCameraReplicationSnapshot
        {
            replicate = false, location = new Vector3(0f, 10f, -10f), rotation = Quat.Euler(40f, 90f, 0f), pivot = new Vector3(5f, 0f, 6f),
        });
        Assert.False(cameras.useReplicatedTransform);
        // The heading is the 90 degree yaw of the mirrored rotation; the 40 degree pitch does not
        // enter it.
        Assert.Equal(90f, cameras.angle, 1);
        Assert.Equal(new Vector3(5f, 0f, 6f), cameras.pivot);
    }

    [Fact]
    public void A_camera_snapshot_outside_the_mirrored_view_moves_only_the_pivot()
    {
        // The mirrored view is off, so the far location must have no effect and the camera must
        // stand where its own rig puts it for the new pivot.
        cameras.HandleCameraReplication(new CameraManager.CameraReplicationSnapshot { location = new Vector3(50f, 50f, 50f), pivot = new Vector3(1f, 0f, 2f) });
        host.Step();
        cameras.GetLocRotFor(new Vector3(1f, 0f, 2f), cameras.angle, cameras.zoom, out Vector3 own, out _);
        Near(own, camera.Transform.Position);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(99f, 4f)]   // clamped to the largest zoom
    [InlineData(0.01f, 0.1f)]
    public void A_camera_state_restores_the_rig_with_its_zoom_clamped(float zoom, float expectedZoom)
    {
        CameraState sent = new() { Zoom = zoom, Angle = 123f, Pivot = U.ToMsg(new Vector3(700f, 1f, 2f)) };
        // Goes through bytes and back, so the fields have to survive serialisation too.
        cameras.FromMsg(CameraState.Parser.ParseFrom(Google.Protobuf.MessageExtensions.ToByteArray(sent)));
        // Only the zoom is clamped, to between 0.1 and 4; the pivot's x of 700 comes through
        // unchanged.
        Assert.Equal((new Vector3(700f, 1f, 2f), 123f, expectedZoom), (cameras.pivot, cameras.angle, cameras.zoom));
        Assert.Equal(123f, cameras.ToMsg().Angle);
    }

    [Fact]
    public void A_camera_state_without_a_pivot_is_ignored()
    {
        cameras.SetAllTransform(new Vector3(1f, 0f, 1f), 10f, 1f);
        // An unset message field reads as null in protobuf. The whole state is then dropped,
        // including the zoom and angle it does carry, and a null state is ignored in the same way.
        cameras.FromMsg(new CameraState { Zoom = 2f, Angle = 50f });
        cameras.FromMsg(null);
        Assert.Equal((new Vector3(1f, 0f, 1f), 10f, 1f), (cameras.pivot, cameras.angle, cameras.zoom));
    }
}
