using Golf.Platform;

namespace Golf;

/// <summary>Marks a ball for a jump shot: the shot input takes this power as the shot's maximum and tilts the shot upward.</summary>
public class BallJumpBuff : Behaviour
{
    public float jumpPower;
}
