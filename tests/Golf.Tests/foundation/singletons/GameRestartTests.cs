using Golf.Platform;

namespace Golf.Tests;

[Collection(SceneRuntimeCollection.Name)]
public sealed class GameRestartTests
{
    private static readonly List<string> Disposed = [];

    private sealed class Connection : Singleton<Connection>
    {
        public override void Dispose()
        {
            base.Dispose();
            Disposed.Add("connection");
        }
    }

    private sealed class Wallet : Singleton<Wallet>
    {
        public override void Dispose()
        {
            base.Dispose();
            Disposed.Add("wallet");
        }
    }

    [Fact]
    public void Restart_disposes_the_registry_in_order_and_loads_the_start_scene_alone()
    {
        var source = new CodeSceneSource().Add(GameRestart.StartScene, scene => new SceneObject("loop", scene));
        using var host = new HeadlessHost(source);
        new SceneObject("match object", SceneManager.CreateScene("Level"));
        AllSingletons.DisposeAll();
        Disposed.Clear();
        Wallet.Get();
        Connection.Get();

        SceneOperation load = GameRestart.Restart();

        Assert.Equal(["wallet", "connection"], Disposed);
        Assert.Empty(AllSingletons.singletons);
        Assert.True(host.RunUntil(() => load.IsDone, maxFrames: 10));
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.Equal(GameRestart.StartScene, SceneManager.ActiveScene?.Name);
    }
}
