using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The opening and closing of a turn played on this client (the local human's, or a bot's run
/// here): the turn callout, the ball choice and spawn, the camera and pull permissions, the
/// end-of-turn callouts and the report, and the step after every turn.
/// </summary>
public partial class GameState
{
    /// <summary>The seconds the bot's picker shows its choice after confirming, before it closes.</summary>
    public const float RobotPickerCloseDelay = 1.3f;

    /// <summary>
    /// Developer switch: every turn of a human played here is the scripted shot at the hole (its ball
    /// picker confirmed at once), so a client can play a whole duel unattended.
    /// </summary>
    public static bool scriptedShots;

    /// <summary>The club the ball's place asked for when the turn began: a change calls for the terrain callout.</summary>
    public EGearType turnStartClubType;

    /// <summary>The result has a winner or a draw.</summary>
    public bool IsResultDecided => matchResult.IsDecided;

    /// <summary>
    /// The callout before a participant's first shot: the first turn of the match says who goes
    /// first (and starts the arena's music), later ones whose turn it is; the other client is shown
    /// the mirrored kind. The turn then waits for the callout to play.
    /// </summary>
    public IEnumerable<GameJob> TurnCallout(PlayerState player)
    {
        MinigameWindow? hud = MinigameWindow.Find();
        Quaternion wind = WindArrowRotation(TotalWind);
        bool first = turn == 0;
        ETurnInfoType callout = player.IsRobot
            ? first ? ETurnInfoType.opponentGoesFirst : ETurnInfoType.opponentTurn
            : first ? ETurnInfoType.youGoFirst : ETurnInfoType.yourTurn;
        if (first && SoundManager.instance is { } sounds && IsPresent(sounds)) sounds.PlayFisheryMusic(RoomState.CurrentArena);
        if (hud is null) yield break;
        if (hud.ShowTurnAnimation(callout, BallsManager.Get().defaultSelected, wind))
            ReplicateTurnInfo(first ? ETurnInfoType.opponentGoesFirst : ETurnInfoType.opponentTurn, wind);
        yield return new WaitGameJob(hud.TurnInfoTime);
    }

    /// <summary>The turn of the arrow that shows a wind: +Z turned toward the wind about the vertical.</summary>
    public static Quaternion WindArrowRotation(Vector3 wind) =>
        wind.X == 0f && wind.Z == 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(wind.X, wind.Z));

    /// <summary>
    /// Opens a local turn: a server participant played here owns the turn (and syncs the clocks), the
    /// camera is mirrored, a participant without a ball chooses and spawns one, a lost ball comes
    /// back, the spin is reset and the participant's turn begins.
    /// </summary>
    public IEnumerable<GameJob> StartPlayerTurn()
    {
        if (CurrentPlayer is not { } player) yield break;
        if (player is { isMultiPlayer: true, IsReplicant: false })
        {
            Replication.HasFullOwnership = true;
            Replication.Replicate(new TimeSyncReplicationSnapshot { reply = false }, Replication.OwnershipRequirement.Full);
        }
        SceneLookup.Find<CameraManager>()?.BeginReplication();
        if (player.IsRobot || scriptedShots) player.robot ??= new RobotPlayer(player);
        if (!player.HasBall)
        {
            InitPlayerCamera(player);
            player.AnimateCameraToLastLocation();
            foreach (GameJob step in PickAndSpawnBall()) yield return step;
        }
        if (player.IsBallLost) player.ReviveLostBall();
        if (SceneLookup.Find<Pull>() is { } pull) pull.state.verticalSpin = 0f;
        turnStartClubType = player.ClubType;
        player.BeginTurn();
        DebugDraw.LogOk("Player " + currentPlayerIndex + " turn begins", 0, 5f);
    }

    /// <summary>
    /// The ball choice of the participant on turn, then its spawn: with the tutorial's choice off the
    /// default ball at once; otherwise the picker, which a bot works by itself and a human until the
    /// time runs out. Without a chosen ball the turn goes on without one.
    /// </summary>
    public IEnumerable<GameJob> PickAndSpawnBall()
    {
        if (CurrentPlayer is not { } player) yield break;
        yield return new WaitUntilGameJob(static () => !WindowManager.Get().Contains<GameBallPickerWindow>());
        if (!FtueManager.Current.IsBallSelectionEnabled)
        {
            if (BallsManager.Get().BallLevel(BallsManager.Get().defaultSelected) is { } level) OnBallSelected(GameBallPickerWindow.LoadTemplate(level), level);
        }
        else
        {
            GameBallPickerWindow picker = WindowManager.Get().Push<GameBallPickerWindow>();
            picker.Start(OnBallSelected, player.IsRobot ? new FakeRobotBalls() : BallsManager.Get());
            if (player.IsRobot)
            {
                // A bot that already chose keeps its ball; the picker just opened must not stay, or
                // the next choice would wait for it for ever.
                if (player.IsBallPicked) WindowManager.Get().CloseLastOf<GameBallPickerWindow>();
                else foreach (GameJob step in RobotPicks(picker)) yield return step;
            }
            else
            {
                if (scriptedShots) picker.OnOk();
                yield return new WaitUntilGameJob(() => !WindowManager.Get().Contains<GameBallPickerWindow>() || MoveTimeLeft <= 0f);
                if (WindowManager.Get().Contains<GameBallPickerWindow>())
                {
                    picker.SelectImmediately();
                    Replication.Replicate(new CloseBallPickerImmediatelySnapshot(), Replication.OwnershipRequirement.Full);
                }
            }
        }
        if (!player.IsBallPicked) yield break;
        if (startLocation is { } start && IsPresent(start)) player.SpawnBall(start);
        else Log.Error("No start location to spawn the ball at");
        MinigameWindow.Find()?.UpdateWindIndicator(false, true);
        if (player.Ball is { } ball && CurrentPlayerWind(ball, false) == 0f)
        {
            Replication.Replicate(new UpdateWindAnimationSnapshot(), Replication.OwnershipRequirement.None);
            yield return new WaitGameJob(0.8f);
        }
        yield return new WaitForBallsStopGameJob();
    }

    // The bot's picker: a moment to look, its choice marked, shown, confirmed, then closed.
    private IEnumerable<GameJob> RobotPicks(GameBallPickerWindow picker)
    {
        yield return new WaitGameJob(0.3f + 0.4f * (float)U.random.NextDouble());
        BallLevelModel level = SelectRobotBall(OnBallSelected);
        picker.OnIconClick(level.id);
        yield return new WaitGameJob(1f + 0.3f * (float)U.random.NextDouble());
        picker.OnOk();
        yield return new WaitGameJob(RobotPickerCloseDelay);
        // The confirmed ball has flown into the panel by now, closing the picker; one still flying ends at once.
        if (!picker.HasChosen) picker.SelectImmediately();
    }

    /// <summary>
    /// The bot's ball: the level of one of the ten shots nearest the hole that winners played from
    /// the start (within 1 unit), or level 1 without such shots. The callback gets its template.
    /// </summary>
    public BallLevelModel SelectRobotBall(Action<Template?, BallLevelModel> onSelected)
    {
        int ballLevelId = 0;
        if (startLocation is { } start && IsPresent(start) && SceneLookup.Find<PointCloudManager>()?.Cloud is { } cloud && IsPresent(cloud))
        {
            List<PointData> nearby = cloud.GetNearby(start.Transform.Position, 1f);
            if (nearby.Count > 0)
            {
                nearby.Sort(static (a, b) => a.distanceToGoal.CompareTo(b.distanceToGoal));
                ballLevelId = nearby.Take(10).GetRandom(U.random).ballLevelId;
            }
        }
        if (ballLevelId == 0) ballLevelId = 1;
        BallLevelModel level = BallsManager.FindBallLevel(ballLevelId) ?? FallbackBallLevel(ballLevelId);
        onSelected(GameBallPickerWindow.LoadTemplate(level), level);
        return level;
    }

    // Our configuration numbers ball levels by ball (11 is ball 1's level 1): a level id it lacks
    // (the default 1, or a point's stale id) plays ball 1's first level, else the first level it has.
    private static BallLevelModel FallbackBallLevel(int missingId)
    {
        IEnumerable<BallLevelModel> levels = Model.Get().ballLevels?.Values ?? Enumerable.Empty<BallLevelModel>();
        BallLevelModel? level = levels.FirstOrDefault(static l => l.ballId == 1 && l.level == 1) ?? levels.FirstOrDefault();
        if (level is null) throw new InvalidOperationException("The configuration has no ball levels");
        if (missingId != 1) Log.Warning($"No ball level {missingId}: the bot plays level {level.id}");
        return level;
    }

    /// <summary>The ball picker's choice for the participant on turn: its template, shown in the panel, selected in the stock.</summary>
    public void OnBallSelected(Template? template, BallLevelModel level)
    {
        if (template is null) DebugDraw.LogError("Missing ball prefab", 0, 5f);
        if (CurrentPlayer is not { } player) return;
        if (player.ballPrefab is not null) player.DestroyBall();
        player.ballPrefab = template;
        ChangeSelectedBall(level);
        BallsManager.Get().Select(level.ballId);
        SceneLookup.Find<GlobalEvents>()?.ballSelected.Raise();
    }

    /// <summary>The panel's ball button: confirms an open picker, or opens one before the local player's first finished turn without a buff used.</summary>
    public static void MaybeOpenBallPicker()
    {
        if (WindowManager.Get().GetWindow<GameBallPickerWindow>() is { } open)
        {
            open.OnOk();
            return;
        }
        if (LocalPlayer is { NumPlayedTurns: 0 } local && CurrentPlayer is { BuffUsed: false }) StartPlayerAction(new PickBallPlayerAction(local));
    }

    /// <summary>Whether the end of the turn shows the terrain callout: the place's club changed this turn, or it is the sand wedge or the rough cutter.</summary>
    public bool ShowTerrainCalloutForCurrentPlayer =>
        CurrentPlayer is { BallMovement: not null } player
        && (player.ClubType != turnStartClubType || player.ClubType is EGearType.SandWedge or EGearType.Rough);

    /// <summary>
    /// Closes a local turn: at most one callout (a lost ball, the time up without a shot, the
    /// terrain), the camera's mirroring ends, lost balls of players who have played come back, the
    /// participant's turn ends and is reported, and the turn's ownership is given up.
    /// </summary>
    public IEnumerable<GameJob> EndCurrentPlayerTurn()
    {
        if (CurrentPlayer is not { } player) yield break;
        MinigameWindow? hud = MinigameWindow.Find();
        if (!player.IsInTheHole && hud is not null)
        {
            bool shown = true;
            if (player.IsBallLost) hud.ShowOutOfBoundsCallout();
            else if (MoveTimeLeft == 0f && !shotMade) hud.ShowTimesUpCallout();
            else if (ShowTerrainCalloutForCurrentPlayer) hud.ShowTerrainCallout(player.ClubType);
            else shown = false;
            if (shown)
            {
                Replication.Replicate(new TerrainCalloutReplicationSnapshot { clubType = (int)player.ClubType }, Replication.OwnershipRequirement.Full);
                yield return new WaitGameJob(hud.TerrainCalloutTime);
            }
        }
        SceneLookup.Find<CameraManager>()?.EndReplication();
        yield return new WaitGameJob(0.1f);
        ReviveBalls();
        yield return new WaitGameJob(0.1f);
        foreach (GameJob step in player.EndTurn()) yield return step;
        SceneLookup.Find<GlobalEvents>()?.endTurnEvent.Raise();
        if (player is { isMultiPlayer: true, IsReplicant: false }) Replication.HasFullOwnership = false;
    }

    /// <summary>
    /// Every lost ball of a player who has finished a turn comes back. The player whose turn ends has
    /// not counted it yet, so a ball lost on a first turn waits for that player's next turn start.
    /// </summary>
    public void ReviveBalls()
    {
        foreach (PlayerState other in playerStates)
            if (other.IsBallLost && other.NumPlayedTurns > 0) other.ReviveLostBall();
    }

    /// <summary>
    /// After every turn: the wind drifts and the turn is counted. The round goes on (true) while the
    /// second player has not holed and, in a server match, the opponent is still there; otherwise the
    /// result is decided now (false).
    /// </summary>
    public bool AfterTurn()
    {
        if (seedRandom is { } random) RandomizeWindABit(random);
        turn++;
        if (GetPlayerByIndex(1) is not { IsInTheHole: true } && (!isMultiplayer || RoomState.Get().HasOpponent))
        {
            CourseManager.SendCourseUpdate();
            rejoin = null;
            RoomState.Get().Rejoin = null;
            return true;
        }
        DebugDraw.LogOk("Turn has ended.", 0, 5f);
        UpdateMatchResult(turn);
        return false;
    }
}
