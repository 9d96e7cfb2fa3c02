using Golf.Platform;

namespace Golf;

/// <summary>An animator set-up the match flow hands to the camera (a hole's celebration, a level's presentation).</summary>
public class BaseCameraAnimator : Behaviour
{
    public AnimatorAnimationArgs args;
}
