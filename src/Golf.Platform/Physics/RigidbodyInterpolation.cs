namespace Golf.Platform;

/// <summary>
/// How a body's drawn pose would be smoothed between fixed steps. Stored for scene data and
/// settings; the simulation writes each step's pose to the transform, so the mode changes nothing.
/// </summary>
public enum RigidbodyInterpolation
{
    None,
    Interpolate,
    Extrapolate,
}
