using System.Numerics;
using System.Reflection;

namespace Golf;

/// <summary>
/// What the replication installs in the snapshot serializer when its scene object is created: every
/// snapshot class in <see cref="SnapshotLayer"/> and the byte forms of vectors, rotations and GUIDs.
/// </summary>
public static class ReplicationSerialization
{
    /// <summary>The serializer layer of the snapshot classes.</summary>
    public const int SnapshotLayer = 33;

    /// <summary>
    /// Registers every class derived from <see cref="BaseReplicationSnapshot"/> in the given assemblies
    /// (the game's own code when none are given) in the snapshot layer at its id in
    /// <see cref="SnapshotTypeIds"/>, then installs the custom pairs. A snapshot class missing from
    /// that table is refused. Running it again changes no id.
    /// </summary>
    public static void Register(params Assembly[] assemblies)
    {
        QuireSerializer.AddAllSubclassesOf(typeof(BaseReplicationSnapshot), SnapshotLayer, SnapshotTypeIds.FullNames, assemblies);
        QuireSerializer.AddCustomType(WriteVector3, ReadVector3);
        QuireSerializer.AddCustomType(WriteQuaternion, ReadQuaternion);
        QuireSerializer.AddCustomType(static (writer, value) => writer.WriteGuid(value), static reader => reader.ReadGuid());
    }

    private static void WriteVector3(QuireWriter writer, Vector3 value)
    {
        writer.WriteSingle(value.X);
        writer.WriteSingle(value.Y);
        writer.WriteSingle(value.Z);
    }

    private static Vector3 ReadVector3(QuireReader reader) =>
        new(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());

    private static void WriteQuaternion(QuireWriter writer, Quaternion value)
    {
        writer.WriteSingle(value.X);
        writer.WriteSingle(value.Y);
        writer.WriteSingle(value.Z);
        writer.WriteSingle(value.W);
    }

    private static Quaternion ReadQuaternion(QuireReader reader) =>
        new(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
}
