using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// Starting and stopping an effect sound on the pooled sources, the once-only check included: the
/// path every click and knock takes, which should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class SoundBenchmarks
{
    private HeadlessHost host = null!;
    private SoundManager manager = null!;
    private SoundManager.PlumeSound click = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var obj = SceneObject.CreateInactive("sounds");
        manager = obj.AddComponent<SoundManager>();
        obj.SetActive(true);
        click = new SoundManager.PlumeSound { clip = "buttonClick" };
        for (int i = 0; i < 10; i++) PlaySingle();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public bool PlaySingle()
    {
        bool played = manager.PlaySingle(click, false, SoundManager.ESoundTag.NONE, true);
        manager.StopSound(click);
        return played;
    }
}
