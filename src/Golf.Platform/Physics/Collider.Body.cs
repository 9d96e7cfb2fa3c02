namespace Golf.Platform;

/// <summary>
/// The body slice of a collider: which engine body carries it in the running step. It sits with
/// the bodies because only the step writes and reads it; the shape itself lives with the queries.
/// </summary>
public abstract partial class Collider
{
    /// <summary>The active body that carries this collider in the step numbered <see cref="StepBodyStep"/>.</summary>
    internal Rigidbody? StepBody;
    internal long StepBodyStep = -1;

    /// <summary>The engine body carrying this collider in the running step, or null (static, or a self-simulated object).</summary>
    internal Rigidbody? BodyInStep(long step) => StepBodyStep == step ? StepBody : null;
}
