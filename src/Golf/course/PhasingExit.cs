using Golf.Platform;

namespace Golf;

/// <summary>One way out of a phasing object: its place and forward axis, its relative chance and its launch speed.</summary>
public class PhasingExit : Behaviour
{
    /// <summary>Relative chance of this exit among the phasing object's active exits.</summary>
    public float weight = 1f;

    /// <summary>The launch speed when the phasing does not keep the ball's own.</summary>
    public float hitPower = 1f;
}
