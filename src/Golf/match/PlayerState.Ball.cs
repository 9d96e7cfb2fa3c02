using System.Numerics;
using Golf.Platform;

namespace Golf;

public partial class PlayerState
{
    public const string NoBallTemplateError = "Cannot spawn ball. No prefab set.";

    /// <summary>What a bot participant plays with.</summary>
    public sealed class RobotParameters
    {
        public RobotPersonality? personality;
    }

    /// <summary>The chosen ball's template, null before a ball is chosen.</summary>
    public Template? ballPrefab;

    /// <summary>Present exactly for a bot this client plays.</summary>
    public RobotParameters? RobotParams { get; private set; }

    public bool IsBallPicked => ballPrefab is not null;

    /// <summary>The ball of the chosen ball level, 0 when the configuration has no such level.</summary>
    public int BallId => BallsManager.FindBallLevel(ballLvlId)?.ballId ?? 0;

    /// <summary>The participant becomes a bot, with one of the bot's personalities.</summary>
    public void InitAsRobot()
    {
        isRobot = true;
        RobotParams = new RobotParameters { personality = SceneLookup.Find<Robot>()?.GetRandomPersonality() };
    }

    /// <summary>
    /// A new ball of the chosen template resting at the course's start, created on both clients and
    /// bound to this participant (the other client learns the ball level in a server match).
    /// </summary>
    public void SpawnBall(StartLocation start)
    {
        if (ballPrefab is null)
        {
            DebugDraw.LogError(NoBallTemplateError, 0, 5f);
            return;
        }
        SceneObject prototype = ballPrefab.Prototype;
        float radius = (prototype.GetComponent<SphereCollider>()?.Radius ?? 0f) * prototype.Transform.LocalScale.X;
        SceneObject ball = Replication.ReplicatedInstantiate(ballPrefab, start.FindRestingSpawnLocation(radius), start.Transform.Rotation, Replication.OwnershipRequirement.Full);
        Bind(ball, GameState.IsMultiplayer ? SpawnedBallLevelId : 0);
    }

    // The level the new ball is bound with: the local human's is the stock's current ball; a bot's
    // choice is only reported to the server and leaves that stock's selection alone, so its ball
    // carries the level it picked itself (the human may not have chosen yet).
    private int SpawnedBallLevelId => isRobot ? ballLvlId : BallsManager.Get().CurrentBall?.id ?? 0;

    /// <summary>The ball again under the id both clients know (a rejoined match), at the location, of the ball level given.</summary>
    public void SpawnBall(Vector3 location, long replicationId, int ballLevelId)
    {
        ballLvlId = ballLevelId;
        if (ballPrefab is null)
        {
            DebugDraw.LogError(NoBallTemplateError, 0, 5f);
            return;
        }
        Bind(Replication.ReplicatedInstantiate(ballPrefab, replicationId, location, Quaternion.Identity), ballLevelId);
    }

    private void Bind(SceneObject ball, int ballLevelId)
    {
        if (ball.GetComponent<BallPlayerState>() is { } binding) binding.ReplicatedInit(Index, ballLevelId);
        else InitBall(ball);
        GlobalEvents.Instance?.ballSpawned.Raise();
    }

    /// <summary>Destroys the ball object, when there is one, and forgets it.</summary>
    public void DestroyBall()
    {
        if (EngineObject.IsPresent(Ball)) EngineObject.Destroy(Ball!);
        Unbind();
        Ball = null;
    }

    private void Unbind()
    {
        if (BallMovement is not { } previous) return;
        previous.ballLost -= OnBallLost;
        previous.ballInTheHole -= OnBallInTheHole;
        BallMovement = null;
    }

    /// <summary>The ball's club wind resistance becomes the current club's accuracy (when the club changes); the club is remembered as the one in hand.</summary>
    public void SetCurrentClub()
    {
        if (BallMovement is null) return;
        CurrentClub = ClubParams.GetModel();
        if (BallMovement is not { clubWindResistance: { } resistance }) return;
        resistance.resistance = (float)ClubParams.GetUpgradeModel().accuracy;
    }
}
