namespace Golf;

/// <summary>The snapshots every buff object sends to the other client's copy.</summary>
public static class BaseConsumableReplication
{
    /// <summary>The buff belongs to the participant with that index: the copy goes onto that participant's ball.</summary>
    public class BeginActivation : ReplicatedObjectSnapshot
    {
        public int playerId;
    }

    /// <summary>The buff was interrupted: the copy plays the same animator trigger.</summary>
    public class InterruptActivation : ReplicatedObjectSnapshot
    {
        public string trigger = "";
    }

    /// <summary>Registered so both clients agree on the ids; nothing sends it.</summary>
    public class EndActivation : BaseReplicationSnapshot;
}
