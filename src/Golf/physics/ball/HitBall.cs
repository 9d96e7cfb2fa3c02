using Golf.Platform;

namespace Golf;

/// <summary>A marker on ball templates; it has no behaviour.</summary>
public class HitBall : Behaviour
{
}
