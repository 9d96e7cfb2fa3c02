using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>One point of a predicted path.</summary>
public struct PredictionStep
{
    /// <summary>Simulated seconds since the shot when the point was recorded.</summary>
    public float time;

    public Vector3 location;

    /// <summary>Linear velocity; zero in the simplified previews.</summary>
    public Vector3 velocity;

    /// <summary>Ball rotation; zero in the simplified previews.</summary>
    public Quaternion rotation;

    /// <summary>The path bounces here.</summary>
    public bool bounce;

    /// <summary>The bounce direction or the surface normal; up when a simplified step has none.</summary>
    public Vector3 bounceNormal;

    /// <summary>The breakable obstacle the ball broke in this step (full predictions only).</summary>
    public Behaviour? toDestroy;
}
