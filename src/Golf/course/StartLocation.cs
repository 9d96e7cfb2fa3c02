using Golf.Platform;

namespace Golf;

/// <summary>The marker of a course's start: the ball starts at (or just above the ground under) it.</summary>
public class StartLocation : Behaviour
{
}
