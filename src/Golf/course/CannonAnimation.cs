using Golf.Platform;

namespace Golf;

/// <summary>A cannon: it takes one ball in, plays its shot for a fixed time, and fires the ball out of the chosen exit.</summary>
public class CannonAnimation : BasePhasingAnimation
{
    public string animatorEnterTriggerParam = "Enter";

    /// <summary>The object whose animator plays the shot.</summary>
    public SceneObject? animatedObject;

    /// <summary>Seconds of game time from entry to release.</summary>
    public float animationDuration;

    public float startTime;
    public bool isAnimating;
    public BallCustomPhysics? currentBall;
    public PhasingExit? exit;

    /// <summary>A second ball while one is inside leaves at once by its own exit.</summary>
    public override void AnimateForExit(BallCustomPhysics ball, PhasingExit chosen)
    {
        if (isAnimating)
        {
            ReleaseAtOnce(ball, chosen);
            return;
        }
        AnimatorOf(animatedObject)?.SetTrigger(animatorEnterTriggerParam);
        startTime = Time.GameTime;
        isAnimating = true;
        currentBall = ball;
        exit = chosen;
        HideBall(ball);
    }

    protected override void Update()
    {
        if (!isAnimating || Time.GameTime - startTime <= animationDuration) return;
        BallCustomPhysics? ball = currentBall;
        PhasingExit? chosen = exit;
        exit = null;
        isAnimating = false;
        currentBall = null;
        if (ball is not null && IsPresent(chosen)) Release(ball, chosen!);
    }
}
