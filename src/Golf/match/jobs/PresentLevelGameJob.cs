using Golf.Platform;

namespace Golf;

/// <summary>
/// Shows the course before the first turn (and after a rejoin that must place the camera anew): a
/// flight along the level's checkpoint path, else its present animation, else a look at the hole
/// back to the tee; then the HUD appears. A level without a cup or with its presentation switched
/// off is not presented and the HUD is left as it is.
/// </summary>
public class PresentLevelGameJob : ComposedGameJob
{
    /// <summary>How long the HUD takes to come in before the first turn starts, in seconds.</summary>
    public const float ShowUIWait = 0.6f;

    public override void BeginJob()
    {
        base.BeginJob();
        // The turn's own camera permissions give them back.
        if (SceneLookup.Find<CameraManager>() is { } camera)
        {
            camera.IsTransformEnabled = false;
            camera.IsPanEnabled = false;
        }
    }

    protected override IEnumerable<GameJob> Flow()
    {
        if (LevelManager.CurrentLevel is not { presentAnimationEnabled: true } level || level.GetHole() is not { } hole) yield break;
        CameraManager? camera = SceneLookup.Find<CameraManager>();
        var start = (GameState.Instance?.startLocation ?? level.StartLocation)?.Transform.Position ?? hole.Transform.Position;
        if (camera is not null)
        {
            if (level.GetComponentInChildren<CameraCheckpointPath>() is { } path)
            {
                camera.FollowSpline(new SplineFollowArgs
                {
                    path = path,
                    startLocation = start,
                    duration = level.presentAnimationDuration,
                    delay = level.presentAnimationDelay,
                });
            }
            else if (level.GetComponentInChildren<CameraPresentAnimation>() is { args.animator: not null } present)
            {
                camera.PlayAnimator(present.args, start);
            }
            else
            {
                camera.ShowHole(hole.Transform.Position, start);
            }
        }
        yield return new CameraAnimationWait(camera);
        MinigameWindow.Find()?.ShowUI();
        yield return new WaitGameJob(ShowUIWait);
    }
}
