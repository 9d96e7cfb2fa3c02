/*
 * Times HeatmapManager.ReportPresence and Heatmap.Save against one map held by a headless scene.
 * Setup redirects the app data folder to a temporary directory, which Cleanup deletes.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Golf.Benchmarks;

/// <summary>The ball's presence report into a default-sized heat map, and saving that map's file.</summary>
[MemoryDiagnoser]
public class HeatmapBenchmarks
{
    private Golf.Platform.HeadlessHost host = null!;
    private Heatmap heatmap = null!;
    private string folder = "";
    private int step;

    [GlobalSetup]
    public void Setup()
    {
        host = new Golf.Platform.HeadlessHost();
        folder = Directory.CreateTempSubdirectory("heatmap-bench").FullName;
        Golf.Platform.AppDataFolder.Override(folder);
        heatmap = new Golf.Platform.SceneObject("heat").AddComponent<Heatmap>();
        // Derived from the cell counts, so each cell spans cellSize whatever the default
        // dimensions are.
        heatmap.realSize = heatmap.cellSize * new Vector3(heatmap.width, heatmap.height, heatmap.depth);
        var manager = new Golf.Platform.SceneObject("managers").AddComponent<HeatmapManager>();
        manager.Heatmap = heatmap;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The override is lifted only after the host is gone, and the directory is deleted last.
        host.Dispose();
        Golf.Platform.AppDataFolder.Override(null);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The mask walks x from 0 to 25.5 in steps of 0.1, then starts over at 0.
    /// </summary>
    [Benchmark]
    public void ReportPresence() => HeatmapManager.ReportPresence(new Vector3((step++ & 255) * 0.1f, 0f, 0f));

    [Benchmark]
    public bool SaveDefaultMap() => heatmap.Save();
}
