namespace Golf;

/// <summary>
/// Celebrates a ball holed in time: the cup's effect, the hole's camera animation when it has one
/// (the effect then stays), otherwise the effect for exactly its effect time; and the par plaque on
/// both clients, raised once the celebration's camera is already moving.
/// </summary>
public class CelebrateHoleGameJob : ComposedGameJob
{
    public override void BeginJob()
    {
        // The script's first steps run inside the base begin, so the plaque follows the camera's start.
        base.BeginJob();
        GameState.ReplicateGamePar();
        MinigameWindow.Find()?.ShowGamePar();
    }

    protected override IEnumerable<GameJob> Flow()
    {
        if (LevelManager.CurrentLevel?.GetHole() is not { } hole) yield break;
        hole.AddFX();
        if (hole.CelebrationAnimator is { } celebration && SceneLookup.Find<CameraManager>() is { } camera)
        {
            camera.PlayAnimator(celebration.args);
            yield return new CameraAnimationWait(camera);
            yield break;
        }
        // A wait of no time would park for good; an effect without a length goes at once.
        if (hole.holeFX is { effectTime: > 0f } effect) yield return new WaitGameJob(effect.effectTime);
        hole.DestroyFX();
    }
}
