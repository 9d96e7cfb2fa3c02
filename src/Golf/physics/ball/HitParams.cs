using System.Numerics;

namespace Golf;

/// <summary>One shot as the shot input and the bot hand it to the ball.</summary>
public sealed class HitParams
{
    /// <summary>Direction of the shot, unit length.</summary>
    public Vector3 direction;

    /// <summary>Where the impulse acts, relative to the ball's centre.</summary>
    public Vector3 offset;

    /// <summary>Spin chosen by the player.</summary>
    public float verticalSpin;

    /// <summary>Magnitude of the impulse.</summary>
    public float power;

    /// <summary>The club's resistance to rough ground for this shot.</summary>
    public float linearRoughResistance;

    public float angularRoughResistance;

    /// <summary>Record this shot as a bot-learning hit point.</summary>
    public bool doReportHit;
}
