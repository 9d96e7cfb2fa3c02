namespace Golf.Platform;

/// <summary>
/// How a body's contacts would be found. Stored for scene data and settings; every mode finds
/// contacts at the poses of each step (discrete detection): the engine's bodies are slow movers
/// and carriers driven at their obstacles' speeds, and the fast ball sweeps itself.
/// </summary>
public enum CollisionDetectionMode
{
    Discrete,
    Continuous,
    ContinuousDynamic,
    ContinuousSpeculative,
}
