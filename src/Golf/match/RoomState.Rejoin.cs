using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf;

public sealed partial class RoomState
{
    /// <summary>Real seconds the rejoin may take to load the match's scenes and the bot's knowledge before it gives up.</summary>
    public static float RejoinLoadTimeout = 60f;

    /// <summary>The last rejoin given up, and why; null while none was.</summary>
    public string? rejoinFailure;

    /// <summary>
    /// Takes the interrupted match's record after a login and rebuilds the match from it. A record
    /// that cannot be rejoined (see <see cref="RejoinRecordCheck"/>) is refused: the player lands on
    /// the main screen with the reason logged, and nothing of the record is applied.
    /// </summary>
    public void RejoinGame(RejoinMatch rejoin)
    {
        ArgumentNullException.ThrowIfNull(rejoin);
        if (RejoinRecordCheck.Problem(rejoin) is { } problem)
        {
            GiveUpRejoin("the server's record is unusable: " + problem);
            return;
        }
        Rejoin = rejoin;
        CurrentRoomId = rejoin.RoomId;
        PlayersNum = 2;
        if (rejoin.OpponentInfo is { } opponent) MatchDecks.SetOpponentGearPreset(opponent);
        if (GlobalManager.instance is { } host) host.StartRoutine(RejoinRoutine(rejoin));
        else GiveUpRejoin("there is nothing to run it on");
    }

    /// <summary>
    /// Loads "Managers" and the course (with the bot's point cloud), takes back the objects the match
    /// destroyed, opens the match HUD and starts the match, whose flow restores the rest. A load that
    /// fails or outlasts <see cref="RejoinLoadTimeout"/> ends on the main screen with the reason.
    /// </summary>
    public IEnumerator<object?> RejoinRoutine(RejoinMatch rejoin)
    {
        float deadline = Time.RealtimeSinceStartup + RejoinLoadTimeout;
        if (LevelManager.Instance is not { } levels)
        {
            GiveUpRejoin("there is no level manager");
            yield break;
        }
        LevelManager.LevelAsyncLoad managers = levels.LoadLevelLocal(LevelManager.MANAGERS_SCENE_NAME);
        while (!managers.IsLoaded)
        {
            if (managers.HasFailed || Time.RealtimeSinceStartup > deadline)
            {
                GiveUpRejoin(managers.HasFailed ? "the match's managers did not load" : "loading the match's managers took too long");
                yield break;
            }
            yield return null;
        }
        if (SceneLookup.Find<Replication>() is { } replication)
        {
            // The balls come back under the ids the server kept; nothing else may take them meanwhile.
            if (rejoin.BallReplicationId >= 1) replication.reserveId(rejoin.BallReplicationId);
            if (rejoin.OpponentBallReplicationId >= 1) replication.reserveId(rejoin.OpponentBallReplicationId);
        }
        roomLevelId = rejoin.RoomLevelId;
        string scene = CurrentLevel?.sceneName ?? "";
        LevelManager.LevelAsyncLoad course = levels.LoadLevelFromWhatever(scene);
        PointCloudManager.cloudPointsResponse = null;
        ConnectionHandler.Get().SendRequest<CloudPointsResponse>(new CloudPointsRequest { SceneName = scene }, response => PointCloudManager.cloudPointsResponse = response);
        while (!course.IsLoaded || PointCloudManager.cloudPointsResponse is null)
        {
            if (course.HasFailed || Time.RealtimeSinceStartup > deadline)
            {
                GiveUpRejoin(course.HasFailed ? $"the course {scene} did not load" : $"loading the course {scene} took too long");
                yield break;
            }
            yield return null;
        }
        levels.OnLevelLoaded();
        WindowManager windows = WindowManager.Get();
        // The main screen waits under the match for its end, hidden with its bars.
        MainScreenWindow main = windows.Push<MainScreenWindow>();
        main.Start();
        main.HomeScreenAnimation(null, hideTopBottomBar: true);
        RemoveDestroyedObjects(rejoin);
        previousRoomInfo = lastRoomInfo = rejoin.RoomInfo;
        windows.Push<MatchHudWindow>().Start(rejoin.RoomInfo, rematch: true);
        if ((rejoin.Camera is { Pivot: not null } || rejoin.BallId == 0) && LevelManager.CurrentLevel?.GetComponentInChildren<CameraPresentAnimation>() is { } present)
            present.SceneObject.SetActive(false);
        GameState.StartGame(rejoin.StartMatch);
    }

    // The record's ids were checked to be 16 bytes each. They are kept by the course manager too, so
    // the next course update still names them for a later rejoin.
    private static void RemoveDestroyedObjects(RejoinMatch rejoin)
    {
        CourseManager? course = SceneLookup.Find<CourseManager>();
        foreach (Google.Protobuf.ByteString bytes in rejoin.DestroyedObjects)
        {
            if (bytes.Length != RejoinRecordCheck.IdLength) continue;
            var id = new Guid(bytes.Span);
            if (PersistentId.Get(id) is { } gone) EngineObject.Destroy(gone);
            course?.Keep(id);
        }
    }

    private void GiveUpRejoin(string reason)
    {
        rejoinFailure = reason;
        Log.Error("The match could not be rejoined: " + reason);
        Rejoin = null;
        // The server keeps the seat for this player: leaving it lets the opponent go on at once.
        CurrentRoomId = null;
        send(new Com.Quillmoor.Convene.Messages.LeaveRoomRequest());
        WindowManager windows = WindowManager.Get();
        if (!windows.IsCurrentWindow<MainScreenWindow>()) windows.Push<MainScreenWindow>().Start();
    }
}
