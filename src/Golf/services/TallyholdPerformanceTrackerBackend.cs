using System.Text;
using System.Text.Json;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Collects events into batches for the game server (<see cref="PerfTestJson"/>: per event its id,
/// its parameters as one JSON object of strings, and the real seconds since start-up). A batch goes
/// out at <see cref="BATCH_SIZE"/> events, on the first frame more than five real seconds after the
/// last send, when the application loses focus or pauses, and when it quits — each time only while
/// connected. While not connected it waits, holding at most <see cref="MaxHeldEvents"/> (the oldest
/// are dropped, with their count logged). Game thread only.
/// </summary>
public sealed class TallyholdPerformanceTrackerBackend : SceneSingleton<TallyholdPerformanceTrackerBackend>, PerformanceTracker.IPerformanceTrackerBackend
{
    public const int BATCH_SIZE = 10;

    /// <summary>Events held while the connection is down; past it the oldest go.</summary>
    public const int MaxHeldEvents = 500;

    /// <summary>Real seconds after the last send when a waiting batch goes out.</summary>
    public const float SendInterval = 5f;

    public PerfTestJson batch = new();

    /// <summary>Real seconds since start-up of the last batch sent.</summary>
    public float lastTime;

    private bool hadFocus = true;

    string PerformanceTracker.IPerformanceTrackerBackend.Name => nameof(TallyholdPerformanceTrackerBackend);

    public bool IsReady => true;

    public void Init(Action onReady) { }

    public void SendEvent(string eventId, List<PerformanceTracker.EventParam> parameters)
    {
        batch.Datas.Add(ToJson(parameters));
        batch.Subjects.Add(eventId);
        batch.SinceStart.Add(Time.RealtimeSinceStartup);
        if (batch.Datas.Count > MaxHeldEvents)
        {
            int dropped = batch.Datas.Count - MaxHeldEvents;
            for (int i = 0; i < dropped; i++)
            {
                batch.Datas.RemoveAt(0);
                batch.Subjects.RemoveAt(0);
                batch.SinceStart.RemoveAt(0);
            }
            Log.Warning($"{nameof(TallyholdPerformanceTrackerBackend)}: {dropped} performance event(s) dropped while the server is not connected");
        }
        if (batch.Datas.Count >= BATCH_SIZE) SendBatch();
    }

    /// <summary>Sends the waiting batch when there is one and the connection is up; otherwise it stays.</summary>
    public void SendBatch()
    {
        if (batch.Datas.Count == 0) return;
        if (ConnectionHandler.instance is not { } handler || handler.GetState() != CarafeClient.State.CONNECTED) return;
        lastTime = Time.RealtimeSinceStartup;
        handler.SendRequest<PerfTestJsonResp>(batch, static _ => { });
        batch = new PerfTestJson();
    }

    protected override void Update()
    {
        bool focus = Input.HasFocus;
        if (hadFocus && !focus) SendBatch();
        hadFocus = focus;
        if (batch.Datas.Count > 0 && Time.RealtimeSinceStartup - lastTime > SendInterval) SendBatch();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SendBatch();
    }

    protected override void OnApplicationQuit() => SendBatch();

    /// <summary>The parameters as one compact JSON object, keys in order, every value a string.</summary>
    public static string ToJson(List<PerformanceTracker.EventParam> parameters)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (PerformanceTracker.EventParam p in parameters) writer.WriteString(p.id, p.val);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
