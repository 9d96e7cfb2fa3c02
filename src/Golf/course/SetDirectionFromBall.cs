using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Points its object where the ball travels on the ground; a ball without ground motion (at rest,
/// or moving straight up or down) leaves it pointing where the ball last travelled.
/// </summary>
public class SetDirectionFromBall : Behaviour
{
    public BasePhysics? ball;

    protected override void LateUpdate()
    {
        if (ball is null) return;
        Vector3 direction = XZ.Normalize(ball.LinearVelocity);
        if (direction != Vector3.Zero) Transform.Rotation = Quat.LookRotation(direction, Vector3.UnitY);
    }
}
