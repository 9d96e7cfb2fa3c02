namespace Golf;

/// <summary>The participant on turn on the client that plays it: its turn began.</summary>
public class BeginTurnReplicationSnapshot : BaseReplicationSnapshot;
