using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>The marker of a course's start: the ball starts on the ground just under it.</summary>
public class StartLocation : Behaviour
{
    /// <summary>How far below the marker the ground is looked for.</summary>
    public const float GroundSearchDistance = 1f;

    /// <summary>
    /// Where a ball of that radius rests at the start: on the first ground of the default layer
    /// within one unit straight below the marker, lifted by the radius and 0.01; the marker itself
    /// when there is no ground there.
    /// </summary>
    public Vector3 FindRestingSpawnLocation(float radius)
    {
        Vector3 marker = Transform.Position;
        if (Physics.Raycast(marker, -Vector3.UnitY, out RaycastHit hit, GroundSearchDistance, CollisionLayerManager.GetMask(0)))
            return hit.Point + Vector3.UnitY * (radius + 0.01f);
        return marker;
    }
}
