using System.Numerics;
using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// A canvas of 300 graphics (panels of a sliced image, a text and an icon, one row with a 100-glyph
/// text) on an 1280 x 720 screen: the canvas pass of a frame in which nothing changed, the same pass
/// when the long text changed and is laid out again, and a UI raycast through the middle of the
/// screen. All three should allocate nothing in steady state.
/// </summary>
[MemoryDiagnoser]
public class CanvasBenchmarks
{
    private const string First = "The quick brown fox jumps over the lazy dog while UTRACONO POŁĄCZENIE blinks above the green, twice.";
    private const string Second = "THE QUICK BROWN FOX JUMPS OVER THE LAZY DOG WHILE utracono połączenie BLINKS ABOVE THE GREEN, TWICE!";
    private HeadlessHost host = null!;
    private Canvas canvas = null!;
    private Text longText = null!;
    private readonly List<RaycastResult> hits = new();
    private bool flip;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var root = new SceneObject("Canvas");
        canvas = root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1280f, 720f);
        root.AddComponent<GraphicRaycaster>();
        Sprite panel = SpriteShapes.Sprite("RoundedPanel", 64);
        // A full-screen touch catcher first, a backdrop, 99 panels of three graphics, the long text.
        var catcher = new SceneObject("Catcher", root.Transform);
        RectTransform stretched = RectTransform.Ensure(catcher);
        stretched.AnchorMin = Vector2.Zero;
        stretched.AnchorMax = Vector2.One;
        stretched.SizeDelta = Vector2.Zero;
        catcher.AddComponent<Graphic>().Color = Color.Clear;
        var backdrop = new SceneObject("Backdrop", root.Transform);
        RectTransform.Ensure(backdrop).SizeDelta = new Vector2(1280f, 720f);
        backdrop.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.5f);
        for (int i = 0; i < 99; i++)
        {
            var box = new SceneObject($"Panel{i}", root.Transform);
            RectTransform rect = RectTransform.Ensure(box);
            rect.AnchoredPosition = new Vector2(-600f + i % 10 * 120f, -330f + i / 10 * 60f);
            rect.SizeDelta = new Vector2(110f, 50f);
            Image image = box.AddComponent<Image>();
            image.Sprite = panel;
            image.Type = ImageType.Sliced;
            var label = new SceneObject("Label", box.Transform);
            RectTransform.Ensure(label).SizeDelta = new Vector2(100f, 40f);
            label.AddComponent<Text>().Value = $"Item {i}";
            var icon = new SceneObject("Icon", box.Transform);
            RectTransform.Ensure(icon).SizeDelta = new Vector2(20f, 20f);
            icon.AddComponent<Image>().Color = Color.Red;
        }
        var line = new SceneObject("Long", root.Transform);
        RectTransform.Ensure(line).SizeDelta = new Vector2(1200f, 80f);
        longText = line.AddComponent<Text>();
        longText.Value = First;
        for (int i = 0; i < 5; i++) host.Step();
        if (canvas.Graphics.Count != 300) throw new InvalidOperationException($"{canvas.Graphics.Count} graphics, not 300");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int NothingDirty()
    {
        CanvasPass.Update(canvas);
        return canvas.Graphics.Count;
    }

    [Benchmark]
    public int LongTextRebuilt()
    {
        flip = !flip;
        longText.Value = flip ? Second : First;
        CanvasPass.Update(canvas);
        return longText.Mesh.VertexCount;
    }

    [Benchmark]
    public int Raycast()
    {
        EventSystem.RaycastAll(new Vector2(640f, 360f), hits);
        return hits.Count;
    }
}
