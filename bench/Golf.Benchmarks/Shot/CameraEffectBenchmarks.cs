using System.Numerics;
using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// One frame of the camera's late update with every effect busy: a focus point and a slow-motion
/// point in range, a weighted placeholder, the free transform, a running shake, the hit hold and the
/// mirrored pose, while the turn's owner sends its camera snapshot from the pool. In steady state a
/// frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class CameraEffectBenchmarks
{
    private HeadlessHost host = null!;
    private CameraManager rig = null!;
    private Replication replication = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var managers = new SceneObject("Managers");
        GameState game = managers.AddComponent<GameState>();
        replication = managers.AddComponent<Replication>();
        managers.AddComponent<TimeScaleManager>();
        new SceneObject("TouchManager").AddComponent<TouchManager>();
        new SceneObject("GroundTouchManager").AddComponent<GroundTouchManager>();
        var eye = new SceneObject("Camera");
        Camera camera = eye.AddComponent<Camera>();
        rig = eye.AddComponent<CameraManager>();
        rig.camera = camera;
        rig.zoomAngleCurve = new AnimationCurve(new Keyframe(0.2f, -60f), new Keyframe(0.4f, -40f), new Keyframe(0.7f, -40f), new Keyframe(2.5f, -22f));
        rig.alignSpeedByDistance = AnimationCurve.Constant(0f, 1f, 0.5f);
        rig.slowmoByDistance = AnimationCurve.Linear(0f, 0.5f, 1f, 1f);
        rig.shakeAnims[0].curve = AnimationCurve.Constant(0f, 1000f, 0.2f);
        rig.hitState.delay = 1000f;
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(3f, 0f, 3f);
        game.playerStates.Add(new PlayerState(0) { Ball = ball });
        game.currentPlayerIndex = 0;
        new SceneObject("Focus").AddComponent<CameraFocusPoint>().Transform.Position = new Vector3(10f, 0f, 10f);
        new SceneObject("Slow").AddComponent<SlowmoPoint>().Transform.Position = new Vector3(4f, 0f, 4f);
        new SceneObject("Placeholder").AddComponent<CameraAnimationPlaceholder>().weight = 0.5f;
        new SceneObject("Start").AddComponent<StartLocation>();
        host.Step();
        Replication.IsReplicationEnabled = true;
        Replication.HasFullOwnership = true;
        rig.BeginFreeTransform();
        rig.PlayShakeAnim(ShakeAnim.Id.ShortImpulse);
        rig.PlayHitAnim();
        rig.useReplicatedTransform = true;
        rig.replicatedLocation = new Vector3(0f, 10f, -10f);
        for (int i = 0; i < 10; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public float Frame()
    {
        frame++;
        rig.replicatedLocation.X = (frame & 1) == 0 ? 1f : -1f;
        host.Step();
        // What the batch send does once the queue is written: the pooled snapshots go back.
        foreach (BaseReplicationSnapshot snapshot in replication.snapshotsToSend) (snapshot as IRecycledSnapshot)?.Recycle();
        replication.snapshotsToSend.Clear();
        return rig.camera!.Transform.Position.X;
    }
}
