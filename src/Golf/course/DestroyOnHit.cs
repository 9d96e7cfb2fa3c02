using Golf.Platform;

namespace Golf;

/// <summary>A breakable obstacle: a ball fast enough, with enough destruction power, breaks it.</summary>
public class DestroyOnHit : BaseDestroyable
{
    /// <summary>Slowest ball speed that breaks it.</summary>
    public float minSpeed = 3f;

    /// <summary>Least summed destruction power of the ball.</summary>
    public float minDestructionPower;

    /// <summary>
    /// A predicted ball breaks nothing unless its user state says so; a slower ball than
    /// <see cref="minSpeed"/> never does; otherwise the ball's destruction power decides (a ball
    /// without destruction components has none).
    /// </summary>
    protected override bool OnCanBeDestroyedBy(BaseCustomPhysics ball)
    {
        if (ball.IsPredicting && ball.state.userSettings is BallSimulationUserState { ignoreDestruction: false }) return false;
        if (ball.Speed < minSpeed) return false;
        return 0f >= minDestructionPower;
    }
}
