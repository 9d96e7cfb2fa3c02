using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The registry of the server-tracked tutorials: which the player still has to see and how many
/// showings each has left. The server keeps the authoritative count and sends it at each start; this
/// copy is lowered by one at each finish and never raised, so a tutorial used up stops being offered
/// at once. Unknown names never throw. Game thread only.
/// </summary>
public sealed class TutorialManager : Singleton<TutorialManager>
{
    public const string walkerTutorial = "WALKER_TUTORIAL";
    public const string chestTutorial = "CHEST_TUTORIAL";
    public const string mainStep12 = "MAIN_STEPS_1_2";
    public const string mainStep3 = "MAIN_STEP_3";

    /// <summary>Tutorial id to showings left, for every tutorial the server has a record of.</summary>
    public readonly Dictionary<int, int> finishedTutorials = new();

    /// <summary>Tutorial name to id, for every tutorial of the configuration, active or not.</summary>
    public readonly Dictionary<string, int> tutorialsByName = new();

    /// <summary>Takes the server's records, then the configuration's names; a later duplicate wins.</summary>
    public void Init(InitResponse msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        foreach (Tutorial record in msg.FinishedTutorials) finishedTutorials[record.TutorialId] = record.UsesLeft;
        if (Model.instance?.tutorials is { } configured)
            foreach (ContextualTutorialModel tutorial in configured.Values) tutorialsByName[tutorial.tutorialName] = tutorial.id;
        Log.Info($"{nameof(TutorialManager)}: initialised with {finishedTutorials.Count} tutorial records");
    }

    /// <summary>True for a known tutorial the server has no record of or whose showings are not used up.</summary>
    public static bool ShouldStartTutorial(string tutorialName)
    {
        TutorialManager registry = Get();
        if (!registry.tutorialsByName.TryGetValue(tutorialName, out int id))
        {
            Log.Info("Tutorial " + tutorialName + " doesn't exist");
            return false;
        }
        if (!registry.finishedTutorials.TryGetValue(id, out int usesLeft) || usesLeft != 0) return true;
        Log.Info("Tutorial " + tutorialName + " was finished before or is not active");
        return false;
    }

    /// <summary>
    /// One showing of the tutorial is used: the count (the record, else the configuration's number of
    /// showings) goes down by one, never below 0, and the server is told each time.
    /// </summary>
    public static void FinishTutorial(string tutorialName)
    {
        TutorialManager registry = Get();
        if (!registry.tutorialsByName.TryGetValue(tutorialName, out int id) || id == 0)
        {
            Log.Warning("Tutorial " + tutorialName + " doesn't exist or is not active and can't be finished");
            return;
        }
        if (!registry.finishedTutorials.TryGetValue(id, out int before))
            before = Model.instance?.tutorials?.GetValueOrDefault(id)?.showNumber ?? 0;
        int usesLeft = Math.Max(before - 1, 0);
        registry.finishedTutorials[id] = usesLeft;
        Log.Info("Tutorial id=" + id + " uses left=" + usesLeft);
        ConnectionHandler.Get().SendNotification(new FinishTutorial { TutorialId = id });
    }
}
