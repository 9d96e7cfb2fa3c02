using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The moving obstacle of our first course, loaded from content/ with the match's managers.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class CourseObstacleTests : IDisposable
{
    private readonly HeadlessHost host = new(new SceneFileSource());

    public void Dispose() => host.Dispose();

    private void Load(string scene)
    {
        SceneOperation load = SceneManager.LoadSceneAsync(scene, LoadSceneMode.Additive);
        Assert.True(host.RunUntil(() => load.IsDone, 200), $"{scene} did not load");
        Assert.Equal(OperationStatus.Succeeded, load.Status);
    }

    [Fact]
    public void The_sweeper_of_course_one_turns_on_simulation_time_and_knocks_a_ball_in_its_way()
    {
        Load("Managers");
        Load("Course01");
        PhysicsManager manager = PhysicsManager.Instance!;
        SyncedAnimation sweeper = Assert.Single(manager.CustomAnimations);
        Assert.Equal("Sweeper", sweeper.SceneObject.Name);
        Assert.Equal(239, sweeper.SavedFrames.Count); // 4 s at 60 frames a second, less the one single precision drops
        Assert.NotEqual(Guid.Empty, PersistentId.GetId(sweeper.SceneObject));
        ObstacleMover arm = Assert.Single(manager.ObstacleMovers);
        Assert.Same(sweeper, arm.SyncedAnimation);
        Assert.Null(arm.Transform.Parent);
        Assert.False(arm.GetComponent<BoxCollider>()!.Enabled);

        // A quarter turn in a second of physics steps: the arm's centre goes from +x to the other axis.
        host.StepFrames(50, 0.02);
        Vector3 fromHub = arm.Transform.Position - sweeper.Transform.Position;
        Assert.Equal(0f, fromHub.X, 0.05f);
        Assert.Equal(0.8f, MathF.Abs(fromHub.Z), 0.05f);

        // In a match a ball resting in the sweep makes the arm take a carrier and is knocked away.
        GameState match = GameState.FindOrAddTo(new SceneObject("match"));
        match.playerStates.Add(new PlayerState(0));
        BallCustomPhysics ball = Course.Ball(sweeper.Transform.Position + new Vector3(0f, 0.11f, 0.9f));
        manager.RegisterBall(ball);
        Vector3 rest = ball.Location;
        float fastest = 0f;
        for (int i = 0; i < 200 && fastest < 1f; i++)
        {
            host.Step(0.02);
            fastest = MathF.Max(fastest, VectorMath.Flat(ball.LinearVelocity).Length());
            Assert.True(ball.Location.Y > 0.09f, $"frame {i}: the ball sank to {ball.Location}");
        }
        Assert.True(arm.PhysicsParentAssigned);
        // The arm's point at 0.9 from the hub moves at 90° a second: 1.41 units a second.
        Assert.True(fastest > 1.41f, $"the ball left at {fastest}");
        host.StepFrames(10, 0.02);
        Assert.True(Vector3.Distance(rest, ball.Location) > 0.1f);
    }

    [Fact]
    public void The_watching_client_takes_the_shooters_obstacle_times_from_the_replayed_snapshot_and_keeps_none_waiting()
    {
        Load("Managers");
        Load("Course01");
        host.Step();
        SyncedAnimation sweeper = Assert.Single(PhysicsManager.Instance!.CustomAnimations);
        var snapshot = new PhysicsManager.AnimationReplicationSnapshot { timeSnapshot = new AnimationsTimeSnapshot { animationTimes = [1.25f] } };

        Replication.Enqueue(snapshot, senderPlayerId: 2);
        Replication.PlayDue(float.MaxValue);

        Assert.Equal(1.25f, sweeper.CurrentTime, 1e-4f);
        Assert.Equal(0, Replication.PendingCount); // a snapshot nobody took would wait, warned about, every frame
    }

    [Fact]
    public void Our_content_holds_no_engine_body_of_its_own_since_prediction_steps_move_them_for_good()
    {
        // Only the physics manager's carriers may be engine bodies: they alone are put back after a
        // prediction slice. Every scene, downloadable level and template is checked.
        string root = ContentFolder.Root;
        string[] files = Directory.GetFiles(root, "*.json", SearchOption.AllDirectories);
        Assert.Contains(files, f => f.EndsWith("Course01.json", StringComparison.Ordinal));
        foreach (string file in files)
        {
            string text = File.ReadAllText(file);
            Assert.False(text.Contains("\"Rigidbody\"", StringComparison.Ordinal), $"{Path.GetRelativePath(root, file)} has an engine rigid body");
        }
    }
}
