using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf;

public partial class GameState
{
    /// <summary>The pending rejoin the flow took at its start; cleared after the first turn that continues the match.</summary>
    public RejoinMatch? rejoin;

    /// <summary>
    /// The script of one whole match: set-up (a rejoin restored or the level presented), then rounds
    /// of turns in list order until the result is decided, then the result. Consumed lazily by the
    /// composed job under the root job, so nothing runs before the root job's first update.
    /// </summary>
    public IEnumerable<GameJob> GameFlow()
    {
        StartDuel();
        rejoin = TakeRejoin();
        if (rejoin is null)
        {
            yield return new PresentLevelGameJob();
        }
        else
        {
            Replication.sequenceId = rejoin.LastSeenSequenceId + 1;
            TakeRejoinStars(rejoin);
            bool showCamAnim = rejoin.Camera is null || rejoin.Camera.Pivot is null || rejoin.BallId == 0;
            if (EnemyPlayer is not { IsRobot: true })
            {
                yield return new RejoinGameJob(rejoin);
                UpdateMatchResult(turn);
            }
            InitRejoinState(rejoin);
            if (showCamAnim) yield return new PresentLevelGameJob();
            else if (rejoin.Camera is { Pivot: not null } camera) RestoreCamera(camera);
        }

        CourseManager.SendCourseUpdate();
        if (SceneLookup.Find<CameraManager>() is { } cameras)
        {
            InitialCameraAngle = cameras.Angle;
            InitialCameraPivot = cameras.CameraPivot;
        }
        DebugDraw.LogOk("Starting match", 0, 5f);

        while (!IsResultDecided)
        {
            if (seedRandom is { } random) RandomizeWind(random);
            int i = 0;
            bool roundGoesOn = true;
            while (roundGoesOn && i < playerStates.Count)
            {
                if (!IsOpponentEnabled && i >= 1)
                {
                    turn++;
                    break;
                }
                PlayerState player = playerStates[i];
                if (rejoin is not null && rejoin.CurrentPlrId != player.PlayerId)
                {
                    player.NumPlayedTurns++;
                    turn++;
                    i++;
                    continue;
                }
                currentPlayerIndex = i;
                player.PrepareCamera();
                SceneLookup.Find<GlobalEvents>()?.newTurnEvent.Raise();
                shotMade = false;
                player.playerInfo.SetBallPickerButton(player.NumPlayedTurns == 0);

                if (player.IsLocalPlayer)
                {
                    foreach (GameJob step in LocalTurn(player)) yield return step;
                }
                else
                {
                    yield return new DoReplicatedActionsGameJob();
                }
                roundGoesOn = AfterTurn();
                i++;
            }
            if (roundGoesOn)
            {
                DebugDraw.LogOk("Turn has ended.", 0, 5f);
                UpdateMatchResult(turn);
            }
        }

        if (mode == Mode.FtueSinglePlayer)
        {
            yield return new ShowFtueContinuePrompt();
            yield break;
        }
        if (matchResult.winnerPlayer is { IsRobot: false, BallMovement: { } winnerBall }) winnerBall.AddPointsToCloud();
        SceneLookup.Find<PointCloudManager>()?.Save();
        yield return new ShowResultsGameJob();
    }

    // The room's rejoin, unless its player on turn plays in none of this match's seats: the round loop
    // skips every player until that one's turn, so such a record (left from another match) would spin
    // it for ever within one frame. It is dropped and the match plays from its start.
    private RejoinMatch? TakeRejoin()
    {
        RoomState room = RoomState.Get();
        if (room.Rejoin is not { } record) return null;
        foreach (PlayerState player in playerStates)
            if (player.PlayerId == record.CurrentPlrId) return record;
        Log.Error($"The rejoin's player on turn {record.CurrentPlrId} does not play in this match: it is dropped and the match starts afresh");
        room.Rejoin = null;
        return null;
    }

    // One turn of a participant played on this client: the human here or a bot simulated here.
    private IEnumerable<GameJob> LocalTurn(PlayerState player)
    {
        StartCountingTime();
        if (!player.HasBall)
            foreach (GameJob step in TurnCallout(player)) yield return step;
        foreach (GameJob step in StartPlayerTurn()) yield return step;
        if (rejoin is null) CourseManager.SendCourseUpdate();
        if (player.HasBall)
        {
            var turnPreparation = new ParallelGameJob();
            SceneLookup.Find<GlobalEvents>()?.playerTurnStartedEvent.Raise(turnPreparation);
            yield return turnPreparation;
            if (rejoin is not null) RestoreMoveClock(rejoin);
            yield return new DoPlayerActionsGameJob();
            if (MoveTimeLeft > 0f && player.IsInTheHole) yield return new CelebrateHoleGameJob();
        }
        foreach (GameJob step in EndTurnHandlers()) yield return step;
        foreach (GameJob step in EndCurrentPlayerTurn()) yield return step;
    }

    // A rejoin that kept the camera: the view and both players' remembered yaw come back.
    private static void RestoreCamera(CameraState camera)
    {
        SceneLookup.Find<CameraManager>()?.FromMsg(camera);
        if (LocalPlayer is { } local) local.cameraAngle = camera.Angle;
        if (EnemyPlayer is { } enemy) enemy.cameraAngle = camera.Angle;
    }
}
