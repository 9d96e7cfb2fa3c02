/*
 * Checks that a game restart empties the singleton registry and leaves only the start scene
 * loaded, whether it is called directly or follows a disconnect request that gets no answer. The
 * first test calls the restart itself and steps a headless host until the returned operation is
 * done. The second connects the handler to a scripted peer, steps the host to just under and then
 * just past the time-out, and reads the handler's static instance to tell whether the restart has
 * run. Both work on process-wide state, so each clears the registry before it makes its own
 * singletons.
 */
using System.Net;
using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;
using Golf.Protocol;
using Golf.TestSupport;

namespace Golf.Tests;

[Collection(SceneRuntimeCollection.Name)]
public sealed class GameRestartTests
{
    /// <summary>
    /// Filled by the Dispose overrides of the nested singletons. Being static, it outlives a test
    /// and has to be cleared before its contents are compared.
    /// </summary>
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
        // Puts an object in a second scene, so that a scene count of one at the end proves the old
        // scene was unloaded rather than joined by the start scene.
        new SceneObject("match object", SceneManager.CreateScene("Level"));
        AllSingletons.DisposeAll();
        Disposed.Clear();
        // The first Get registers the singleton, so the order of these two lines is the disposal
        // order expected below.
        Wallet.Get();
        Connection.Get();

        SceneOperation load = GameRestart.Restart();

        Assert.Equal(["wallet", "connection"], Disposed);
        Assert.Empty(AllSingletons.singletons);
        Assert.True(host.RunUntil(() => load.IsDone, maxFrames: 10));
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.Equal(GameRestart.StartScene, SceneManager.ActiveScene?.Name);
    }
    [Fact]
    public async Task A_restart_whose_disconnect_is_never_answered_runs_once_its_time_out_of_real_time_has_passed()
    {
        var source = new CodeSceneSource().Add(GameRestart.StartScene, scene => new SceneObject("loop", scene));
        using var host = new HeadlessHost(source);
        using var peer = new ScriptedPeer();
        var warnings = new List<string>();
        LogCallback heard = (message, _, type) =>
        {
            if (type == LogType.Warning) lock (warnings) warnings.Add(message);
        };
        Log.MessageReceived += heard;
        CarafeOptions options = ConnectionHandler.ClientOptions;
        // Transport timers that only a test fires: the connection stays up and the server just never answers.
        ConnectionHandler.ClientOptions = new CarafeOptions { Timers = new ManualTimers(), Resolver = TestResolver.Fixed(IPAddress.Loopback) };
        try
        {
            MessageCodeMap.Init(GolfMessagesReflection.Descriptor);
            AllSingletons.DisposeAll();
            new SceneObject("Global").AddComponent<GlobalManager>();
            ConnectionHandler handler = ConnectionHandler.Get();
            handler.Init(new ConnectionConfig("localhost", peer.Port, false, "/", false, false), null, null, null);
            using PeerConnection server = (await peer.AcceptUpgradedAsync()).Connection;
            Time.TimeScale = 0f; // a paused duel: game time stands still, the restart still comes
            host.Step();

            MainScreenWindow.RestartGame(true);
            // Waiting for the frame makes sure the request has reached the peer before the
            // time-out is stepped through.
            Frame sent = await server.ReadFrameAsync();
            // Counts the time-out in steps of 0.1 s. A time-out of 3 s would give 30: 29 steps
            // reach 2.9 s, and two more pass it at 3.1 s.
            int tenths = (int)MathF.Round(MainScreenWindow.disconnectTimeoutSeconds * 10f);
            host.StepFrames(tenths - 1, 0.1); // a tenth of a second short of the time-out
            bool waited = ReferenceEquals(ConnectionHandler.instance, handler);
            host.StepFrames(2, 0.1);

            Assert.Equal(MessageCodeMap.GetMessageCode(typeof(Disconnect)), sent.code);
            Assert.True(waited, "the restart ran before its time-out");
            Assert.Null(ConnectionHandler.instance);
            Assert.Contains(warnings, message => message.Contains("did not answer the disconnect")); // not a failed request's restart
            Assert.True(host.RunUntil(() => SceneManager.ActiveScene?.Name == GameRestart.StartScene, maxFrames: 10), "the start scene loaded");
        }
        finally
        {
            Log.MessageReceived -= heard;
            ConnectionHandler.ClientOptions = options;
            // After a completed restart the instance is already null; this disposes the handler
            // only when the test failed earlier.
            ConnectionHandler.instance?.Dispose();
            AllSingletons.DisposeAll();
        }
    }
}
