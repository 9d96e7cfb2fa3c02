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

    private static readonly FirstShot firstShot = new();
    private static readonly Finished finished = new();

    /// <summary>True while the first-time tutorial runs; no path points are taken then.</summary>
    public static bool IsTutorialActive { get; set; }

    /// <summary>The current step; None until the tutorial is set up.</summary>
    public static Step step;

    /// <summary>
    /// The handler of the current step, never null: the first-shot lesson's during that lesson,
    /// otherwise the finished handler (the other lessons change none of the gates read so far).
    /// </summary>
    public static BaseFtueHandler Current => step == Step.FirstShot ? firstShot : finished;
}
