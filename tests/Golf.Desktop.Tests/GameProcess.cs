using System.Reflection;
using Golf.Platform;
using Xunit.Sdk;

[assembly: Golf.Desktop.Tests.FreshGameAfterEachTest]

namespace Golf.Desktop.Tests;

/// <summary>The game's process-wide state, which every window run of this process shares.</summary>
internal static class GameProcess
{
    /// <summary>
    /// What a game started again on the same command line and data folder no longer holds: the
    /// connection, every manager (the window stack, the room, the player, the chests...), the
    /// configuration, language and tutorial state, the quitting flag.
    /// </summary>
    public static void ForgetMemory()
    {
        ConnectionHandler.instance?.Dispose();
        ConnectionHandler.ClearAsyncCallbacks();
        AllSingletons.DisposeAll();
        Model.instance = null;
        L.currentLang = null;
        FtueManager.isTutorialEnforced = false;
        FtueManager.tutorialStarted = false;
        PlumeMaskedGraphic.UICamera = null;
        GameState.scriptedShots = false;
        QuitManager.isQuitting = false;
    }

    /// <summary>
    /// Back to what a new process starts from: its memory forgotten, no server to connect to, and the
    /// default data folder with its own settings store (the test's store saved and let go).
    /// </summary>
    public static void ForgetAll()
    {
        ForgetMemory();
        GameLoop.StartConfig = null;
        Settings.Close();
        AppDataFolder.Override(null);
    }
}

/// <summary>
/// After every test of this project (before its class's own clean-up), the game forgets what the
/// test left in the process, so that no test hands its server, login, room or configuration to the
/// tests after it, whatever its own clean-up leaves out (a first scene that found a connection logged
/// in to the main screen; a duel that found another match's rejoin in its room never took a turn).
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
internal sealed class FreshGameAfterEachTestAttribute : BeforeAfterTestAttribute
{
    public override void After(MethodInfo methodUnderTest) => GameProcess.ForgetAll();
}
