namespace Golf;

/// <summary>Which steps of a custom body are wrapped in a profiling sample; results never depend on it.</summary>
public enum ProfilingMode
{
    None = 0,
    PredictionOnly = 1,
    RealtimeOnly = 2,
    Always = 3,
}
