using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// One session-log line as the logging thread pays for it: handed to the file logger itself, and a
/// warning through the whole road from the engine log via the log manager. The file is written
/// behind the caller, so this is the stamp and the queueing (goal: under 300 ns on the game thread);
/// a writer that falls behind holds the caller back, so a sustained run also measures how fast lines
/// reach the disk. Neither should allocate beyond the caller's own message.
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
