using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The base of every physics body, the game's own custom bodies and the wrappers of engine rigid
/// bodies alike: the interface that solvers, course elements, the ball controller and prediction use
/// without knowing the family. Every body is registered in the fast components' static set, so the
/// body of any object is found with <c>GetFastComponentBehaviour&lt;BasePhysics&gt;()</c>. An offset is a world-space vector from the body's centre
/// (<see cref="Location"/>); a world location is a point. The base answers with a body that does
/// nothing: zero velocities, restitution 0, impulses and forces ignored.
/// </summary>
/// <remarks>
/// Each frame, while enabled, the body runs <see cref="BeginUpdate"/>, <see cref="MainUpdate"/> and
/// <see cref="EndUpdate"/> in that order.
/// </remarks>
public abstract class BasePhysics : FastComponentBehaviour<BasePhysics>, IBasePhysics
{
    /// <summary>The body's per-step environment effect, owned by the body and rebuilt every step.</summary>
    public readonly EnvironmentEffect environmentEffect = new();

    /// <summary>Backing value of <see cref="Mass"/>; the families decide what the property means.</summary>
    public float mass;

    /// <summary>The collider on the body's own object, looked up once at creation.</summary>
    public Collider? MyCollider { get; private set; }

    public virtual float Timestep => 1f;

    public virtual float Mass
    {
        get => mass;
        set => mass = value;
    }

    public virtual float Restitution => 0f;
    public virtual float StaticFriction => 0f;
    public virtual float DynamicFriction => 0f;
    public virtual float Speed => 0f;
    public virtual bool IsPredicting => false;
    public virtual Vector3 Location => Vector3.Zero;

    public virtual Vector3 LinearVelocity
    {
        get => Vector3.Zero;
        set { }
    }

    public virtual Vector3 AngularVelocity
    {
        get => Vector3.Zero;
        set { }
    }

    /// <summary>Creation hook; families extend it and call it first.</summary>
    protected override void Awake()
    {
        base.Awake();
        MyCollider = GetComponent<Collider>();
    }

    protected sealed override void Update()
    {
        BeginUpdate();
        MainUpdate();
        EndUpdate();
    }

    public virtual void BeginUpdate() { }
    public virtual void MainUpdate() { }
    public virtual void EndUpdate() { }
    public virtual void Simulate(float deltaTime) { }
    public virtual Vector3 GetVelocityAtLocation(Vector3 worldLocation) => Vector3.Zero;
    public virtual Vector3 GetVelocityAtOffset(Vector3 offset) => Vector3.Zero;
    public virtual void ApplyImpulse(Vector3 impulse) { }
    public virtual void ApplyImpulseAtLocation(Vector3 impulse, Vector3 worldLocation) { }
    public virtual void ApplyImpulseAtOffset(Vector3 impulse, Vector3 offset) { }
    public virtual void ApplyForceAtLocation(Vector3 newForce, Vector3 worldLocation) { }
    public virtual void ApplyForce(Vector3 newForce) { }
    public virtual void Teleport(Vector3 newLocation) { }
    public virtual void StopMotion() { }

    /// <summary>v scaled by the inverse inertia in world space; the base leaves it unchanged.</summary>
    public virtual Vector3 ScaleByInvInertia(Vector3 v) => v;
}
