namespace Golf;

public partial class PlayerState
{
    /// <summary>The club in hand: the one last put there by <see cref="SetCurrentClub"/>, null before the first.</summary>
    public GearModel? CurrentClub { get; internal set; }

    /// <summary>The ground under the ball asks for another club type than the one in hand.</summary>
    public bool TerrainChanged => CurrentClub is { } club && BallMovement is not null && club.type != (int)ClubType;
}
