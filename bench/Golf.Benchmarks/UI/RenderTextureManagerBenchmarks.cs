using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// One frame of the render-texture manager with ten lent textures: each owner reports its use, then
/// the manager looks for textures to take back. After set-up it should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class RenderTextureManagerBenchmarks
{
    private HeadlessHost host = null!;
    private RenderTextureManager manager = null!;
    private SceneObject[] owners = null!;
    private RenderTexture[] textures = null!;
    private Camera camera = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        manager = new SceneObject("textures").AddComponent<RenderTextureManager>();
        camera = new SceneObject("lens").AddComponent<Camera>();
        owners = new SceneObject[10];
        textures = new RenderTexture[10];
        for (int i = 0; i < owners.Length; i++)
        {
            owners[i] = new SceneObject("owner" + i);
            textures[i] = RenderTextureManager.GetTemporaryTexture(64, 64, 16, RenderTextureFormat.Default);
        }
        Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int Frame()
    {
        for (int i = 0; i < owners.Length; i++) manager.UseRenderTexture(textures[i], owners[i], camera);
        host.Step();
        return manager.owners.Count;
    }
}
