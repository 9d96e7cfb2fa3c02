namespace Golf;

/// <summary>A participant's lost ball was put back at its last safe location on the client that plays the turn.</summary>
public class BallRevivedReplicationSnapshot : BaseReplicationSnapshot
{
    public int playerIndex;
}
