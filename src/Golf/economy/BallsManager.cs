using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>The local player's balls: which ball level is selected for the match.</summary>
public sealed class BallsManager : Singleton<BallsManager>
{
    /// <summary>The ball level id the local player plays with, 0 before one is chosen.</summary>
    public int selectedBallLevelId;

    /// <summary>The configuration row of the selected ball, or null when none is chosen or the configuration lacks it.</summary>
    public BallLevelModel? CurrentBall => FindBallLevel(selectedBallLevelId);

    /// <summary>
    /// The participant on turn plays with that ball level: it becomes the selection (for the local
    /// human), the participant's ball level, and its counts fill the participant's buffs.
    /// </summary>
    public void Select(BallLevelModel ballLevel)
    {
        PlayerState? player = GameState.CurrentPlayer;
        if (player is null || !player.IsRobot) selectedBallLevelId = ballLevel.id;
        GameState.ChangeSelectedBall(ballLevel);
        player?.ConsumablesInventory.Init(ballLevel);
    }

    /// <summary>The configuration row of a ball level id, or null when the configuration has no such row.</summary>
    public static BallLevelModel? FindBallLevel(int ballLevelId) =>
        Model.instance?.ballLevels is { } levels && levels.TryGetValue(ballLevelId, out BallLevelModel? row) ? row : null;

    /// <summary>The balls the init reply says the player owns (null when it sent none).</summary>
    public UpdateBalls? ownedBalls;

    /// <summary>Starts from the init reply: the balls the player owns.</summary>
    public void Init(InitResponse response)
    {
        ArgumentNullException.ThrowIfNull(response);
        ownedBalls = response.Balls;
        Log.Info($"{nameof(BallsManager)}: initialised{(response.Balls is null ? " (nothing sent)" : "")}");
    }
}
