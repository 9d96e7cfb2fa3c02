namespace Golf;

/// <summary>
/// The end of every shot: waits until no ball can still affect the turn. While balls roll the
/// camera follows the current ball and may be turned but not panned; at the end both come back.
/// </summary>
public class WaitForBallsStopGameJob : GameJob
{
    public override void BeginJob()
    {
        base.BeginJob();
        if (GameState.AreBallsStillMoving && SceneLookup.Find<CameraManager>() is { } camera)
        {
            camera.IsTransformEnabled = true;
            camera.IsPanEnabled = false;
            if (GameState.CurrentBall is { } ball) camera.FollowBall(ball);
        }
        BallWidget.Current?.HidePowerMeter();
    }

    public override void Update()
    {
        if (GameState.AreBallsStillMoving) return;
        isFinished = true;
        if (SceneLookup.Find<CameraManager>() is { } camera)
        {
            camera.IsTransformEnabled = true;
            camera.IsPanEnabled = true;
        }
    }
}
