using Golf.Platform;

namespace Golf;

/// <summary>
/// A chicken coop: each animated exit has its own way out (an animator exit id and a duration); a
/// ball bound for an exit without one, or arriving while another is inside, leaves at once.
/// </summary>
public class ChickenCoopAnimation : BasePhasingAnimation
{
    /// <summary>The animation of one exit.</summary>
    public class ExitAnim
    {
        public PhasingExit? exit;

        /// <summary>The value given to the animator's exit parameter.</summary>
        public int id;

        /// <summary>Seconds of game time from entry to release.</summary>
        public float duration;
    }

    public List<ExitAnim> exitAnims = new();
    public string animatorExitIdParam = "ExitId";
    public string animatorExitTriggerParam = "Exit";
    public string animatorEnterTriggerParam = "Enter";

    /// <summary>The object whose animator plays the way in and out.</summary>
    public SceneObject? animatedObject;

    public float startTime;

    /// <summary>The running animation's entry; null when idle.</summary>
    public ExitAnim? currentExitAnim;
    public BallCustomPhysics? currentBall;

    public override void AnimateForExit(BallCustomPhysics ball, PhasingExit chosen)
    {
        if (currentExitAnim is not null)
        {
            ReleaseAtOnce(ball, chosen);
            return;
        }
        ExitAnim? entry = exitAnims.Find(e => ReferenceEquals(e.exit, chosen));
        if (entry is null)
        {
            ReleaseAtOnce(ball, chosen);
            return;
        }
        if (AnimatorOf(animatedObject) is { } animator)
        {
            animator.SetTrigger(animatorEnterTriggerParam);
            animator.SetInteger(animatorExitIdParam, entry.id);
            animator.SetTrigger(animatorExitTriggerParam);
        }
        startTime = Time.GameTime;
        currentExitAnim = entry;
        currentBall = ball;
        HideBall(ball);
    }

    protected override void Update()
    {
        if (currentExitAnim is not { } running || Time.GameTime - startTime <= running.duration) return;
        BallCustomPhysics? ball = currentBall;
        currentExitAnim = null;
        currentBall = null;
        if (ball is not null && IsPresent(running.exit)) Release(ball, running.exit!);
    }
}
