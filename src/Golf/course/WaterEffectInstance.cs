using Golf.Platform;

namespace Golf;

/// <summary>Marks a water surface for <see cref="WaterEffectManager"/>.</summary>
public class WaterEffectInstance : Behaviour
{
}
