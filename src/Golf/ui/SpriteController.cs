using Golf.Platform;

namespace Golf;

/// <summary>
/// The registry of shared sprites and materials: currency and chest icons, bars, backgrounds, the
/// rarity looks of clubs, the stars in the colours of the player on turn and the score plaques of a
/// hole. Lives on a scene object of the first scene; reached through the global manager.
/// </summary>
public class SpriteController : SceneSingleton<SpriteController>
{
    /// <summary>Lowest and highest strokes relative to par that have a plaque of their own.</summary>
    public const int LowestPar = -6;
    public const int HighestPar = 3;

    public Sprite? defaultAvatar;
    public Sprite? scIcon;
    public Sprite? hcIcon;
    public Sprite? biggerHcIcon;
    public Sprite? biggerScIcon;
    public Sprite? readyChestFree;
    public Sprite? inProgressChestRound;
    public Sprite? noChestFreeOrRound;
    public Sprite? maxLevelBar;
    public Sprite? normalBar;
    public Sprite? upgradeBar;
    public Sprite? lockedBackground;
    public Sprite? background;
    public Material? greyScaleMaterial;
    public List<RarityDesc> rarities = new();

    /// <summary>Stars while the local player is on turn.</summary>
    public Material? playerStarMaterial;

    /// <summary>Stars while the other player is on turn.</summary>
    public Material? opponentStarMaterial;

    public List<GameParDesc> gamePars = new();
    public Sprite? holeInOneSprite;

    /// <summary>The look of one club rarity.</summary>
    public sealed class RarityDesc
    {
        public EGearRarity rarity;
        public Sprite? bar;
        public Sprite? levelIcon;
        public Color outlineColor = Color.White;
        public Material? material;
    }

    /// <summary>The plaque of a score relative to par.</summary>
    public sealed class GameParDesc
    {
        public int par;
        public Sprite? icon;
    }

    public RarityDesc? GetRarity(EGearRarity id)
    {
        foreach (RarityDesc desc in rarities)
            if (desc.rarity == id) return desc;
        return null;
    }

    public GameParDesc? GetParDesc(int par)
    {
        foreach (GameParDesc desc in gamePars)
            if (desc.par == par) return desc;
        return null;
    }

    /// <summary>The plaque of a hole played in turns strokes: the hole-in-one for 0, else that of turns - par held to -6..3.</summary>
    public Sprite? GetPlaque(int turns, int par)
    {
        if (turns == 0) return holeInOneSprite;
        int d = Math.Clamp(turns - par, LowestPar, HighestPar);
        if (GetParDesc(d) is { } desc) return desc.icon;
        DebugDraw.LogError($"No score plaque for {d} against par", 0, 5f);
        return null;
    }
}
