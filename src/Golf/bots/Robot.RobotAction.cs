using System.Numerics;
using Golf.Platform;

namespace Golf;

public partial class Robot
{
    /// <summary>Key under which the frame rate of the bot's search is counted.</summary>
    public const string FindImpulseFps = "find_impulse_fps";

    /// <summary>Search time after which the bot may turn the camera or pull without a draw.</summary>
    public const float ActingDelay = 2f;

    /// <summary>
    /// A bot's turn on the shared shot interface: it picks its club by the ground, decides its buffs,
    /// starts the shot search, and while the search runs waits, turns the camera toward its aim and
    /// sometimes pulls and lets go as if thinking; then makes the final pull, runs the accuracy
    /// pendulum with the game frozen, stops it where its aim noise lies and hits the best impulse
    /// found, turned by that noise. It always ends the turn.
    /// </summary>
    public sealed class RobotAction : PlayerAction
    {
        private readonly Robot robot;
        public FindImpulseJob? impulseJob;
        public BallWidget? ballWidget;
        public float noise;
        public int actionsNum;
        /// <summary>This action's factor on the game's time scale: the robot's one, so turns do not pile up factors.</summary>
        public TimeScaleMultiplier timeScaleMult => robot.timeScaleMult;

        /// <summary>The pendulum's stop rule of this turn, made when it opens.</summary>
        public PendulumNoiseStop? pendulumStop;

        /// <summary>Whether the ball was struck.</summary>
        public bool HasHit { get; private set; }

        private readonly WaitUntilGameJob searchFinished;
        private Action? onTurnEnd;
        private bool pendulumRunning;

        public RobotAction(Robot robot, PlayerState player) : base(player)
        {
            this.robot = robot ?? throw new ArgumentNullException(nameof(robot));
            searchFinished = new WaitUntilGameJob(() => impulseJob is null || impulseJob.isFinished);
        }

        public override bool IsEndingAction => true;

        private AnimationSettings Settings => robot.animationSettings;

        public override void BeginJob()
        {
            base.BeginJob();
            StatsManager.Get().BeginFPS(FindImpulseFps);
            BallMovementControl? ball = Player.BallMovement;
            EGearType ground = ball?.GroundClubType ?? EGearType.Iron;
            robot.club = ClubFor(ground);
            // The power bonus and the pull read the player's deck: a bot's deck carries its club.
            if (robot.club is { } own && !Player.Deck.golfBag.ContainsKey((int)ground))
                Player.Deck.golfBag[(int)ground] = new GearPiece(own.gearId, own.level, 1);
            if (ball?.clubRoughResistance is { } resistance && robot.club is { } chosen)
            {
                resistance.linearResistance = (float)chosen.rough_resistance;
                resistance.angularResitance = (float)chosen.rough_resistance;
            }
            Log.Warning("Bot club type: " + ground + " " + (robot.club?.GetGearModel().name ?? "none"));

            BallSimulationUserState userState = robot.defaultUserState.NewCopy();
            Vector3 at = Player.BallPhysics?.Transform.Position ?? Vector3.Zero;
            bool walker = robot.MaybeUseBuff<WalkerPointData>(Player, at, robot.walkerRadius);
            userState.ignoreDestruction = robot.MaybeUseBuff<DestroyerPointData>(Player, at, 1f);
            bool windproof = robot.MaybeUseBuff<WindproofPointData>(Player, at, 1.5f);
            robot.useJumpBuff = robot.MaybeUseBuff<JumpPointData>(Player, at, 1f);
            robot.useJumpClub = robot.club?.GetGearModel().type == (int)EGearType.SandWedge;

            FindImpulseJob job = robot.NewSearch(Player);
            job.userState = userState;
            job.useWalker = walker;
            job.useKnowledge = !FtueManager.IsTutorialActive && LocalRandom.Value < job.personality.dataTrust;
            job.callback = OnImpulseFound;
            impulseJob = job;
            robot.FindImpulse(job);

            if (windproof) robot.ActivateWindResistance(Player);
            if (userState.ignoreDestruction) robot.ActivateDestroyer(Player);

            if (SceneLookup.Find<Pull>() is { } pull)
            {
                pull.CanPull = true;
                pull.state.uiCanPull = true;
                pull.state.startLocation = at;
                pull.state.normalizedPower = 0f;
                pull.state.flatDirection = Vector3.UnitZ;
                pull.state.uiAngle = 0f;
            }
            if (SceneLookup.Find<Guideline>() is { } guideline) guideline.IsVisible = true;
            onTurnEnd = OnTurnEnd;
            SceneLookup.Find<GlobalEvents>()?.endTurnEvent.AddListener(onTurnEnd, true);
            ballWidget = MinigameWindow.Find()?.ballWidget;
            if (ballWidget?.powerMeter is { } meter && IsPresent(meter)) meter.Init();
            ballWidget?.HidePowerMeter();
        }

        /// <summary>The club of the ground's type: the opponent bag's when logged in, else the configuration's bot preset's.</summary>
        public static GearUpgradeModel? ClubFor(EGearType type)
        {
            if (GameState.IsMultiplayer) return GearManager.Get().GetOpponentClubOfType(type);
            Model? model = Model.instance;
            if (model?.presets is not { } presets || !presets.TryGetValue(model.initialBag, out PresetModel? preset)) return null;
            return preset.GetGearModelByType((int)type);
        }

        protected override IEnumerable<GameJob> Flow()
        {
            yield return new WaitGameJob(Settings.initialWaitTime.Evaluate(LocalRandom.Value));
            while (impulseJob is { isFinished: false })
            {
                if (LocalRandom.Value < Settings.pullTryChance)
                    foreach (GameJob step in Animate(isFinal: false)) yield return step;
                if (impulseJob is { isFinished: false })
                    yield return new WaitGameJob(Settings.thinkingIdleTime.Evaluate(LocalRandom.Value));
            }
            yield return searchFinished;
            foreach (GameJob step in Animate(isFinal: true)) yield return step;
            foreach (GameJob step in RunPendulum()) yield return step;
        }

        /// <summary>One aim sequence: maybe a camera turn toward the aim, then the final pull or perhaps a thinking pull.</summary>
        private IEnumerable<GameJob> Animate(bool isFinal)
        {
            FindImpulseJob? job = impulseJob;
            if (job is null) yield break;
            Vector3 aim = job.bestImpulse;
            Vector3 look = aim;
            if (!isFinal)
            {
                Vector3 forward = job.path?.GetForwardDirection(job.startLocation) ?? Vector3.Zero;
                if (forward == Vector3.Zero) forward = aim;
                look = XZ.Turn(forward, Settings.thinkingAngleError.Evaluate(LocalRandom.Value));
            }
            Pull? pull = SceneLookup.Find<Pull>();
            float power = pull?.GetNormalizedPowerForImpulse(aim) ?? 0f;
            float searched = Time.RealtimeSinceStartup - job.startTime;

            if (searched > ActingDelay && aim != Vector3.Zero && CameraManager.Instance is { } cameras
                && MathF.Abs(ScalarMath.DeltaAngle(cameras.Angle, XZ.Angle(look))) > Settings.cameraAngleThreshold
                && Settings.cameraMotionCurves.Count > 0)
            {
                actionsNum++;
                var turn = new CameraAimAnimation(cameras, XZ.Angle(look) + Settings.cameraError.Evaluate(LocalRandom.Value),
                    Settings.cameraMotionCurves[U.random.Next(Settings.cameraMotionCurves.Count)]);
                cameras.PlayNewAnimation(turn);
                yield return new WaitUntilGameJob(() => turn.finished);
            }

            if (isFinal)
            {
                pull?.InvokeBeginPull();
                yield return new PullAnimation(this, aim, power, isFinalPull: true);
                ballWidget?.HidePowerMeter();
                pull?.InvokeEndPull();
                yield break;
            }
            if (aim == Vector3.Zero) yield break;
            bool firstAction = searched > ActingDelay && actionsNum == 0;
            if (!firstAction && LocalRandom.Value >= Settings.thinkingPullChance) yield break;
            actionsNum++;
            pull?.InvokeBeginPull();
            yield return new PullAnimation(this, aim, power, isFinalPull: false);
            yield return new PullReturnAnimation(Settings.pullReturnSpeed);
            ballWidget?.HidePowerMeter();
            pull?.InvokeAbortPull();
        }

        /// <summary>The accuracy pendulum with the game frozen; it ends with the hit.</summary>
        private IEnumerable<GameJob> RunPendulum()
        {
            Pendulum? pendulum = ballWidget?.pendulum is { } found && IsPresent(found) ? found : null;
            GearUpgradeModel? club = robot.club;
            float accuracy = ClubAccuracy(club);
            noise = AdaptRobot.GetNoise();
            float maxNoise = (float)(Model.instance?.adaptMaxDegreeNoise ?? 0d);
            pendulumStop = new PendulumNoiseStop(noise, maxNoise, LocalRandom.Range(1, 3), Time.UnscaledTime);
            if (pendulum is not null)
            {
                if (SceneLookup.Find<Guideline>() is { } guideline) guideline.SetLayer(guideline.secondPhaseLayer);
                pendulum.backButton?.SceneObject.SetActive(false);
                pendulum.SetPendulumState(Pendulum.EPendulumAnimSwitch.Open);
                pendulum.paused = false;
                pendulum.accuracy = accuracy;
                pendulum.pendulumBar?.SetClubAccuracy(accuracy);
                PowerMeter? meter = ballWidget!.powerMeter;
                pendulum.SetPower(meter?.currentPower ?? 0f, meter?.GetColorForCurrentPower() ?? Color.White);
                if (SceneLookup.Find<PullInput>() is { } input) input.isPendulumAction = true;
                pendulumRunning = true;
                Freeze(true);
                yield return new WaitUntilGameJob(() => !pendulumRunning);
                Freeze(false);
                PullInput.SetCameraGestures(true);
                yield return new WaitGameJob(0.5f);
                pendulum.GetMaxDeflection(accuracy);
            }
            if (SceneLookup.Find<Guideline>() is { } shown)
            {
                shown.IsVisible = false;
                shown.SetLayer(shown.normalLayer);
            }
            Hit();
            if (SceneLookup.Find<PullInput>() is { } pullInput) pullInput.isPendulumAction = false;
            if (SoundManager.instance is { } sounds && IsPresent(sounds)) sounds.PlaySingle(sounds.shotHitSound, false, SoundManager.ESoundTag.NONE, true);
        }

        /// <summary>The pendulum bar's accuracy of the club (its accuracy property over 90), as a human's pendulum reads it; 0 without one.</summary>
        private static float ClubAccuracy(GearUpgradeModel? club)
        {
            if (club is null) return 0f;
            try
            {
                return club.GetPropertyVal1(EGearProperty.accuracy) / 90f;
            }
            catch (InvalidOperationException e)
            {
                Log.Error(e.Message);
                return 0f;
            }
        }

        /// <summary>Counts the arrow's passes after the flow's own update, on unscaled time, while the game is frozen.</summary>
        public override void Update()
        {
            base.Update();
            if (!pendulumRunning) return;
            Pendulum? pendulum = ballWidget?.pendulum;
            if (pendulum is null || !IsPresent(pendulum) || pendulum.paused || pendulumStop is null)
            {
                pendulumRunning = false;
                return;
            }
            if (!pendulumStop.Observe(pendulum.RelativeArrowPos, Time.UnscaledTime)) return;
            pendulum.paused = true;
            pendulum.ReplicateState(true);
            pendulumRunning = false;
        }

        private void Freeze(bool frozen)
        {
            float scale = frozen ? 0f : 1f;
            timeScaleMult.Activated.mult = scale;
            if (PhysicsManager.Instance is { } physics) physics.timeScale = scale;
        }

        /// <summary>Strikes the ball with the best impulse turned by the noise, with the moving obstacles where its prediction had them.</summary>
        private void Hit()
        {
            if (impulseJob is not { } job || HasHit) return;
            if (job.bestAnimationsTimeSnapshot is { } phase) PhysicsManager.Instance?.SetAnimationsTimeSnapshot(phase);
            Vector3 impulse = XZ.Turn(job.bestImpulse, noise);
            BallMovementControl? ball = Player.BallMovement;
            float rough = (float)(robot.club?.rough_resistance ?? 0d);
            var hit = new HitParams
            {
                power = impulse.Length(),
                direction = VectorMath.Normalized(impulse),
                linearRoughResistance = rough,
                angularRoughResistance = rough,
                doReportHit = robot.doReportRobotHits,
            };
            if (ball is not null && IsPresent(ball))
            {
                ball.TurnStart();
                Replication.Replicate(new PullReplication.SuccessReplicationSnapshot(), Replication.OwnershipRequirement.Full);
                PhysicsManager.Instance?.ReplicateAnimations();
                ball.HitBall(hit);
            }
            DebugDraw.Sphere(job.bestLandingLocation, 0.35f, new Color(1f, 0f, 1f), 3f);
            if (robot.DebugLevel1)
            {
                Log.Info("Robot hits the ball.");
                DebugDraw.Line(Robot.GetStartingLocation(job), Robot.GetStartingLocation(job) + job.bestImpulse * 0.03f, Color.Green, 3f);
            }
            SceneLookup.Find<GlobalEvents>()?.pullSuccessEvent.Raise();
            HasHit = true;
        }

        /// <summary>The search has ended: its frame rate is reported; with the walker the ball moves to the best candidate's spot.</summary>
        private void OnImpulseFound(FindImpulseJob job)
        {
            float fps = StatsManager.Get().EndFPS(FindImpulseFps);
            PerformanceTracker.Report(new FindImpulseFPSEvent { fps = fps, scene = RoomState.CurrentLevel?.sceneName ?? LevelManager.CurrentLevel?.SceneName ?? "" });
            if (job.useWalker && job.startLocation != Vector3.Zero && Player.BallMovement is { } ball && IsPresent(ball))
            {
                ball.UseWalker(job.modifiedStartingPosition);
                Player.AnimateCameraToBall();
            }
        }

        private void OnTurnEnd()
        {
            robot.DeactivateDestroyer();
            robot.DeactivateWindResistance();
        }

        /// <summary>
        /// The turn's time ran out: the search stops, and a pendulum still swinging is cancelled at
        /// once (it would keep the game frozen until its own stop) with the game given its time back.
        /// </summary>
        protected override void OnInterrupted()
        {
            robot.CancelSearch();
            if (!pendulumRunning) return;
            pendulumRunning = false;
            Freeze(false);
            PullInput.SetCameraGestures(true);
            if (ballWidget?.pendulum is { } pendulum && IsPresent(pendulum)) pendulum.SetPendulumState(Pendulum.EPendulumAnimSwitch.Cancel);
            if (SceneLookup.Find<Guideline>() is { } guideline)
            {
                guideline.IsVisible = false;
                guideline.SetLayer(guideline.normalLayer);
            }
            ballWidget?.HidePowerMeter();
        }

        public override void FinalizeJob()
        {
            base.FinalizeJob();
            Freeze(false);
            pendulumRunning = false;
            if (SceneLookup.Find<PullInput>() is { } input) input.isPendulumAction = false;
            if (impulseJob is { isFinished: false }) robot.CancelSearch();
        }
    }
}
