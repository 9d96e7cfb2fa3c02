using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The registry of the contextual tutorials: which exist, which were finished and how many uses each
/// has left. The init reply fills it from the configuration's tutorials and the player's records
/// (a tutorial id with the uses it has left); nothing is registered before.
/// </summary>
public sealed class TutorialManager : Singleton<TutorialManager>
{
    /// <summary>One registered tutorial.</summary>
    public sealed class Entry
    {
        public bool finished;
        public int usesLeft;
    }

    public readonly Dictionary<string, Entry> tutorials = new();

    /// <summary>
    /// Registers the configuration's tutorials with the player's records: one the player finished
    /// keeps the uses the server says it has left; one the configuration switched off counts as used up.
    /// </summary>
    public void Init(InitResponse response)
    {
        ArgumentNullException.ThrowIfNull(response);
        var finished = new Dictionary<int, int>();
        foreach (Tutorial record in response.FinishedTutorials) finished[record.TutorialId] = record.UsesLeft;
        tutorials.Clear();
        if (Model.instance?.tutorials is { } configured)
        {
            foreach (ContextualTutorialModel tutorial in configured.Values)
            {
                bool done = finished.TryGetValue(tutorial.id, out int usesLeft);
                tutorials[tutorial.tutorialName] = tutorial.active
                    ? new Entry { finished = done, usesLeft = done ? usesLeft : 0 }
                    : new Entry { finished = true, usesLeft = 0 };
            }
        }
        Log.Info($"{nameof(TutorialManager)}: initialised with {finished.Count} finished tutorials");
    }

    /// <summary>True when the tutorial is registered and not finished or still has uses; otherwise logged and false.</summary>
    public static bool ShouldStartTutorial(string name)
    {
        if (!Get().tutorials.TryGetValue(name, out Entry? entry))
        {
            Log.Info("Tutorial " + name + " doesn't exist");
            return false;
        }
        if (entry.finished && entry.usesLeft <= 0)
        {
            Log.Info("Tutorial " + name + " was finished before or is not active");
            return false;
        }
        return true;
    }
}
