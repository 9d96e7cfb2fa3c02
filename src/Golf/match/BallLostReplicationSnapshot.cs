namespace Golf;

/// <summary>A participant's ball went out of bounds on the client that plays the turn.</summary>
public class BallLostReplicationSnapshot : BaseReplicationSnapshot
{
    public int playerIndex;
}
