using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>Turns its object (a floater's line) to look at a target, with world up.</summary>
#pragma warning disable IDE1006 // scene data names the type so
public class waterFloater_tracker : Behaviour
#pragma warning restore IDE1006
{
    public SceneObject? LineTarget;
    public Vector3 targetDir;

    protected override void Update()
    {
        if (LineTarget is null) return;
        targetDir = LineTarget.Transform.Position - Transform.Position;
        if (targetDir.LengthSquared() > 0f) Transform.Rotation = Quat.LookRotation(targetDir, Vector3.UnitY);
    }
}
