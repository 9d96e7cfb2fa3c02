using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// A match for the course-element tests: the ball rig's managers plus the course's (course state,
/// sounds, star materials, the glow) and the object of scene-wide snapshot handlers; floating balls
/// without gravity or damping so that speeds stay exact, and element objects with a detector.
/// </summary>
internal sealed class ElementRig
{
    public readonly BallRig balls;
    public readonly CourseManager course;
    public readonly SoundManager sounds;
    public readonly GlobalEvents events;
    public readonly SceneObject handlers;

    public ElementRig(int players = 2)
    {
        balls = new BallRig(players);
        var managers = new SceneObject("course managers");
        course = managers.AddComponent<CourseManager>();
        sounds = managers.AddComponent<SoundManager>();
        sounds.starCollected = new SoundManager.PlumeSound { clip = "starCollected" };
        sounds.ballHitBall = new SoundManager.PlumeSound { clip = "ballHitBall" };
        sounds.ballHitObject = new SoundManager.PlumeSound { clip = "ballHitObject" };
        managers.AddComponent<SpriteController>();
        managers.AddComponent<DestroyableManager>();
        events = balls.gameState.GetComponent<GlobalEvents>()!;
        handlers = new SceneObject("global replication");
        handlers.AddComponent<DestructionReplication>();
        handlers.AddComponent<ShortTermGoalReplication>();
        handlers.AddComponent<FxReplication>();
        handlers.AddComponent<GlobalReplicationHandler>();
        balls.gameState.SceneObject.AddComponent<GlobalReplicationHandler>();
    }

    public GameState Game => balls.gameState;

    public PlayerState Player(int index) => Game.playerStates[index];

    /// <summary>A ball of a player that floats where it is put and keeps its speed between contacts.</summary>
    public BallMovementControl Ball(Vector3 position, int player = 0, long objectId = 1, string name = "ball")
    {
        BallMovementControl ball = balls.Ball(position, gravity: 0f, name: name, player: player, objectId: objectId);
        ball.BallPhysics!.linearDamping = 1f;
        ball.BallPhysics.angularDamping = 1f;
        return ball;
    }

    /// <summary>A box with a ball detector; solid unless trigger.</summary>
    public static BoxCollider Element(string name, Vector3 centre, Vector3 size, bool trigger = false, Guid? id = null)
    {
        BoxCollider box = Course.Box(name, centre, size, trigger);
        box.SceneObject.AddComponent<BallDetector>();
        if (id is { } guid) Name(box.SceneObject, guid);
        return box;
    }

    /// <summary>Gives the object a persistent id before the id's component wakes and registers it.</summary>
    public static void Name(SceneObject obj, Guid id)
    {
        bool active = obj.ActiveSelf;
        obj.SetActive(false);
        obj.AddComponent<PersistentId>().id = id;
        obj.SetActive(active);
    }

    /// <summary>The queued snapshots of type T.</summary>
    public List<T> Sent<T>() where T : BaseReplicationSnapshot => balls.Sent<T>();

    /// <summary>Steps the body alone for that many seconds of simulation and writes its pose back, as its frame would.</summary>
    public static void Run(BallCustomPhysics body, float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds * 128f); i++) body.Simulate(1f / 128f);
        body.EndUpdate();
    }

    /// <summary>Puts the body into prediction with a fresh user state; the caller ends it.</summary>
    public static BallSimulationUserState Predict(BallCustomPhysics body, bool hazards = false, bool ignoreDestruction = false)
    {
        var user = new BallSimulationUserState { hazardsEnabled = hazards, ignoreDestruction = ignoreDestruction };
        var start = new BaseCustomPhysics.State();
        start.CopyFrom(body.state);
        start.userSettings = user;
        body.BeginPredictionMode(start);
        return user;
    }
}
