using Golf;
using Golf.Platform;

namespace Golf.TestSupport;

/// <summary>The game's state held in statics, which every run of the game in one test process shares.</summary>
public static class GameMemory
{
    /// <summary>
    /// What a game process started again no longer holds: the connection and its push handlers, every
    /// manager (the window stack, the room, the player, the chests...), the configuration, language and
    /// tutorial state, the quitting flag. The start-up's choices (server, data folder, settings) stay.
    /// </summary>
    public static void Forget()
    {
        ConnectionHandler.instance?.Dispose();
        ConnectionHandler.ClearAsyncCallbacks();
        AllSingletons.DisposeAll();
        Model.instance = null;
        L.currentLang = null;
        FtueManager.isTutorialEnforced = false;
        FtueManager.tutorialStarted = false;
        PlumeMaskedGraphic.UICamera = null;
        // The scene's quit manager heard the runtime quit; the process goes on.
        QuitManager.isQuitting = false;
    }
}
