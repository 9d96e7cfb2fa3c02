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

        /// <summary>Takes every value of other.</summary>
        public void CopyFrom(SpringParams other)
        {
            ArgumentNullException.ThrowIfNull(other);
            restDistance = other.restDistance;
            strength = other.strength;
            breakStrength = other.breakStrength;
            lifetime = other.lifetime;
        }
    }

    /// <summary>How many dropped springs are kept for reuse.</summary>
    public const int MaxSpare = 16;

    // Springs made from a template, dropped by their set and kept for the next one: a predicted ball
    // entering the cup's pull gets a spring in every prediction that passes it.
    private static readonly FastArray<BallSpring> Spare = new(MaxSpare);

    // Set on springs made from a template: they own their parameters, so they may be reused.
    private bool reusable;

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

    /// <summary>
    /// Attaches a spring with template's values (its strength scaled by strengthScale) from the ball
    /// to the world location p (held by the target when given); the template stays as it is. The
    /// spring is a dropped one reused when there is one, so this allocates nothing in steady play.
    /// </summary>
    public static BallSpring AddSpring(BaseCustomPhysics ball, SceneObject? target, Vector3 p, SpringParams template, float strengthScale)
    {
        ArgumentNullException.ThrowIfNull(template);
        BallSpring spring = Spare.count > 0 ? Spare.array[--Spare.count] : new BallSpring { reusable = true };
        Spare.array[Spare.count] = null!;
        spring.isDestoyed = false;
        spring.simulationTime = 0f;
        spring.ball = ball;
        spring.targetObject = target;
        spring.relativeLocation = target is not null ? target.Transform.InverseTransformPoint(p) : p;
        spring.springParams.CopyFrom(template);
        spring.springParams.strength *= strengthScale;
        ball.SceneObject.AddFastComponent(spring);
        return spring;
    }

    /// <summary>Forgets the kept springs (tests start from none).</summary>
    internal static void ForgetSpares()
    {
        Array.Clear(Spare.array, 0, Spare.count);
        Spare.Clear();
    }

    protected internal override void OnDropped()
    {
        if (!reusable || Spare.count >= MaxSpare) return;
        ball = null!;
        targetObject = null;
        owner = null!;
        Spare.Add(this);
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
