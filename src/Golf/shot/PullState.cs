using System.Numerics;

namespace Golf;

/// <summary>
/// The aim of the shot being prepared, as numbers. One instance lives with <see cref="Pull"/> and is
/// never replaced: the local pull, the bot and the watcher's replay all write into it. Nothing resets
/// it between shots; each field keeps the last pull's value until the next one writes it.
/// </summary>
public sealed class PullState
{
    /// <summary>The ball's position when the pull began.</summary>
    public Vector3 startLocation;

    /// <summary>0..1: the drag length through the pull curve.</summary>
    public float normalizedPower;

    /// <summary>The spin copied into the hit; kept across shots.</summary>
    public float verticalSpin;

    /// <summary>Horizontal unit vector from the finger's ground point toward the ball.</summary>
    public Vector3 flatDirection;

    /// <summary>The drag's screen angle for the HUD in degrees: 0 with the finger below the ball, 90 to its right, 180 above, −90 to its left.</summary>
    public float uiAngle;

    /// <summary>Whether the HUD shows the idle pull widgets over the ball.</summary>
    public bool uiCanPull;
}
