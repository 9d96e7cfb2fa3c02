using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The bot's adaptation to the player: the player's running win ratio sets how far the bot's shots
/// may stray, so a player who wins more than the target meets a more accurate bot and a losing
/// player a less accurate one. The ratio lives while the app runs (the server seeds it at login).
/// </summary>
public static class AdaptRobot
{
    /// <summary>The player's running share of won duels.</summary>
    public static double winRatio = 0.5;

    /// <summary>The last noise drawn, in degrees.</summary>
    public static float currentNoise;

    public static void Init(InitResponse response)
    {
        ArgumentNullException.ThrowIfNull(response);
        winRatio = response.WinRatio;
        Log.Info($"{nameof(AdaptRobot)}: initialised");
    }

    /// <summary>
    /// A duel played while logged in ended with a winner: the ratio moves toward 1 for a local win,
    /// 0 for a loss, keeping adaptMemory of the old value.
    /// </summary>
    public static void OnMatchEnd(bool isWinner)
    {
        double memory = Model.instance?.adaptMemory ?? 0d;
        winRatio = memory * winRatio + (1d - memory) * (isWinner ? 1d : 0d);
    }

    /// <summary>The current noise span in degrees: half the maximum at the target ratio, toward 0 above it and toward the maximum below.</summary>
    public static float MaxNoise(Model? model)
    {
        if (model is null) return 0f;
        double logistic = 1d / (Math.Exp(-model.adaptCurveSteepness * (winRatio - model.adaptTargetWinRatio)) + 1d);
        return (float)(model.adaptMaxDegreeNoise * (1d - logistic));
    }

    /// <summary>The noise of one bot shot: uniform in [-span/2, span/2] degrees; remembered in <see cref="currentNoise"/>.</summary>
    public static float GetNoise()
    {
        float span = MaxNoise(Model.instance);
        currentNoise = span * LocalRandom.Value - span * 0.5f;
        return currentNoise;
    }
}
