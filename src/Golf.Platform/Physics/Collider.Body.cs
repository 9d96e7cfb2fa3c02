namespace Golf.Platform;

public abstract partial class Collider
{
    /// <summary>The active body that carries this collider in the step numbered <see cref="StepBodyStep"/>.</summary>
    internal Rigidbody? StepBody;
    internal long StepBodyStep = -1;

    /// <summary>The engine body carrying this collider in the running step, or null (static, or a self-simulated object).</summary>
    internal Rigidbody? BodyInStep(long step) => StepBodyStep == step ? StepBody : null;
}
