namespace Golf.Platform;

/// <summary>
/// The sky and the air of a scene. A camera that clears its picture paints the sky behind
/// everything: <see cref="zenithColor"/> overhead fading to <see cref="horizonColor"/> at the
/// horizon, and below it the far ground as the fog leaves it. Surfaces fade toward the horizon
/// colour with distance, from <see cref="fogStart"/> to <see cref="fogEnd"/> world units from the
/// camera, where <see cref="fogMax"/> of their colour is fog. The first enabled one is the scene's
/// (<see cref="Main"/>); without one a camera clears to its background colour and nothing fogs.
/// </summary>
public sealed class Atmosphere : Behaviour
{
    private static readonly List<Atmosphere> enabledAtmospheres = new();

    public Color zenithColor = new(0.33f, 0.56f, 0.85f);

    public Color horizonColor = new(0.80f, 0.87f, 0.92f);

    /// <summary>The ground beyond the last drawn terrain, before the fog.</summary>
    public Color groundColor = new(0.30f, 0.50f, 0.25f);

    public float fogStart = 30f;

    public float fogEnd = 150f;

    /// <summary>How much of a surface the fog hides at and beyond <see cref="fogEnd"/> (0..1).</summary>
    public float fogMax = 0.8f;

    public static Atmosphere? Main => enabledAtmospheres.Count > 0 ? enabledAtmospheres[0] : null;

    protected override void OnEnable() => enabledAtmospheres.Add(this);

    protected override void OnDisable() => enabledAtmospheres.Remove(this);

    internal static void ResetRegistry() => enabledAtmospheres.Clear();
}
