namespace Golf;

/// <summary>The participant on turn on the client that plays it: its turn ended.</summary>
public class EndTurnReplicationSnapshot : BaseReplicationSnapshot;
