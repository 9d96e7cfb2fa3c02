using System.Numerics;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;
using Golf.TestSupport;

namespace Golf.Server.Tests;

/// <summary>
/// The course update as the local server hears it: in a duel it carries the camera's rig, and the
/// server keeps it without answering. Over loopback with the real connection handler and the
/// headless runtime, both process-wide, so apart from every other collection.
/// </summary>
[Collection(StarPointsCollection.Name)]
public sealed class CourseStateTests : IAsyncLifetime
{
    private readonly CourseStateRecord record = new();
    private LoopbackClient loopback = null!;
    private GameState game = null!;
    private CameraManager camera = null!;

    public Task InitializeAsync()
    {
        loopback = LoopbackClient.Start(record.AddTo);
        var managers = new SceneObject("managers");
        managers.AddComponent<GlobalEvents>();
        managers.AddComponent<Replication>();
        game = managers.AddComponent<GameState>();
        camera = new SceneObject("camera").AddComponent<CameraManager>();
        loopback.Host.Step();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await loopback.DisposeAsync();

    [Fact]
    public void A_duels_course_update_carries_the_cameras_rig_to_the_server()
    {
        loopback.Connect();
        game.playerStates.Add(new PlayerState(0) { displayName = "local" });
        game.currentPlayerIndex = 0;
        game.isMultiplayer = true;
        camera.SetAllTransform(new Vector3(3f, 0f, -4f), 75f, 1.5f);

        CourseManager.SendCourseUpdate();

        Eventually.True(() => record.All().Count >= 1, "the server heard the course update");
        CameraState rig = Assert.Single(record.All()).Camera;
        Assert.Equal((75f, 1.5f), (rig.Angle, rig.Zoom));
        Assert.Equal(new Vector3(3f, 0f, -4f), U.FromMsg(rig.Pivot));
    }
}
