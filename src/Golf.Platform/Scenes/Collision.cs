namespace Golf.Platform;

/// <summary>
/// What a collision callback receives about one solid contact; the collision world fills in its
/// members in its own part of this class.
/// </summary>
public partial class Collision
{
}
