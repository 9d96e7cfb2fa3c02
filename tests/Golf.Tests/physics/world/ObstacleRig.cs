using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>Builds animated obstacles for the mover and animation tests.</summary>
internal static class ObstacleRig
{
    /// <summary>The managers a course scene carries: fast components, physics, layers.</summary>
    public static PhysicsManager Managers()
    {
        var managers = new SceneObject("managers");
        managers.AddComponent<FastComponentManager>();
        managers.AddComponent<CollisionLayerManager>();
        return managers.AddComponent<PhysicsManager>();
    }

    /// <summary>A match controller with two participants, so the proximity checks run.</summary>
    public static GameState Match()
    {
        GameState state = new SceneObject("match").AddComponent<GameState>();
        state.playerStates.Add(new PlayerState(0));
        state.playerStates.Add(new PlayerState(1));
        return state;
    }

    /// <summary>A looping clip of the object's own transform: one full turn about y over seconds.</summary>
    public static AnimationClip Spin(float seconds) => new()
    {
        length = seconds,
        loop = true,
        tracks = [new AnimationTrack { path = "", property = AnimatedProperty.LocalRotation, y = AnimationCurve.Linear(0f, 0f, seconds, 360f) }],
    };

    /// <summary>A looping clip that slides the object's own transform along x from x0 to x1 over seconds.</summary>
    public static AnimationClip Slide(float x0, float x1, float seconds) => new()
    {
        length = seconds,
        loop = true,
        tracks = [new AnimationTrack { path = "", property = AnimatedProperty.LocalPosition, x = AnimationCurve.Linear(0f, x0, seconds, x1) }],
    };

    public static AnimatorController Controller(AnimationClip clip)
    {
        var controller = new AnimatorController();
        var layer = new AnimatorLayer();
        layer.states.Add(new AnimatorState { name = "Move", clip = clip });
        controller.layers.Add(layer);
        return controller;
    }

    /// <summary>
    /// An animated object at position playing clip, with a synced animation over it and, when
    /// paddleOffset is given, a child obstacle there: a box collider of paddleSize and a kinematic
    /// obstacle mover. Built inactive and woken whole, as a scene load does.
    /// </summary>
    public static SyncedAnimation Obstacle(string name, Vector3 position, AnimationClip clip, Vector3? paddleOffset = null,
        Vector3? paddleSize = null, Action<SyncedAnimation>? configure = null, Guid? persistentId = null)
    {
        SceneObject root = SceneObject.CreateInactive(name);
        root.Transform.Position = position;
        root.AddComponent<Animator>().controller = Controller(clip);
        if (persistentId is { } id) root.AddComponent<PersistentId>().id = id;
        SyncedAnimation animation = root.AddComponent<SyncedAnimation>();
        configure?.Invoke(animation);
        if (paddleOffset is { } offset)
        {
            var paddle = new SceneObject(name + " paddle", root.Transform);
            paddle.Transform.LocalPosition = offset;
            paddle.AddComponent<BoxCollider>().Size = paddleSize ?? new Vector3(0.3f, 0.5f, 1f);
            paddle.AddComponent<ObstacleMover>().rigidbodySettings.isKinematic = true;
        }
        root.SetActive(true);
        return animation;
    }

    /// <summary>A ball that stays where it is put (no gravity), registered with the physics manager.</summary>
    public static BallCustomPhysics RestingBall(PhysicsManager manager, Vector3 position, float radius = 0.1f)
    {
        BallCustomPhysics ball = Course.Ball(position, radius, gravity: 0f);
        manager.RegisterBall(ball);
        return ball;
    }

    public static ObstacleMover Mover(SyncedAnimation animation) => animation.ObstacleMovers[0];
}
