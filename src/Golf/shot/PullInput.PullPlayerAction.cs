/*
 * Runs one pull as a job that BeginJob sets up and the finger's events then drive. Flow sleeps on
 * a wait job while each touch update writes the aim into the pull state shared with the HUD and
 * sends it to the watching client. The finger's end decides the outcome, and both outcomes finish
 * the wait, so the cancel flag tells Flow whether to open the pendulum. The touch handlers and the
 * camera lock last as long as the drag and are released together.
 */
using Golf.Platform;

namespace Golf;

public partial class PullInput
{
    /// <summary>
    /// The drag of a shot: from the finger's start to its release. An accepted release hands over to
    /// the pendulum; a rejected one, a second finger or an interruption aborts the pull.
    /// </summary>
    public sealed class PullPlayerAction : PlayerAction
    {
        private readonly PullInput input;
        public readonly TouchManager.TouchState touch;
        public readonly WaitGameJob wait = new();
        /// <summary>
        /// Null until BeginJob finds a Pull; then it is that Pull's own instance, so writes here
        /// show at once to its other readers.
        /// </summary>
        public PullState? pullState;
        public bool isCancelled;
        private readonly Action<TouchManager.TouchState> onUpdated;
        private readonly Action<TouchManager.TouchState> onEnded;

        public PullPlayerAction(PullInput input, PlayerState player, TouchManager.TouchState touch) : base(player)
        {
            this.input = input;
            this.touch = touch;
            onUpdated = OnTouchUpdated;
            onEnded = OnTouchEnded;
        }

        public override void BeginJob()
        {
            base.BeginJob();
            if (MinigameWindow.Find()?.ballWidget is { } widget && IsPresent(widget))
            {
                widget.powerMeter?.Init();
                widget.SceneObject.SetActive(true);
            }
            SetCameraGestures(false);
            if (SceneLookup.Find<Pull>() is not { } pull) return;
            pullState = pull.state;
            pullState.normalizedPower = 0f;
            pull.InvokeBeginPull();
            if (SceneLookup.Find<Guideline>() is { } guideline) guideline.IsVisible = true;
            touch.updated += onUpdated;
            // Without a current ball the location of the previous pull stays.
            pullState.startLocation = GameState.CurrentBall is { } ball ? ball.Transform.Position : pullState.startLocation;
            Replication.Replicate(new PullReplication.BeginReplicationSnapshot { startLocation = pullState.startLocation }, Replication.OwnershipRequirement.Full);
            // Must come last: if the finger has already left, the listener runs inside this call
            // and needs the pull state set and the begin snapshot sent.
            touch.AddOnEndedListener(onEnded);
        }

        protected override IEnumerable<GameJob> Flow()
        {
            yield return wait;
            // An abort finishes the wait too, so waking up does not mean the shot was accepted.
            if (isCancelled || GameState.CurrentPlayer is not { } player) yield break;
            GameState.StartPlayerAction(new PendulumPlayerAction(input, player));
        }

        private void OnTouchUpdated(TouchManager.TouchState t)
        {
            // A frame without a ground point keeps the previous aim.
            if (pullState is not null) input.UpdatePower(t, pullState);
        }

        private void OnTouchEnded(TouchManager.TouchState t)
        {
            if (pullState is null || isCancelled) return;
            // Without a ground point the release cannot be read; it aborts like a too-early one
            // rather than leaving the pull hanging until the turn runs out.
            bool read = input.UpdatePower(t, pullState);
            CleanUp();
            // Time counts from the finger's landing, not from the pull's start. With the default
            // fields, a drag of 0.3 gives power (0.3 - 0.1) / 0.4 = 0.5, yet a release after 0.15
            // s is still rejected; a drag of 0.1 gives power 0 and is rejected at any time.
            bool longEnough = Time.GameTime - t.startTime >= input.minPullTime;
            if (read && pullState.normalizedPower != 0f && longEnough)
            {
                ReplicatePullState(pullState);
                if (SceneLookup.Find<Pull>() is { } pull)
                {
                    pull.InvokeEndPull();
                    pull.CanPull = false;
                }
                // From here CancelPull and a second finger no longer reach this action.
                input.pullAction = null;
                wait.Finish();
                return;
            }
            Interrupt();
            wait.Finish();
        }

        protected override void OnInterrupted()
        {
            // Keeps a repeated interruption from sending a second abort.
            if (isCancelled) return;
            wait.Finish();
            Replication.Replicate(new PullReplication.AbortReplicationSnapshot(), Replication.OwnershipRequirement.Full);
            if (SceneLookup.Find<Guideline>() is { } guideline) guideline.IsVisible = false;
            SceneLookup.Find<Pull>()?.InvokeAbortPull();
            CleanUp();
            isCancelled = true;
        }

        /// <summary>
        /// Can run twice for a rejected release; removing a handler that is already gone does
        /// nothing.
        /// </summary>
        private void CleanUp()
        {
            touch.updated -= onUpdated;
            touch.RemoveOnEndedListener(onEnded);
            SetCameraGestures(true);
        }
    }
}
