using System.Numerics;

namespace Golf.Tests;

/// <summary>
/// A prediction the test answers by hand: it records every candidate sent to it and calls back only
/// when the test finishes the pending one.
/// </summary>
internal sealed class ScriptedShotPrediction : IShotPrediction
{
    public readonly List<(Vector3 Spot, Vector3 Impulse, int FreeTimeUsers)> sent = [];
    private BallPredictionManager.JobCallback? pending;
    private BallPredictionManager.AsyncJob? pendingJob;
    private BallPredictionManager.Settings? pendingSettings;

    public bool HasPending => pending is not null && pendingJob is { ended: false };

    public BallPredictionManager.AsyncJob Predict(BallPredictionManager.Settings settings, BallPredictionManager.JobCallback callback)
    {
        sent.Add((settings.initialLocation!.location, settings.impulse, FreeTimeManager.Instance?.FreeTimeUsers ?? -1));
        pending = callback;
        pendingSettings = settings;
        return pendingJob = new BallPredictionManager.AsyncJob();
    }

    /// <summary>Ends the pending prediction with the outcome; the user state's counters may be set first.</summary>
    public void Finish(bool success, Vector3 end, Action<BallSimulationUserState>? counters = null)
    {
        BallPredictionManager.JobCallback callback = pending ?? throw new InvalidOperationException("No prediction is pending");
        if (pendingJob!.ended) throw new InvalidOperationException("The pending prediction was cancelled");
        if (pendingSettings!.userState is { } state) counters?.Invoke(state);
        pendingJob.ended = true;
        pending = null;
        callback(success, end);
    }
}
