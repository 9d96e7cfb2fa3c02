using Golf.Platform;

namespace Golf;

// The game steps its own bodies: engine bodies (the carriers of moving obstacles) report their
// contacts with a custom body but leave the impulse exchange to the game's carrier callbacks.
public abstract partial class BaseCustomPhysics : ISelfSimulatedBody
{
}
