using Golf.Platform;

namespace Golf;

/// <summary>
/// A share of the wind taken off a ball (the club's, a buff's, a phasing exit's). The ball's wind
/// resistance is the sum of these on its object, clamped to 0..1. One with an owner and turns left
/// counts the owner's turn ends down and removes itself at 0; one without lives until removed.
/// </summary>
public class WindResistance : Behaviour, IPlayerTurnEndHandler
{
    /// <summary>Share of the wind removed; 1 removes all of it.</summary>
    public float resistance;

    /// <summary>Turn ends left before the component removes itself; 0: it stays until removed.</summary>
    public int numTurnsActive;

    /// <summary>The participant whose turn ends count, or null.</summary>
    public PlayerState? owner;

    private BallMovementControl? controller;

    protected override void Awake()
    {
        controller = GetComponent<BallMovementControl>();
        controller?.windResistances.AddUnique(this);
    }

    protected override void OnDestroy() => controller?.windResistances.Remove(this);

    /// <summary>Counts down over the owner's turn ends from now on.</summary>
    public void Init(SceneObject ball, int turnsActive)
    {
        numTurnsActive = turnsActive;
        owner = ball.GetComponent<BallPlayerState>()?.PlayerState;
    }

    /// <summary>At the end of a turn: one turn less for the owner's component, which ends at 0. Yields no job.</summary>
    public IEnumerable<GameJob> OnPlayerTurnEnd(PlayerState player)
    {
        if (owner is null || !ReferenceEquals(player, owner) || numTurnsActive == 0) return [];
        if (--numTurnsActive == 0)
        {
            // Gone from the sum at once: it is destroyed only at the end of the frame.
            resistance = 0f;
            Destroy(this);
        }
        return [];
    }
}
