namespace Golf.Platform.Raylib;

/// <summary>What a measured run saw over its measured frames: those after the first WarmUpFrames, which are left out.</summary>
public readonly record struct FrameMeasurement(int Frames, double Seconds, long AllocatedBytes, int WarmUpFrames)
{
    public double FramesPerSecond => Seconds > 0d ? Frames / Seconds : 0d;

    public double AllocatedBytesPerFrame => Frames > 0 ? (double)AllocatedBytes / Frames : 0d;

    public override string ToString() => Frames == 0
        ? FormattableString.Invariant($"nothing measured: the run ended within the first {WarmUpFrames} frames, which are left out as warm-up")
        : FormattableString.Invariant($"measured {Frames} frames (the first {WarmUpFrames} left out as warm-up): {FramesPerSecond:0.0} frames per second, {AllocatedBytesPerFrame:0.##} bytes allocated per frame");
}
