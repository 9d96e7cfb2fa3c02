using System.Numerics;
using Com.Quillmoor.Plume.Golf.Messages;

namespace Golf;

public static partial class U
{
    /// <summary>A new protocol <see cref="Vec3"/> holding the vector's components.</summary>
    public static Vec3 ToMsg(Vector3 vec) => new() { X = vec.X, Y = vec.Y, Z = vec.Z };

    /// <summary>The vector of a protocol <see cref="Vec3"/>; an absent message is an <see cref="ArgumentNullException"/>.</summary>
    public static Vector3 FromMsg(Vec3 vec)
    {
        ArgumentNullException.ThrowIfNull(vec);
        return new Vector3(vec.X, vec.Y, vec.Z);
    }
}
