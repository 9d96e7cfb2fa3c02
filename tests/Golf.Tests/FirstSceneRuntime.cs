using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// A headless runtime with the first scene "Initial" loaded, for the tests that read its objects.
/// The scene writes a session log and starts the game's main loop (offline: no server is set), so
/// its log goes to a temporary data folder, and disposing puts back what the scene's quit left in
/// the process: the quit flag and the managers it made.
/// </summary>
public sealed class FirstSceneRuntime : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("golf-first-scene-").FullName;

    public FirstSceneRuntime()
    {
        AppDataFolder.Override(data);
        Host = new HeadlessHost(new SceneFileSource());
        SceneOperation load = SceneManager.LoadSceneAsync(GameRestart.StartScene);
        Assert.True(Host.RunUntil(() => load.IsDone, 20), "the first scene loaded");
        Assert.Equal(OperationStatus.Succeeded, load.Status);
    }

    public HeadlessHost Host { get; }

    public void Dispose()
    {
        Host.Dispose();
        QuitManager.isQuitting = false; // the scene's quit manager heard this runtime quit; the process goes on
        AllSingletons.DisposeAll();
        AppDataFolder.Override(null);
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
            // the log writer may still hold its file for a moment: a temporary folder left behind
        }
    }
}
