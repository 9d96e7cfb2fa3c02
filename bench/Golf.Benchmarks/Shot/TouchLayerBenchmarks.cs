using System.Numerics;
using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// One frame with two fingers dragging on the course while the match window's catcher is open: the
/// platform's touches, the touch layer's records and events, and the ground projection of both
/// fingers. Without the touch layer the same frame shows what the layer adds. In steady state a
/// frame should allocate nothing (records are made only when a finger lands).
/// </summary>
[MemoryDiagnoser]
public class TouchLayerBenchmarks
{
    private HeadlessHost host = null!;
    private int frame;
    private float heard;

    [Params(true, false)]
    public bool WithTouchLayer { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Backend.SetScreenSize(1280, 720);
        host = new HeadlessHost();
        Backend.ResetInput();
        var eye = new SceneObject("Camera");
        eye.Transform.Position = new Vector3(0f, 8f, -6f);
        eye.Transform.Rotation = Quat.Euler(50f, 0f, 0f);
        Camera camera = eye.AddComponent<Camera>();
        var root = new SceneObject("Canvas") { Layer = 5 };
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        root.AddComponent<GraphicRaycaster>();
        if (WithTouchLayer)
        {
            eye.AddComponent<CameraManager>().camera = camera;
            TouchManager touches = new SceneObject("TouchManager").AddComponent<TouchManager>();
            new SceneObject("GroundTouchManager").AddComponent<GroundTouchManager>();
            host.Step();
            touches.CreateRaycastTarget();
            touches.touchStarted += t => t.updated += u => heard += u.delta.X;
        }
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
        float sway = (frame & 1) == 0 ? 4f : -4f;
        Backend.BeginInputFrame();
        Backend.SetFinger(1, new Vector2(500f + sway, 300f));
        Backend.SetFinger(2, new Vector2(800f, 300f - sway));
        Backend.EndInputFrame();
        host.Step();
        return heard;
    }
}
