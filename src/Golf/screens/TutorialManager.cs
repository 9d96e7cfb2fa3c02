using Golf.Platform;

namespace Golf;

/// <summary>
/// The registry of the in-match tutorials: which exist, which were finished and how many uses each
/// has left. Nothing is registered until the tutorial screens register their lessons.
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
