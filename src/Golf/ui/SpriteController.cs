using Golf.Platform;

namespace Golf;

/// <summary>Shared materials of the match: the stars in the colours of the player on turn.</summary>
public class SpriteController : SceneSingleton<SpriteController>
{
    /// <summary>Stars while the local player is on turn.</summary>
    public Material? playerStarMaterial;

    /// <summary>Stars while the other player is on turn.</summary>
    public Material? opponentStarMaterial;
}
