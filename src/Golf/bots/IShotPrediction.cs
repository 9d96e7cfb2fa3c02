namespace Golf;

/// <summary>
/// Where the bot's search sends its candidates: the full ball prediction in the game, a scripted
/// one in tests. The callback is called once when the prediction ends by itself, never after a
/// cancel, and never from inside <see cref="Predict"/>.
/// </summary>
public interface IShotPrediction
{
    BallPredictionManager.AsyncJob Predict(BallPredictionManager.Settings settings, BallPredictionManager.JobCallback callback);
}

/// <summary>The real fixed-step prediction of the loaded world, sliced across frames by the prediction manager.</summary>
public sealed class FullShotPrediction : IShotPrediction
{
    public static readonly FullShotPrediction Shared = new();

    public BallPredictionManager.AsyncJob Predict(BallPredictionManager.Settings settings, BallPredictionManager.JobCallback callback) =>
        BallPredictionManager.GetAsync(settings, callback);
}
