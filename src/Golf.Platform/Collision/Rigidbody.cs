namespace Golf.Platform;

/// <summary>
/// A body that moves its object under physics. Colliders on its object and on child objects belong
/// to it (<see cref="Collider.AttachedRigidbody"/>), and query hits report it. The dynamics live in
/// the rigid-body step.
/// </summary>
public sealed partial class Rigidbody : Component
{
}
