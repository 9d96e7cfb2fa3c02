using Golf.Platform;

namespace Golf;

/// <summary>Binds a ball to its match participant on both clients.</summary>
public class BallPlayerState : Behaviour
{
    /// <summary>Binds the watching client's copy of a ball: the player index and the ball level chosen.</summary>
    public class InitCmd : ReplicatedObjectSnapshot
    {
        public int playerIndex;
        public int ballLvlId;
    }

    /// <summary>The participant that owns the ball, or null before it is bound.</summary>
    public PlayerState? PlayerState { get; private set; }

    /// <summary>Mirrors the binding, then binds the ball here.</summary>
    public void ReplicatedInit(int playerIndex, int ballLvlId)
    {
        GetComponent<ReplicatedObject>()?.Replicate(new InitCmd { playerIndex = playerIndex, ballLvlId = ballLvlId });
        Init(playerIndex);
    }

    /// <summary>The participant with that index takes the ball as its own; an unknown index leaves the ball unbound.</summary>
    public void Init(int playerIndex)
    {
        PlayerState? player = GameState.GetPlayerByIndex(playerIndex);
        if (player is null)
        {
            Log.Error("BallPlayerState: no player with index " + playerIndex + " for " + SceneObject.Name);
            return;
        }
        PlayerState = player;
        player.InitBall(SceneObject);
    }

    /// <summary>
    /// The watching client binds the ball, selects its ball level and fills the player's buffs from it. A level the configuration does
    /// not know is reported and the selection skipped: the ball still plays, bound to its player.
    /// </summary>
    [ReplicationSnapshotHandler]
    public void HandleInit(InitCmd snapshot)
    {
        Init(snapshot.playerIndex);
        BallLevelModel? ballLevel = BallsManager.FindBallLevel(snapshot.ballLvlId);
        if (ballLevel is null)
        {
            Log.Error("BallPlayerState: unknown ball level " + snapshot.ballLvlId + " from the other client");
            return;
        }
        GameState.ChangeSelectedBall(ballLevel);
        GameState.CurrentPlayer?.ConsumablesInventory.Init(ballLevel);
        GlobalEvents.Instance?.ballSelected.Raise();
    }
}
