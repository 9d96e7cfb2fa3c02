using Golf.Platform;

namespace Golf;

/// <summary>
/// Changes how hard a ball meets this obstacle: the approach velocity is scaled by
/// <see cref="impactScale"/> and then lengthened by <see cref="impactIncrease"/> along itself.
/// Acts only while the body's affectors are enabled.
/// </summary>
public class SurfaceModifier : Behaviour
{
    public float impactScale = 1f;
    public float impactIncrease;
}
