using System.Numerics;
using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// One frame of a match with the local player on turn and fingers on the course: the touch layer,
/// the ground projection and the camera's late update, whose gestures move the rig (one finger: a
/// pan; two: a pinch and a twist) before the pose is built and written. With no finger the frame
/// shows what the gestures add. In steady state a frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class CameraRigBenchmarks
{
    private HeadlessHost host = null!;
    private CameraManager rig = null!;
    private int frame;

    [Params(0, 1, 2)]
    public int Fingers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Backend.SetScreenSize(1280, 720);
        host = new HeadlessHost();
        Backend.ResetInput();
        var eye = new SceneObject("Camera");
        Camera camera = eye.AddComponent<Camera>();
        rig = eye.AddComponent<CameraManager>();
        rig.camera = camera;
        rig.zoomAngleCurve = new AnimationCurve(new Keyframe(0.2f, -60f), new Keyframe(0.4f, -40f), new Keyframe(0.7f, -40f), new Keyframe(2.5f, -22f));
        rig.isTwoFingerZoomEnabled = true;
        rig.panInertia = 0.6f;
        rig.rotationInertia = 0.6f;
        rig.zoomInertia = 0.5f;
        rig.Zoom = 0.5f;
        var root = new SceneObject("Canvas") { Layer = 5 };
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        root.AddComponent<GraphicRaycaster>();
        TouchManager touches = new SceneObject("TouchManager").AddComponent<TouchManager>();
        new SceneObject("GroundTouchManager").AddComponent<GroundTouchManager>();
        GameState game = new SceneObject("Match").AddComponent<GameState>();
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(3f, 0f, 3f);
        game.playerStates.Add(new PlayerState(0) { Ball = ball });
        game.currentPlayerIndex = 0;
        host.Step();
        touches.CreateRaycastTarget();
        host.Step();
        // The fingers land and pass every threshold before the measured frames.
        for (int i = 0; i <= 10; i++) Move(i * 20f);
        for (int i = 0; i < 10; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Backend.ResetInput();
    }

    [Benchmark]
    public float Frame()
    {
        frame++;
        Move(200f + ((frame & 1) == 0 ? 4f : -4f));
        return rig.angle + rig.zoom + rig.pivot.X;
    }

    private void Move(float reach)
    {
        Backend.BeginInputFrame();
        if (Fingers >= 1) Backend.SetFinger(1, new Vector2(640f - reach * 0.5f, 300f + reach));
        if (Fingers >= 2) Backend.SetFinger(2, new Vector2(640f + reach, 400f - reach * 0.3f));
        Backend.EndInputFrame();
        host.Step();
    }
}
