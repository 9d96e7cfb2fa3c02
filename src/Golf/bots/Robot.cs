using Golf.Platform;

namespace Golf;

/// <summary>The bot of this client, with the personalities a bot participant is given one of.</summary>
public class Robot : SceneSingleton<Robot>
{
    public List<RobotPersonality> personalities = [];

    /// <summary>One of <see cref="personalities"/>, each as likely; null when the list is empty.</summary>
    public RobotPersonality? GetRandomPersonality() =>
        personalities.Count == 0 ? null : personalities[LocalRandom.Range(0, personalities.Count)];
}
