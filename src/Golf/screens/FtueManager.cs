namespace Golf;

/// <summary>
/// The first-time tutorial's progress as the rest of the game reads it: whether it runs, and the
/// handler of the current step, whose gates say what the player may do in that step. Outside the
/// tutorial the finished handler answers, with every gate at its normal-game value.
/// </summary>
public static partial class FtueManager
{
    /// <summary>The tutorial's steps; the numbers are not the order of play.</summary>
    public enum Step
    {
        None = 0,
        FirstShot = 1,
        BallAndBuffSelection = 2,
        DummyGame = 3,
        Finished = 4,
        ChestTutorial = 5,
    }

    public static readonly FirstShot firstShot = new();
    public static readonly BallAndBuff ballAndBuff = new();
    public static readonly DummyGame dummyGame = new();
    public static readonly ChestTutorial chestTutorial = new();
    public static readonly Finished finished = new();

    /// <summary>The current step; None until the tutorial is set up.</summary>
    public static Step step;

    /// <summary>From the first tutorial level until the chest lesson ends (neither None nor Finished).</summary>
    public static bool IsTutorialActive => step is not (Step.None or Step.Finished);

    /// <summary>The handler of the current step, never null: the finished handler outside the tutorial.</summary>
    public static BaseFtueHandler Current => step switch
    {
        Step.FirstShot => firstShot,
        Step.BallAndBuffSelection => ballAndBuff,
        Step.DummyGame => dummyGame,
        Step.ChestTutorial => chestTutorial,
        _ => finished,
    };
}
