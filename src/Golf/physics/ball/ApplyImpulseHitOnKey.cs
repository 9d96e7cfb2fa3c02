using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>A developer aid on a child of a ball: key H pushes the ball at this object's position, in developer mode only.</summary>
public class ApplyImpulseHitOnKey : Behaviour
{
    public Vector3 impulse;

    protected override void Update()
    {
        if (!DeveloperMode.Enabled || !Input.GetKeyDown(Key.H)) return;
        Transform? parent = Transform.Parent;
        parent?.SceneObject.GetComponent<BallCustomPhysics>()?.ApplyImpulseAtLocation(impulse, Transform.Position);
    }
}
