using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The bend of a won chest's flight into one duel slot: its position, and the two handles (in its own
/// space) the flight's middle point takes there.
/// </summary>
public sealed class ChestMiddlePoint : Behaviour
{
    public Vector3 handle1 = new(-120f, 0f, 0f);
    public Vector3 handle2 = new(120f, 0f, 0f);
}
