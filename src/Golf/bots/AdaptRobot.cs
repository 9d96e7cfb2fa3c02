using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>The bot's adaptation to the player: the player's win ratio it tunes its accuracy to.</summary>
public static class AdaptRobot
{
    /// <summary>The player's win ratio the server keeps, from the init reply.</summary>
    public static float winRatio;

    public static void Init(InitResponse response)
    {
        ArgumentNullException.ThrowIfNull(response);
        winRatio = response.WinRatio;
        Log.Info($"{nameof(AdaptRobot)}: initialised");
    }

    /// <summary>
    /// A duel ended with a winner: the remembered win ratio moves toward 1 for a local win, 0 for a
    /// loss, keeping adaptMemory of the old value.
    /// </summary>
    public static void OnMatchEnd(bool localPlayerWon)
    {
        float memory = (float)(Model.instance?.adaptMemory ?? 0d);
        winRatio = memory * winRatio + (1f - memory) * (localPlayerWon ? 1f : 0f);
    }
}
