using Golf.Platform;

namespace Golf;

/// <summary>
/// Pictures of clubs by their configured paths. Our content draws no club pictures yet, so a
/// missing one is no error: the icon shows the club type's initial instead.
/// </summary>
public static class ClubArt
{
    private static readonly string[] Initials = ["?", "D", "P", "I", "S", "R"];

    /// <summary>The sprite at the path, or null when the content has none.</summary>
    public static Sprite? Sprite(string path) =>
        !string.IsNullOrEmpty(path) && Resources.Exists(path) ? ResourceCache.Load<Sprite>(path) : null;

    /// <summary>The club type's initial (D, P, I, S, R).</summary>
    public static string Initial(GearModel model) => model.type > 0 && model.type < Initials.Length ? Initials[model.type] : Initials[0];
}
