using Golf.Platform;

namespace Golf;

/// <summary>The club's resistance to rough ground, set from each shot and read by the rough hook.</summary>
public class BallRoughResistance : Behaviour
{
    public float linearResistance;
    public float angularResitance;
}
