using System.Numerics;

namespace Golf.Platform.Raylib;

/// <summary>
/// What every lit draw of one camera shares: the scene's light (the direction it shines, its colour,
/// the ambient from above and from below), the shadow map (its GL texture, the world-to-map matrix
/// and <see cref="ShadowParams"/> as the lighting functions read them), the fog and the eye.
/// </summary>
internal struct SceneLighting
{
    public Vector3 Direction;
    public Vector3 Color;
    public Vector3 SkyAmbient;
    public Vector3 GroundAmbient;
    public Vector3 CameraPosition;
    public Matrix4x4 LightMatrix;
    /// <summary>x: 1 with a shadow map; y: one texel in map units; z: depth bias; w: normal offset in world units.</summary>
    public Vector4 ShadowParams;
    public uint ShadowTexture;
    public Vector3 FogColor;
    /// <summary>x: start, y: end, z: most fog (0: none).</summary>
    public Vector3 Fog;

    /// <summary>No light in the scene: every surface in its plain colour.</summary>
    public static SceneLighting Unlit(uint whiteTexture) => new()
    {
        Direction = Vector3.UnitY,
        SkyAmbient = Vector3.One,
        GroundAmbient = Vector3.One,
        ShadowTexture = whiteTexture,
    };
}
