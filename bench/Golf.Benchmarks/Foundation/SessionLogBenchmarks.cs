using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// One session-log line: written by the file logger itself (prefix, stamp and message laid out in one
/// buffer, one write, one flush), and a warning through the whole road from the engine log via the
/// log manager. Neither should allocate beyond the caller's own message.
/// </summary>
[MemoryDiagnoser]
public class SessionLogBenchmarks
{
    private HeadlessHost host = null!;
    private readonly string folder = Directory.CreateTempSubdirectory("session-log-bench-").FullName;
    private FileLogger file = null!;

    [GlobalSetup]
    public void Setup()
    {
        AppDataFolder.Override(folder);
        host = new HeadlessHost();
        SceneObject obj = SceneObject.CreateInactive("Logging");
        obj.AddComponent<LoggerManager>();
        file = obj.AddComponent<FileLogger>();
        obj.SetActive(true);
        host.Step(); // attaches the loggers
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        AppDataFolder.Override(null);
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void FileLoggerLine() => file.Log(LogType.Warning, "Ball stopped outside the course at 12.5, 0.0, -3.25");

    [Benchmark]
    public void EngineWarningToFile() => Log.Warning("Ball stopped outside the course at 12.5, 0.0, -3.25");
}
