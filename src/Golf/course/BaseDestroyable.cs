using Golf.Platform;

namespace Golf;

/// <summary>The base of obstacles that a ball can break.</summary>
public abstract class BaseDestroyable : Behaviour
{
    /// <summary>Whether this ball breaks the obstacle now.</summary>
    public bool CanBeDestroyedBy(BaseCustomPhysics ball) => OnCanBeDestroyedBy(ball);

    protected virtual bool OnCanBeDestroyedBy(BaseCustomPhysics ball) => false;
}
