namespace Golf.Platform;

/// <summary>
/// Marks a component whose object is moved by a simulation of its own (the game's bodies) rather
/// than by the engine. A <see cref="Rigidbody"/> that touches a collider of such an object reports
/// the contact (begin, stay, end, with contact points) on both sides but does not resolve it: it
/// neither pushes that object nor is pushed by it. The impulse exchange is the callback's to make,
/// through <see cref="Rigidbody.AddForceAtPosition"/> in impulse mode.
/// </summary>
public interface ISelfSimulatedBody
{
}
