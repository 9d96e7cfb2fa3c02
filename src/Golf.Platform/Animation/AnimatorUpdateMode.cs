namespace Golf.Platform;

/// <summary>When an animated component steps.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Each frame by the scaled frame time.</summary>
    Normal,
    /// <summary>Each frame by the unscaled frame time (it runs on while the game's time is frozen).</summary>
    UnscaledTime,
    /// <summary>Only when the owner calls its Update with a time step.</summary>
    Manual,
}
