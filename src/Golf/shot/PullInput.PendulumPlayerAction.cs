/*
 * Runs the accuracy phase of a shot as a job that waits until the ball is struck or the phase is
 * called off. BeginJob opens the pendulum, subscribes to taps and the back button and freezes
 * time. The first course tap stops the arrow and stores the deflection, which also starts the shot
 * animation, and that animation's hit event reaches DoHit, which strikes the ball and finishes the
 * wait. The back button and an interruption go through CleanUp instead, which cancels the pendulum
 * and allows pulling again. FinalizeJob releases what the action still holds on the pendulum and
 * the input.
 */
using Golf.Platform;

namespace Golf;

public partial class PullInput
{
    /// <summary>
    /// The accuracy half of a shot: game time stands still while the pendulum swings; a tap on the
    /// course stops it, and the shot animation's hit event strikes the ball turned by the deflection.
    /// The back button returns to a state in which a new pull may start.
    /// </summary>
    public sealed class PendulumPlayerAction : PlayerAction
    {
        private readonly PullInput input;
        /// <summary>
        /// Flow yields only this job, so the hit, the back button and an interruption must each
        /// finish it.
        /// </summary>
        public readonly WaitGameJob wait = new();
        public HitParams hitParams;
        public float accuracy;
        public float hitDeflection;
        public bool isBallHit;
        private Pendulum? pendulum;
        /// <summary>
        /// Both delegates are kept so that the instance subscribed in BeginJob is the one
        /// RemoveHandlers takes off.
        /// </summary>
        private readonly Action<TouchManager.TouchState> onTap;
        private readonly Action onBack;

        public PendulumPlayerAction(PullInput input, PlayerState player) : base(player)
        {
            this.input = input;
            // The aim is read once, at construction; DoHit later changes only its direction.
            hitParams = SceneLookup.Find<Pull>()?.GetHitParams() ?? new HitParams();
            onTap = OnTouchStarted;
            onBack = OnBackClick;
        }

        public override bool IsEndingAction => isBallHit;

        public override void BeginJob()
        {
            base.BeginJob();
            SetCameraGestures(false);
            Guideline? guideline = SceneLookup.Find<Guideline>();
            if (guideline is not null)
            {
                if (guideline.isActiveForSecondPhase) guideline.SetLayer(guideline.secondPhaseLayer);
                else guideline.IsVisible = false;
            }
            input.isPendulumAction = true;
            BallWidget? widget = MinigameWindow.Find()?.ballWidget;
            pendulum = widget?.pendulum;
            GearUpgradeModel? club = SceneLookup.Find<Pull>()?.ClubParams;
            // The property is scaled by 90 to a 0..1 share: 45 gives 0.5, hence bands of 0.5, 0.25
            // and 0.25. Without a club it is 0.
            accuracy = club is null ? 0f : club.GetPropertyVal1(EGearProperty.accuracy) / 90f;
            if (pendulum is not null)
            {
                pendulum.onAnimationHitEvent = DoHit;
                pendulum.SetPendulumState(Pendulum.EPendulumAnimSwitch.Open);
                pendulum.paused = false;
                PowerMeter? meter = widget!.powerMeter;
                // SetPower also drops the pendulum's ground tuning, so its next moving frame looks
                // up the ground under the current ball.
                pendulum.SetPower(meter?.currentPower ?? 0f, meter?.GetColorForCurrentPower() ?? Color.White);
                meter?.Hide();
                pendulum.accuracy = accuracy;
                pendulum.pendulumBar?.SetClubAccuracy(accuracy);
                if (pendulum.backButton is { } back)
                {
                    back.onClick.AddListener(onBack);
                    back.SceneObject.SetActive(true);
                }
            }
            if (input.touches is not null) input.touches.touchStarted += onTap;
            // Comes after the pendulum is assigned, because FreezeTime skips the pendulum's
            // multiplier while that field is null.
            FreezeTime(true);
        }

        protected override IEnumerable<GameJob> Flow()
        {
            yield return wait;
        }

        /// <summary>
        /// A course tap stops the arrow; UI taps are ignored, and so is every tap once the arrow
        /// stopped, so a second tap before the hit cannot replay the shot.
        /// </summary>
        private void OnTouchStarted(TouchManager.TouchState touch)
        {
            if (!touch.isNotUI || pendulum is null || pendulum.paused) return;
            FreezeTime(false);
            // Besides halting the arrow, this flag marks the tap as used, and it must be set
            // before ReplicateState so that the stop snapshot carries it.
            pendulum.paused = true;
            pendulum.backButton?.SceneObject.SetActive(false);
            if (SceneLookup.Find<Guideline>() is { } guideline) guideline.IsVisible = false;
            // Also shows the band's label and triggers the shot animation, so call it once per
            // stop. With accuracy 0.5 and the arrow at 0.6, the offset passes the 0.5 band and
            // lies 0.1 into the 0.25 one, giving (0.25 - 0.1) / 0.25 = 0.6 of the way from that
            // band's X to its Y deflection, with a negative sign.
            hitDeflection = pendulum.GetMaxDeflection(accuracy);
            pendulum.ReplicateState(true);
        }

        /// <summary>The shot animation's hit: the ball is struck turned by the deflection.</summary>
        public void DoHit()
        {
            // A repeated hit event would turn the direction a second time and strike again.
            if (isBallHit || IsInterrupted) return;
            if (SoundManager.instance is { } sounds && IsPresent(sounds)) sounds.PlaySingle(sounds.shotHitSound, false, SoundManager.ESoundTag.NONE, true);
            if (SceneLookup.Find<Guideline>() is { } guideline) guideline.SetLayer(guideline.normalLayer);
            if (CameraManager.Instance is { camera: { } cam } cameras) cameras.SetAngleFromRotation(cam.Transform.Rotation);
            hitParams.direction = TurnByDeflection(hitParams.direction, hitDeflection);
            Log.Error("### pendulum deflection degrees: " + hitDeflection + " ###");
            BallMovementControl? ball = Player.BallMovement;
            if (ball is not null && IsPresent(ball)) ball.TurnStart();
            Replication.Replicate(new PullReplication.SuccessReplicationSnapshot(), Replication.OwnershipRequirement.Full);
            PhysicsManager.Instance?.ReplicateAnimations();
            if (ball is not null && IsPresent(ball)) ball.HitBall(hitParams);
            SceneLookup.Find<GlobalEvents>()?.pullSuccessEvent.Raise();
            wait.Finish();
            isBallHit = true;
        }

        /// <summary>Turns a direction about the vertical by degrees; a positive angle turns +z toward +x.</summary>
        public static System.Numerics.Vector3 TurnByDeflection(System.Numerics.Vector3 direction, float degrees)
        {
            // Y and the length are kept, so a jump's upward tilt survives: (0, 0, 1) turned by 30
            // degrees becomes about (0.5, 0, 0.87).
            float theta = degrees * ScalarMath.Deg2Rad;
            float cos = MathF.Cos(theta), sin = MathF.Sin(theta);
            return new System.Numerics.Vector3(direction.X * cos + direction.Z * sin, direction.Y, direction.Z * cos - direction.X * sin);
        }

        private void OnBackClick()
        {
            // isBallHit stays false on this path, so the action does not count as an ending one.
            wait.Finish();
            CleanUp();
        }

        protected override void OnInterrupted()
        {
            CleanUp();
            wait.Finish();
        }

        public override void FinalizeJob()
        {
            base.FinalizeJob();
            input.isPendulumAction = false;
            // After a hit this is the first removal of the tap and back handlers; after a cancel
            // CleanUp has already done it.
            RemoveHandlers();
            FreezeTime(false);
            input.pullAction = null;
            // Keeps a later animation event from reaching this finished action.
            if (pendulum is not null) pendulum.onAnimationHitEvent = null;
        }

        private void CleanUp()
        {
            RemoveHandlers();
            SetCameraGestures(true);
            // Cancel clears the pendulum phase, which stops the arrow's updates and their periodic
            // snapshots.
            pendulum?.SetPendulumState(Pendulum.EPendulumAnimSwitch.Cancel);
            Guideline? guideline = SceneLookup.Find<Guideline>();
            if (guideline is not null) guideline.IsVisible = false;
            input.pullAction = null;
            FreezeTime(false);
            Pull? pull = SceneLookup.Find<Pull>();
            // Set before the abort event is raised, so its listeners already find pulling allowed.
            if (pull is not null) pull.CanPull = true;
            if (guideline is not null)
            {
                guideline.IsVisible = false;
                guideline.SetLayer(guideline.normalLayer);
            }
            pull?.InvokeAbortPull();
            if (MinigameWindow.Find() is { } window)
            {
                window.isAfterShot = false;
                window.ballWidget?.HidePowerMeter();
            }
            Replication.Replicate(new CancelPendulumSnapshot(), Replication.OwnershipRequirement.Full);
        }

        private void RemoveHandlers()
        {
            if (pendulum?.backButton is { } back) back.onClick.RemoveListener(onBack);
            if (input.touches is not null) input.touches.touchStarted -= onTap;
        }

        /// <summary>The pendulum phase stops game time and the game's physics; the pendulum runs on unscaled time.</summary>
        private void FreezeTime(bool frozen)
        {
            // The scale is assigned, not stacked, so the repeated release after a tap or a cancel
            // just writes 1 again.
            float scale = frozen ? 0f : 1f;
            if (pendulum is not null) pendulum.timeScaleMult.Activated.mult = scale;
            if (PhysicsManager.Instance is { } physics) physics.timeScale = scale;
        }
    }
}
