namespace Golf.Platform;

/// <summary>
/// A directional light shining along its object's forward axis (+z). The first enabled light is
/// the scene's light (<see cref="Main"/>): surfaces get an ambient light, <see cref="ambient"/> from
/// above blending to <see cref="groundAmbient"/> from below, plus <see cref="color"/> x
/// <see cref="intensity"/> by how squarely they face it, unless something nearer the light stands in
/// the way (<see cref="shadows"/>). Without a light, surfaces show their plain colours.
/// </summary>
public sealed class Light : Behaviour
{
    private static readonly List<Light> enabledLights = new();

    public Color color = Color.White;

    public float intensity = 1f;

    /// <summary>The light every surface receives whatever way it faces.</summary>
    public Color ambient = new(0.35f, 0.35f, 0.4f);

    /// <summary>The ambient light reaching faces that look down (light thrown back by the ground).</summary>
    public Color groundAmbient = new(0.25f, 0.25f, 0.22f);

    /// <summary>Whether renderers that cast shadows block this light from what lies behind them.</summary>
    public bool shadows = true;

    /// <summary>The first enabled light on an active object, or null.</summary>
    public static Light? Main => enabledLights.Count > 0 ? enabledLights[0] : null;

    protected override void OnEnable() => enabledLights.Add(this);

    protected override void OnDisable() => enabledLights.Remove(this);

    /// <summary>Forgets every light of a previous run (the runtime restarts without disabling them).</summary>
    internal static void ResetRegistry() => enabledLights.Clear();
}
