using Golf.Platform;

namespace Golf;

/// <summary>The restart of the whole game (after a superseded session, or from the developer tools).</summary>
public static class GameRestart
{
    /// <summary>The start scene the restart loads.</summary>
    public const string StartScene = "Initial";

    /// <summary>
    /// Disposes every registered singleton in registration order, empties the registry and loads the
    /// start scene in place of every loaded scene. Callers dispose the connection first.
    /// </summary>
    public static SceneOperation Restart()
    {
        AllSingletons.DisposeAll();
        return SceneManager.LoadSceneAsync(StartScene, LoadSceneMode.Single);
    }
}
