using Golf.Platform;

namespace Golf;

/// <summary>Added to the player's shot power bonus while the ball carries it.</summary>
public class BallClubPowerModifier : Behaviour
{
    public float multiplier = 1f;
}
