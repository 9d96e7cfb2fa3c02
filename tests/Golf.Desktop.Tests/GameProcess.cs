using System.Reflection;
using Golf.Platform;
using Golf.TestSupport;
using Xunit.Sdk;

[assembly: Golf.Desktop.Tests.FreshGameAfterEachTest]

namespace Golf.Desktop.Tests;

/// <summary>The game's process-wide state, which every window run of this process shares.</summary>
internal static class GameProcess
{
    /// <summary>
    /// Back to what a new process starts from: the game's memory forgotten, no scripted shots, no
    /// server to connect to, and the default data folder with its own settings store (the test's
    /// store saved and let go).
    /// </summary>
    public static void ForgetAll()
    {
        GameMemory.Forget();
        GameState.scriptedShots = false;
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
