using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>An animator set-up a camera animation plays: the trigger to start it, one to cut it short, and the pivot to take.</summary>
public struct AnimatorAnimationArgs
{
    public Animator? animator;
    public string animTrigger;
    public string finishImmediatelyTrigger;
    public Vector3 pivotLocation;
}

public partial class CameraManager
{
    /// <summary>
    /// Triggers an animator and ends when its current state on the first layer has played out; the
    /// clips move the camera through what they animate (a placeholder's pose and weight).
    /// </summary>
    public sealed class AnimatorAnimation : CameraAnimationBase
    {
        public readonly AnimatorAnimationArgs args;

        public AnimatorAnimation(CameraManager camera, AnimatorAnimationArgs args)
        {
            this.args = args;
            camera.CameraPivot = args.pivotLocation;
            if (args.animator is { } animator && EngineObject.IsPresent(animator) && !string.IsNullOrEmpty(args.animTrigger))
                animator.SetTrigger(args.animTrigger);
        }

        public override void Update()
        {
            if (args.animator is not { } animator || !EngineObject.IsPresent(animator) || animator.GetCurrentAnimatorStateInfo(0).NormalizedTime >= 1f) AnimationFinished();
        }

        public override void FinishImmediately()
        {
            base.FinishImmediately();
            if (args.animator is { } animator && EngineObject.IsPresent(animator) && !string.IsNullOrEmpty(args.finishImmediatelyTrigger))
                animator.SetTrigger(args.finishImmediatelyTrigger);
        }
    }
}
