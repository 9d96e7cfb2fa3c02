using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// A duel for the buff tests: the course rig, the atlas with the content's buff templates (also the
/// shared template list), both players' balls with the ball's animator, and each player's buffs.
/// </summary>
internal sealed class BuffRig
{
    public readonly ElementRig rig = new();
    public readonly ConsumablesAtlas atlas;
    public readonly BallMovementControl first;
    public readonly BallMovementControl second;

    public BuffRig(long localPlayerId = 5)
    {
        atlas = rig.Game.SceneObject.AddComponent<ConsumablesAtlas>();
        atlas.wreckingBall = Resources.Load<Template>("templates/WreckingBall");
        atlas.jump = Resources.Load<Template>("templates/Jump");
        atlas.walker = Resources.Load<Template>("templates/Walker");
        atlas.windproof = Resources.Load<Template>("templates/Windproof");
        rig.balls.replication.replicatedPrefabs = [atlas.wreckingBall, atlas.jump, atlas.walker, atlas.windproof];
        Replication.LocalPlayerId = localPlayerId;
        first = Ball(0, new Vector3(0f, 0f, 0f));
        second = Ball(1, new Vector3(0f, 0f, 5f));
        foreach (PlayerState player in rig.Game.playerStates)
            player.ConsumablesInventory.Init(new BallLevelModel { id = 3, walkerNum = 1, windproofNum = 1, destroyerNum = 2, jumpNum = 1, guidelineNum = 1 });
    }

    private BallMovementControl Ball(int player, Vector3 position)
    {
        BallMovementControl ball = rig.Ball(position, player: player, objectId: 100 + player, name: "ball " + player);
        ball.SceneObject.AddComponent<Animator>().controller = Resources.Load<AnimatorController>("Anim/BallJump");
        return ball;
    }

    public GameState Game => rig.Game;

    public GlobalEvents Events => rig.events;

    public PlayerState Player(int index) => rig.Player(index);

    /// <summary>This client runs the player's turn and owns it.</summary>
    public void OwnTurn(int player)
    {
        Game.BeginPlayerTurn(player);
        Replication.HasFullOwnership = true;
    }

    /// <summary>This client watches the other player's turn: that player is mirrored, nothing is owned.</summary>
    public void WatchTurn(int player)
    {
        Player(player).isReplicant = true;
        Game.localPlayerIndex = 1 - player;
        Replication.HasFullOwnership = false;
        Game.BeginPlayerTurn(player);
    }

    /// <summary>Offers the pick of a buff as the HUD does: accepted, the id becomes the active one.</summary>
    public ActivateConsumablePlayerAction Pick(int player, string id)
    {
        var action = new ActivateConsumablePlayerAction(Player(player), atlas.GetConsumableById(id)!);
        GameState.StartPlayerAction(action);
        if (action.IsAccepted) Player(player).activeConsumableId = id;
        return action;
    }

    public static List<T> All<T>() where T : class
    {
        var found = new List<T>();
        SceneManager.FindObjectsOfType(found);
        return found;
    }
}
