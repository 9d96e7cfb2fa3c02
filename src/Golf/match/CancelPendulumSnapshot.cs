namespace Golf;

/// <summary>The shooter backed out of the pendulum phase: the watcher hides the meter, cancels its pendulum and lets time run.</summary>
public class CancelPendulumSnapshot : BaseReplicationSnapshot;
