using System.Numerics;
using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// A frame of a 1,000-item recycling list scrolling 37 units a frame (the first item changes
/// every other frame or so): the copies move and refill their labels, the canvas rebuilds them.
/// Nothing should be allocated once warm.
/// </summary>
[MemoryDiagnoser]
public class BarrelScrollBenchmarks
{
    private const string ElementPath = "Bench/UI/BarrelRow";
    private static readonly string[] Labels = Enumerable.Range(0, 1000).Select(i => $"Player {i}").ToArray();
    private HeadlessHost host = null!;
    private RectTransform content = null!;
    private float offset;

    /// <summary>A list row: a background and a label taken from the prepared labels.</summary>
    public sealed class Row : Behaviour, IBarrelChanged
    {
        public Text? label;

        public void OnPositionChanged(int i)
        {
            if (label is not null) label.Value = Labels[i];
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Backend.SetScreenSize(800, 600);
        host = new HeadlessHost();
        Resources.RegisterTemplate(ElementPath, root =>
        {
            RectTransform rect = RectTransform.Ensure(root);
            rect.AnchorMin = new Vector2(0f, 1f);
            rect.AnchorMax = new Vector2(1f, 1f);
            rect.Pivot = new Vector2(0.5f, 1f);
            rect.SizeDelta = new Vector2(0f, 60f);
            root.AddComponent<Image>();
            Row row = root.AddComponent<Row>();
            row.label = new SceneObject("label", root.Transform).AddComponent<Text>();
        });
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var list = new SceneObject("list", canvas.Transform);
        RectTransform.Ensure(list).SizeDelta = new Vector2(300f, 400f);
        list.AddComponent<Image>();
        ScrollRect scroll = list.AddComponent<ScrollRect>();
        content = RectTransform.Ensure(new SceneObject("content", list.Transform));
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchoredPosition = Vector2.Zero;
        scroll.content = content;
        scroll.movementType = ScrollMovementType.Unrestricted;
        BarrelScrollVertical barrel = list.AddComponent<BarrelScrollVertical>();
        barrel.screensContainerParent = list;
        barrel.elementTemplate = Resources.Load<Template>(ElementPath);
        barrel.padding = 8f;
        barrel.Init(Labels.Length);
        for (int i = 0; i < 2000; i++) ScrolledFrame(); // the whole list once, and back
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int ScrolledFrame()
    {
        offset += 37f;
        if (offset > 60000f) offset = 0f;
        content.AnchoredPosition = new Vector2(0f, offset);
        host.Step();
        return Time.FrameCount;
    }
}
