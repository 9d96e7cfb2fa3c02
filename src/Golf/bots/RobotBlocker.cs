using Golf.Platform;

namespace Golf;

/// <summary>
/// Marks a collider's object as ground the bot's distance graph never stands on (walls' tops,
/// out-of-bounds ground). The marker removes itself once its level starts: the graph is built by then
/// (a graph built on the spot builds in its own start, the same frame), and the object and its collider remain.
/// </summary>
public class RobotBlocker : Behaviour
{
    protected override void Start() => Destroy(this);
}
