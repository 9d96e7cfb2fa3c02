using Golf.Platform;

namespace Golf;

/// <summary>
/// One participant of a match: the local human, the mirrored remote player or a bot. For now what
/// the course and the physics read of it; the match flow grows it.
/// </summary>
public class PlayerState
{
    /// <summary>0 or 1: the order of play and the position in the match's player list.</summary>
    public int Index;

    /// <summary>The participant's turns arrive as snapshots from the other client.</summary>
    public bool isReplicant;

    /// <summary>Has bot parameters.</summary>
    public bool isRobot;

    public PlayerState(int index) => Index = index;

    /// <summary>The ball's scene object, or null.</summary>
    public SceneObject? Ball { get; set; }

    /// <summary>The ball's body, or null.</summary>
    public BallCustomPhysics? BallPhysics => Ball is { } ball && EngineObject.IsPresent(ball) ? ball.GetComponent<BallCustomPhysics>() : null;

    public bool IsRobot => isRobot;

    public bool IsReplicant => isReplicant;

    /// <summary>Not mirrored: the local human, or a bot simulated on this client. Only such a participant's ball is simulated here.</summary>
    public bool IsLocalPlayer => !isReplicant;
}
