using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>Keeps its object upright whatever its parents turn: its world rotation is reset every frame.</summary>
public class CancelParentRotation : Behaviour
{
    protected override void Update() => Transform.Rotation = Quaternion.Identity;
}
