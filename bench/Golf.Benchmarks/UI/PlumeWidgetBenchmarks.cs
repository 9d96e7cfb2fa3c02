/*
 * Measures two separate costs on one canvas: the mesh rebuild of an outlined label, and a host
 * step over a masked list of icons. Setup builds both parts and runs each benchmark ten times, so
 * either one starts warm. RebuildOutlinedText calls the text directly without stepping the host,
 * while MaskFrame steps the whole scene, label included.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// The game's widgets at work: rebuilding a 40-glyph text under an eight-copy outline, and a frame
/// in which 100 list icons check their mask. Neither should allocate once warm.
/// </summary>
[MemoryDiagnoser]
public class PlumeWidgetBenchmarks
{
    private HeadlessHost host = null!;
    private Text text = null!;

    [GlobalSetup]
    public void Setup()
    {
        Backend.SetScreenSize(800, 600);
        host = new HeadlessHost();
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();

        var label = new SceneObject("label", root.Transform);
        RectTransform.Ensure(label).SizeDelta = new Vector2(600f, 60f);
        text = label.AddComponent<Text>();
        text.Value = "Forty glyphs of an outlined text label!!";
        label.AddComponent<PlumeOutline>();

        var cameraObject = new SceneObject("ui camera");
        cameraObject.Transform.Position = new Vector3(400f, 300f, -10f);
        Camera camera = cameraObject.AddComponent<Camera>();
        // Half the view height is 300, matching the 600-pixel screen, and the camera sits at (400,
        // 300), so one world unit covers one pixel.
        camera.orthographic = true;
        camera.orthographicSize = 300f;
        PlumeMaskedGraphic.UICamera = camera;
        var area = new SceneObject("list", root.Transform);
        RectTransform.Ensure(area).SizeDelta = new Vector2(300f, 300f);
        area.AddComponent<PlumeMask>();
        for (int i = 0; i < 100; i++)
        {
            var icon = new SceneObject($"icon {i}", area.Transform);
            RectTransform rect = RectTransform.Ensure(icon);
            rect.SizeDelta = new Vector2(20f, 20f);
            // Offsets run from -200 to 160 on both axes, a span of 360 against an area of 300, so
            // some icons must fall outside it.
            rect.AnchoredPosition = new Vector2(i % 10 * 40f - 200f, i / 10 * 40f - 200f);
            icon.AddComponent<PlumeMaskedGraphic>();
        }
        for (int i = 0; i < 10; i++)
        {
            RebuildOutlinedText();
            MaskFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The camera reference is static and would outlive this scene, so it is cleared before the
        // host goes.
        PlumeMaskedGraphic.UICamera = null;
        host.Dispose();
    }

    [Benchmark]
    public int RebuildOutlinedText()
    {
        text.Rebuild();
        return text.Mesh.VertexCount;
    }

    [Benchmark]
    public int MaskFrame()
    {
        host.Step();
        return Time.FrameCount;
    }
}
