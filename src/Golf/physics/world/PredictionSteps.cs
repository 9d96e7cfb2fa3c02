using System.Numerics;

namespace Golf;

/// <summary>The recorded path of one ball in a full prediction.</summary>
public sealed class PredictionSteps
{
    /// <summary>Unit direction of the previous recorded step (bounce marking compares against it).</summary>
    public Vector3 lastVelocity;

    public readonly FastArray<PredictionStep> steps = new(200);

    public bool LastStepBounce => steps.count > 0 && steps.array[steps.count - 1].bounce;

    public void Reset()
    {
        steps.Clear();
        lastVelocity = Vector3.Zero;
    }
}
