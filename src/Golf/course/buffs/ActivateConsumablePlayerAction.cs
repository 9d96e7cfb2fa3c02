using Golf.Platform;

namespace Golf;

/// <summary>
/// The player's pick of a buff: creates the buff object on the ball (mirrored to the other client),
/// binds it to the player there too, and runs the buff's activation. It does not end the turn.
/// </summary>
public sealed class ActivateConsumablePlayerAction : PlayerAction
{
    public readonly Template consumableTemplate;

    /// <summary>The created buff object, null until the flow has run.</summary>
    public SceneObject? consumableInstance;

    public ActivateConsumablePlayerAction(PlayerState player, Template consumableTemplate) : base(player) =>
        this.consumableTemplate = consumableTemplate;

    protected override IEnumerable<GameJob> Flow()
    {
        if (Player.Ball is not { } ball || !EngineObject.IsPresent(ball))
        {
            Log.Error("ActivateConsumablePlayerAction: " + Player.displayName + " has no ball for " + consumableTemplate.Name);
            yield break;
        }
        SceneObject instance = Replication.ReplicatedInstantiate(consumableTemplate, ball.Transform.Position, ball.Transform.Rotation, Replication.OwnershipRequirement.Full);
        consumableInstance = instance;
        if (instance.GetComponent<BaseConsumable>() is not { } consumable)
        {
            Log.Error("ActivateConsumablePlayerAction: template " + consumableTemplate.Name + " has no buff");
            yield break;
        }
        consumable.AttachTo(ball);
        consumable.Replicator?.Replicate(new BaseConsumableReplication.BeginActivation { playerId = Player.Index });
        foreach (GameJob job in consumable.Activate(Player)) yield return job;
    }

    protected override void OnInterrupted()
    {
        base.OnInterrupted();
        if (EngineObject.IsPresent(consumableInstance) && consumableInstance!.GetComponent<BaseConsumable>() is { } consumable)
            consumable.InterruptActivation(false);
    }
}
