/*
 * Lets callers read, push, step and move a physics body without knowing its concrete class.
 * Members that act at a point come in pairs, one taking a world-space point and the other an
 * offset.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>What every physics body offers, whichever family steps it.</summary>
public interface IBasePhysics
{
    SceneObject SceneObject { get; }
    /// <summary>
    /// May be null, so callers must handle a body without a collider.
    /// </summary>
    Collider? MyCollider { get; }
    float Speed { get; }
    Vector3 LinearVelocity { get; set; }
    Vector3 Location { get; }
    float Mass { get; }
    float Timestep { get; }
    void Simulate(float deltaTime);
    Vector3 GetVelocityAtLocation(Vector3 worldLocation);
    Vector3 GetVelocityAtOffset(Vector3 offset);
    void ApplyImpulse(Vector3 impulse);
    void ApplyImpulseAtLocation(Vector3 impulse, Vector3 worldLocation);
    void ApplyImpulseAtOffset(Vector3 impulse, Vector3 offset);
    void ApplyForceAtLocation(Vector3 newForce, Vector3 worldLocation);
    void ApplyForce(Vector3 newForce);
    void Teleport(Vector3 newLocation);
    void StopMotion();
}
