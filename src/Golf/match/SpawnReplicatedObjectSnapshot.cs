using System.Numerics;

namespace Golf;

/// <summary>Creates the other client's copy of a replicated object: the template by its number in the shared list, and the placement.</summary>
public class SpawnReplicatedObjectSnapshot : ReplicatedObjectSnapshot
{
    public uint prefabId;
    public Vector3 position;
    public Quaternion rotation;
    public bool overrideTransform;
}
