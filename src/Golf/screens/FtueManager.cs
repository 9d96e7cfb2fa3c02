namespace Golf;

/// <summary>The first-time tutorial's progress as the ball's bot-learning records read it.</summary>
public static class FtueManager
{
    /// <summary>True while the first-time tutorial runs; no path points are taken then.</summary>
    public static bool IsTutorialActive { get; set; }
}
