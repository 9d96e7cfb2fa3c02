using System.Reflection;
using Xunit.Sdk;

[assembly: Golf.Desktop.Tests.FreshGameAfterEachTest]

namespace Golf.Desktop.Tests;

/// <summary>The game's process-wide state, which every window run of this process shares.</summary>
internal static class GameProcess
{
    /// <summary>
    /// Back to what a new process starts from: no server to connect to and no connection, no manager
    /// (the window stack, the room, the player, the chests...), no configuration, language or tutorial
    /// state, no quitting.
    /// </summary>
    public static void Forget()
    {
        GameLoop.StartConfig = null;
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
    public override void After(MethodInfo methodUnderTest) => GameProcess.Forget();
}
