namespace Golf;

/// <summary>The acting player's ball picker opened: the ball level marked and the player's ball stock.</summary>
public class OpenBallPickerWindowSnapshot : BaseReplicationSnapshot
{
    public int selectedBallLvlId;
    public OpponentBallsSnapshot opponentBalls = new();
}

/// <summary>A ball was marked in the acting player's picker.</summary>
public class SelectBallInPickerSnapshot : BaseReplicationSnapshot
{
    public int selectedBallLvlId;
}

/// <summary>The acting player confirmed the marked ball.</summary>
public class CloseBallPickerWindowSnapshot : BaseReplicationSnapshot;

/// <summary>The acting player's choice ended without a confirmation (the time ran out).</summary>
public class CloseBallPickerImmediatelySnapshot : BaseReplicationSnapshot;

/// <summary>An end-of-turn callout showed for the club of the ball's place; the watcher picks its kind from its own state.</summary>
public class TerrainCalloutReplicationSnapshot : BaseReplicationSnapshot
{
    public int clubType;
}
