namespace Golf;

/// <summary>
/// An untimed wait that the camera's current animation finishes when it ends (also when it is cut
/// short). With no camera or no animation running the wait is finished at once, so a presentation
/// never parks on a move that was never started.
/// </summary>
public sealed class CameraAnimationWait : WaitGameJob
{
    public CameraAnimationWait(CameraManager? camera)
    {
        if (camera?.Animation is { } animation) animation.animationFinished += Finish;
        else Finish();
    }
}
