namespace Golf.Tests;

/// <summary>A step hook that records the length of every step and can act inside it.</summary>
internal sealed class StepRecorder : Simulated
{
    public List<float> Steps { get; } = [];
    public List<string> Calls { get; } = [];
    public Action<BaseCustomPhysics, BaseCustomPhysics.State, float>? OnStep;

    public override void Simulate(BaseCustomPhysics physics, BaseCustomPhysics.State state, float deltaTime)
    {
        Steps.Add(deltaTime);
        Calls.Add("step");
        OnStep?.Invoke(physics, state, deltaTime);
    }

    public override void OnBeginPrediction() => Calls.Add("begin");

    public override void OnEndPrediction() => Calls.Add("end");
}
