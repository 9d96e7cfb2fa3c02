namespace Golf.Platform.Raylib;

/// <summary>What a measured run saw over its measured frames (those after the warm-up).</summary>
public readonly record struct FrameMeasurement(int Frames, double Seconds, long AllocatedBytes)
{
    public double FramesPerSecond => Seconds > 0d ? Frames / Seconds : 0d;

    public double AllocatedBytesPerFrame => Frames > 0 ? (double)AllocatedBytes / Frames : 0d;

    public override string ToString() =>
        FormattableString.Invariant($"measured {Frames} frames: {FramesPerSecond:0.0} frames per second, {AllocatedBytesPerFrame:0.##} bytes allocated per frame");
}
