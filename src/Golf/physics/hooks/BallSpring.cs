using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// A spring that pulls the ball toward a point (on a target object, or in the world) while the
/// stretch is below its break strength and its lifetime lasts. A fast component on the ball, so it
/// runs in simulation time and follows the prediction's state.
/// </summary>
public class BallSpring : FastComponent
{
    /// <summary>The spring's tuning; scenes give it as data.</summary>
    public class SpringParams
    {
        /// <summary>Distance from the anchor at which the spring pulls with no force.</summary>
        public float restDistance;

        /// <summary>Force per unit of stretch.</summary>
        public float strength;

        /// <summary>Above 0: the force at which the spring breaks.</summary>
        public float breakStrength;

        /// <summary>Above 0: seconds of simulation after which the spring ends.</summary>
        public float lifetime;

        public SpringParams Clone() => (SpringParams)MemberwiseClone();
    }

    public BaseCustomPhysics ball = null!;
    public SceneObject? targetObject;

    /// <summary>The anchor: a point in the target's local space, or a world point without a target.</summary>
    public Vector3 relativeLocation;

    public SpringParams springParams = new();

    /// <summary>Attaches a new spring from the ball to the world location p (held by the target when given).</summary>
    public static BallSpring AddSpring(BaseCustomPhysics ball, SceneObject? target, Vector3 p, SpringParams parameters)
    {
        var spring = new BallSpring
        {
            ball = ball,
            targetObject = target,
            relativeLocation = target is not null ? target.Transform.InverseTransformPoint(p) : p,
            springParams = parameters,
        };
        ball.SceneObject.AddFastComponent(spring);
        return spring;
    }

    /// <summary>The ball's spring that has not ended, or null.</summary>
    public static BallSpring? GetSpring(BaseCustomPhysics ball) =>
        ball.SceneObject.GetFastComponent<BallSpring>() is { ShouldBeDestroyed: false } spring ? spring : null;

    public override void Simulate(float deltaTime)
    {
        if (springParams.lifetime > 0f && simulationTime > springParams.lifetime)
        {
            Destroy();
            return;
        }
        Vector3 anchor = EngineObject.IsPresent(targetObject) ? targetObject!.Transform.TransformPoint(relativeLocation) : relativeLocation;
        Vector3 d = anchor - ball.Location;
        float f = (d.Length() - springParams.restDistance) * springParams.strength;
        if (springParams.breakStrength > 0f && f > springParams.breakStrength)
        {
            Destroy();
            return;
        }
        ball.ApplyForce(VectorMath.Normalized(d) * f);
    }
}
