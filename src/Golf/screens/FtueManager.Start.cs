using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>The start-up's side of the first-time tutorial: whether it must run, and starting it.</summary>
public static partial class FtueManager
{
    /// <summary>Whether the first-time tutorial must run at this start.</summary>
    public static bool isTutorialEnforced;

    /// <summary>Set once the start-up has asked for the first-time tutorial.</summary>
    public static bool tutorialStarted;

    /// <summary>
    /// Chooses the tutorial's starting step from the init reply: the tutorial's lessons are not built
    /// yet, so nothing enforces it here.
    /// </summary>
    public static void Init(InitResponse response)
    {
        ArgumentNullException.ThrowIfNull(response);
        isTutorialEnforced = false;
        tutorialStarted = false;
        Log.Info($"{nameof(FtueManager)}: initialised");
    }

    /// <summary>
    /// Replays the current step (the summary's rematch of the tutorial match asks for it). The solo
    /// levels and the tutorial match are not built yet, so no step has anything to replay.
    /// </summary>
    public static void Repeat() => Log.Info($"{nameof(FtueManager)}: step {step} has nothing to replay");

    /// <summary>
    /// Starts the first-time tutorial. Its levels are not built yet: the player gets the main screen,
    /// which the tutorial ends on.
    /// </summary>
    public static void StartTutorial()
    {
        tutorialStarted = true;
        Log.Info("The first-time tutorial is not built yet: the main screen opens in its place");
        WindowManager.Get().Push<MainScreenWindow>().Start();
    }
}
