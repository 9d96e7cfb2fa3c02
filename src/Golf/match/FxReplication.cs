using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// One-shot effects of ball contacts shown on both clients: made here at once and named to the
/// other client by their place in the replicated templates. Its handler needs a
/// <see cref="GlobalReplicationHandler"/> on the same object.
/// </summary>
public class FxReplication : Behaviour
{
    /// <summary>An effect made on the other client: which template, where and how turned.</summary>
    public class BallMotionFxRep : BaseReplicationSnapshot
    {
        public Vector3 loc;
        public Quaternion rot;
        public uint prefabId;

        public override bool CanBeSkipped => true;
    }

    /// <summary>
    /// Makes the effect here and queues its snapshot (full ownership required). A template the
    /// replicated list does not hold is shown here only, with the error logged.
    /// </summary>
    public static SceneObject ReplicateBallMotionFx(Template template, Vector3 location, Quaternion rotation)
    {
        SceneObject effect = template.Instantiate(location, rotation);
        if (!Replication.IsReplicationEnabled || !Replication.HasFullOwnership || SceneLookup.Find<Replication>() is not { } replication) return effect;
        try
        {
            uint id = replication.GetReplicatedPrefabId(template);
            Replication.Replicate(new BallMotionFxRep { loc = location, rot = rotation, prefabId = id }, Replication.OwnershipRequirement.Full);
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
        }
        return effect;
    }

    /// <summary>The other client's effect, made here as a plain local object.</summary>
    [ReplicationSnapshotHandler]
    public void HandleBallFx(BallMotionFxRep snapshot)
    {
        if (SceneLookup.Find<Replication>() is not { } replication) return;
        Template? template;
        try
        {
            template = replication.GetPrefabById(snapshot.prefabId);
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            return;
        }
        if (template is null)
        {
            DebugDraw.LogErrorFormat("(BallFxRep) Prefab with id {0} not replicated", 0, 30f, snapshot.prefabId);
            return;
        }
        template.Instantiate(snapshot.loc, snapshot.rot);
    }
}
