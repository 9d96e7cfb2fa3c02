using Golf.Platform;

namespace Golf;

/// <summary>A marker on an obstacle: contacts with it are never amplified.</summary>
public class BounceAmplifierIgnore : Behaviour
{
}
