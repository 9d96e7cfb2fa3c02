namespace Golf.Platform;

/// <summary>
/// Base of the collision shapes; the collision world defines the shapes, flags and queries in its
/// own part of this class. Declared here because behaviours receive colliders in their trigger
/// callbacks.
/// </summary>
public abstract partial class Collider : Behaviour
{
}
