using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// A small match for the ball tests: the managers, a flat floor with terrain, and balls built as the
/// ball template builds them (body, ground detector, hooks, controller, player binding, replication).
/// </summary>
internal sealed class BallRig
{
    public const float Radius = 0.05f;

    public readonly GameState gameState;
    public readonly Replication replication;
    public readonly CollisionLayerManager layers;
    public readonly FastComponentManager fastComponents;

    public BallRig(int players = 1)
    {
        var managers = new SceneObject("managers");
        fastComponents = managers.AddComponent<FastComponentManager>();
        layers = managers.AddComponent<CollisionLayerManager>();
        gameState = managers.AddComponent<GameState>();
        replication = managers.AddComponent<Replication>();
        managers.AddComponent<GlobalEvents>();
        managers.AddComponent<PhysicsManager>();
        Replication.sequenceId = 0;
        Replication.ResetObjects();
        Replication.IsReplicationEnabled = true;
        Replication.HasFullOwnership = true;
        for (int i = 0; i < players; i++) gameState.playerStates.Add(new PlayerState(i) { displayName = "P" + i });
        gameState.currentPlayerIndex = 0;
    }

    public static TerrainParams Terrain(EGearType club, int priority = 0) => new() { clubType = club, priority = priority };

    /// <summary>A box whose top face is at y = top, carrying terrain with the given parameters (none: no terrain).</summary>
    public static BoxCollider Floor(string name, TerrainParams? terrain, float top = 0f, Vector3? centre = null, Vector3? size = null)
    {
        Vector3 s = size ?? new Vector3(40f, 1f, 40f);
        Vector3 c = centre ?? new Vector3(0f, top - s.Y / 2f, 0f);
        BoxCollider box = Course.Box(name, c, s);
        if (terrain is not null) box.SceneObject.AddComponent<Terrain>().terrainParams = terrain;
        return box;
    }

    /// <summary>
    /// A ball at position: sphere, body under gravity, ground detector and the hooks in template
    /// order, controller, player binding and replicated object with an id of player 0.
    /// </summary>
    public BallMovementControl Ball(Vector3 position, float gravity = -9.81f, string name = "ball", int player = 0, long objectId = 1)
    {
        BallMovementControl control = BuildBall(position, gravity, name, objectId);
        if (gameState.playerStates.Count > player) control.GetComponent<BallPlayerState>()!.Init(player);
        return control;
    }

    private static BallMovementControl BuildBall(Vector3 position, float gravity, string name, long objectId)
    {
        var ball = SceneObject.CreateInactive(name);
        ball.Transform.Position = position;
        AddBallParts(ball, gravity);
        ball.GetComponent<ReplicatedObject>()!.replicatedObjectId = objectId;
        ball.SetActive(true);
        ball.GetComponent<BallCustomPhysics>()!.UpdateMassVariables();
        return ball.GetComponent<BallMovementControl>()!;
    }

    /// <summary>
    /// The ball's parts on an inactive object: sphere, body under gravity, ground detector and the hooks
    /// in template order, controller, player binding, replicated object (no id) and a visual child.
    /// </summary>
    public static void AddBallParts(SceneObject ball, float gravity = -9.81f)
    {
        ball.AddComponent<SphereCollider>().Radius = Radius;
        BallCustomPhysics body = ball.AddComponent<BallCustomPhysics>();
        body.gravity = gravity;
        ball.AddComponent<BallGroundDetector>().defaultTerrainParams = Terrain(EGearType.Iron);
        ball.AddComponent<ApplyRoughResistance>();
        ball.AddComponent<ApplyWind>();
        ball.AddComponent<ApplyIrregular>();
        ball.AddComponent<ApplyMovingPlatformMotion>();
        ball.AddComponent<BallLayerManager>();
        ball.AddComponent<BallIgnoreProximity>();
        ball.AddComponent<BallBounceAmplifier>().minInputVelocity = 1f; // rolling contacts are not bounces, as in the template
        ball.AddComponent<BallMovementControl>();
        ball.AddComponent<BallPlayerState>();
        ball.AddComponent<ReplicatedObject>();
        new SceneObject("visual", ball.Transform);
    }

    /// <summary>Builds balls into a world whose managers already exist.</summary>
    public sealed class Builder
    {
        public BallMovementControl Ball(Vector3 position, long objectId) => BuildBall(position, -9.81f, "ball", objectId);
    }

    /// <summary>The queued snapshots of type T.</summary>
    public List<T> Sent<T>() where T : BaseReplicationSnapshot => replication.snapshotsToSend.OfType<T>().ToList();
}
