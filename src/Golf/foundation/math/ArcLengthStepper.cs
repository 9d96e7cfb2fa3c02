namespace Golf;

/// <summary>
/// Walks a polyline segment by segment and reports where the equal arc-length steps of a given
/// spacing fall: the one rule behind every resampling helper. The first point is the caller's; the
/// last is reached only when it falls exactly on a step.
/// </summary>
internal struct ArcLengthStepper
{
    private readonly float spacing;
    private float travelled; // arc length up to the current segment's start
    private float stepped;   // arc length of the last step
    private float reached;   // arc length up to the current segment's end
    private float length;    // length of the current segment

    public ArcLengthStepper(float spacing)
    {
        if (!(spacing > 0f)) throw new ArgumentOutOfRangeException(nameof(spacing), spacing, "Spacing must be positive.");
        this.spacing = spacing;
    }

    /// <summary>Starts the next segment, of the given length.</summary>
    public void BeginSegment(float segmentLength)
    {
        travelled = reached;
        length = segmentLength;
        reached = travelled + segmentLength;
    }

    /// <summary>The fraction along the current segment of its next step, while one remains.</summary>
    public bool NextStep(out float t)
    {
        if (reached - stepped >= spacing)
        {
            float next = stepped + spacing;
            // A spacing lost in the rounding of a long path would never advance.
            if (next == stepped) throw new InvalidOperationException($"Spacing {spacing} is too small for a path of length {reached}.");
            stepped = next;
            t = (stepped - travelled) / length;
            return true;
        }
        t = 0f;
        return false;
    }
}
