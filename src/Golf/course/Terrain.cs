using Golf.Platform;

namespace Golf;

/// <summary>A ground surface: its collider's object takes the ground's behaviour from <see cref="terrainParams"/>.</summary>
public class Terrain : Behaviour
{
    public TerrainParams? terrainParams;

    /// <summary>The effect shown where the ball lands on this surface.</summary>
    public Template? landingFx;

    public int Priority => terrainParams?.priority ?? 0;
}
