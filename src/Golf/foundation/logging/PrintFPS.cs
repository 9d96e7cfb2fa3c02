using System.Text;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Samples the frame time and, every <see cref="debugLogInterval"/> frames, summarises the samples
/// in <see cref="Text"/> as frames per second (mean, best, worst) and the variance of the frame times
/// in milliseconds. Nothing shows or logs the text; it allocates nothing per frame.
/// </summary>
public class PrintFPS : Behaviour
{
    private const string Head = "FPS ";

    /// <summary>Frames between summaries (a scene may set it).</summary>
    public int debugLogInterval = 60;

    /// <summary>Whole milliseconds of each frame since the last summary.</summary>
    public readonly FastArray<float> frameTimes = new(100);

    private readonly StringBuilder text = new(Head, 80);
    private double lastFrameAt;

    /// <summary>The latest summary ("FPS " until the first).</summary>
    public string Text => text.ToString();

    protected override void Start()
    {
        text.Clear().Append(Head);
        lastFrameAt = Time.RealtimeSinceStartupAsDouble;
    }

    protected override void Update()
    {
        double now = Time.RealtimeSinceStartupAsDouble;
        frameTimes.Add(MathF.Floor((float)((now - lastFrameAt) * 1000d)));
        lastFrameAt = now;
        if (debugLogInterval > 0 && Time.FrameCount % debugLogInterval == 0) Summarise();
    }

    private void Summarise()
    {
        int n = frameTimes.count;
        if (n == 0) return;
        float sum = 0f, best = float.MaxValue, worst = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            float ms = frameTimes.array[i];
            sum += ms;
            best = MathF.Min(best, ms);
            worst = MathF.Max(worst, ms);
        }
        float mean = sum / n;
        float variance = 0f;
        for (int i = 0; i < n; i++)
        {
            float d = frameTimes.array[i] - mean;
            variance += d * d;
        }
        variance /= n;
        text.Clear().Append(Head).Append(1000f / mean)
            .Append(" (best ").Append(1000f / best)
            .Append(", worst ").Append(1000f / worst)
            .Append(", var ").Append(variance).Append(')');
        frameTimes.Clear();
    }
}
