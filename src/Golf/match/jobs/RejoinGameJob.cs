using Com.Quillmoor.Plume.Golf.Messages;

namespace Golf;

/// <summary>Waits for the other client's view of an interrupted match; for now the match goes on at once.</summary>
public class RejoinGameJob : ComposedGameJob
{
    public readonly RejoinMatch rejoin;

    public RejoinGameJob(RejoinMatch rejoin) => this.rejoin = rejoin;
}
