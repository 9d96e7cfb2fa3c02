using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The local player's shot by touch: a finger that lands near the ball (or on the club button)
/// starts a pull, dragging sets direction and power, releasing accepts or aborts it; an accepted
/// pull opens the accuracy pendulum, whose tap and hit event strike the ball. The two steps are
/// player actions of the running turn.
/// </summary>
public partial class PullInput : SceneSingleton<PullInput>
{
    /// <summary>A pull starts when the finger landed closer than this to the ball on screen (normalised screen units).</summary>
    public float minBallDistance = 1f;

    /// <summary>Drag length at and below which the power is 0.</summary>
    public float minPullDistance = 0.1f;

    /// <summary>Drag length at which the curve's input reaches 1.</summary>
    public float maxPullDistance = 0.5f;

    /// <summary>Game seconds from the finger's landing before a release can be accepted.</summary>
    public float minPullTime = 0.2f;

    /// <summary>Maps the clamped drag fraction to power.</summary>
    public AnimationCurve pullCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>The running pull of this input, or null.</summary>
    public PlayerAction? pullAction;

    /// <summary>The pendulum phase of a shot is open.</summary>
    public bool isPendulumAction;

    private TouchManager? touches;
    private readonly Action<TouchManager.TouchState> onTouchUpdated;

    public PullInput() => onTouchUpdated = OnTouchUpdated;

    public bool HasPullAction => pullAction is not null;

    /// <summary>
    /// Shows or hides the idle pull widgets and tells the watching client. In a duel only the client
    /// that owns the turn does either, so a watcher's own match flow never overrides the mirrored flag.
    /// </summary>
    public static void SetUICanPull(bool value)
    {
        if (GameState.IsMultiplayer && !Replication.HasFullOwnership) return;
        if (SceneLookup.Find<Pull>() is { } pull) pull.state.uiCanPull = value;
        Replication.Replicate(new PullReplication.UICanPullSnapshot { uiCanPull = value }, Replication.OwnershipRequirement.Full);
    }

    public void CancelPull() => pullAction?.Interrupt();

    protected override void Start()
    {
        base.Start();
        touches = TouchManager.Instance;
        if (touches is not null) touches.touchStarted += OnTouchStarted;
    }

    protected override void OnDestroy()
    {
        if (touches is not null) touches.touchStarted -= OnTouchStarted;
        base.OnDestroy();
    }

    protected override void Update()
    {
        base.Update();
        if (pullAction is { IsFinished: true } or { IsInterrupted: true }) pullAction = null;
        if (!DeveloperMode.Enabled || SceneLookup.Find<Pull>() is not { } pull) return;
        if (Input.GetKeyDown(Key.Digit1)) pull.state.verticalSpin -= 0.05f;
        if (Input.GetKeyDown(Key.Digit2)) pull.state.verticalSpin = 0f;
        if (Input.GetKeyDown(Key.Digit3)) pull.state.verticalSpin += 0.05f;
    }

    private void OnTouchStarted(TouchManager.TouchState touch)
    {
        if (SceneLookup.Find<Pull>() is not { canPull: true }) return;
        if (touch.isNotUI && TouchManager.NumNonUITouches == 1) touch.updated += onTouchUpdated;
        else if (TouchManager.NumNonUITouches >= 2) pullAction?.Interrupt();
    }

    private void OnTouchUpdated(TouchManager.TouchState touch)
    {
        if (SceneLookup.Find<Pull>() is not { } pull || !pull.canPull || pullAction is not null || pull.IsPulling) return;
        if (CameraManager.Instance is { } cameras && (cameras.IsPanning || cameras.IsTransforming)) return;
        if (GameState.CurrentBall is not { } ball || !IsPresent(ball) || GameState.CurrentPlayer is not { } player) return;
        if (!IsOnClubButton(touch) && !LandedNearBall(touch, ball)) return;
        var action = new PullPlayerAction(this, player, touch);
        GameState.StartPlayerAction(action);
        if (!action.IsAccepted) return;
        touch.updated -= onTouchUpdated;
        pullAction = action;
    }

    /// <summary>The club button test uses where the finger is now, so sliding onto the button starts a pull.</summary>
    private bool IsOnClubButton(TouchManager.TouchState touch) =>
        MinigameWindow.Find()?.ballWidget?.clubButton is { } button && touches is not null
        && touches.RaycastForObject(touch.currentLocation, button, 1u);

    /// <summary>The ball test uses where the finger landed.</summary>
    private bool LandedNearBall(TouchManager.TouchState touch, SceneObject ball)
    {
        Vector2 start = CameraManager.ScreenToNormalizedScreenLocation(touch.startLocation);
        Vector2 onBall = CameraManager.WorldToNormalizedScreenLocation(ball.Transform.Position);
        return Vector2.Distance(start, onBall) < minBallDistance;
    }

    /// <summary>The power of a drag of that length (normalised screen units).</summary>
    public float PowerForDrag(float distance) =>
        distance <= minPullDistance
            ? 0f
            : ScalarMath.Clamp01(pullCurve.Evaluate(ScalarMath.Clamp01((distance - minPullDistance) / (maxPullDistance - minPullDistance))));

    /// <summary>The HUD's angle of the drag: 0 with the finger straight below the ball, 90 to its right (screen y up).</summary>
    public static float UIAngle(Vector2 ball, Vector2 finger)
    {
        Vector2 v = finger - ball;
        if (v == Vector2.Zero) return 0f;
        v = Vector2.Normalize(v);
        return MathF.Atan2(v.X, -v.Y) * 57.29578f;
    }

    /// <summary>Reads the finger into the aim; false (nothing changed) without a ground point for it.</summary>
    internal bool UpdatePower(TouchManager.TouchState touch, PullState state)
    {
        if (GroundTouchManager.GetGroundTouchFor(touch) is not { } ground || GameState.CurrentBall is not { } ball) return false;
        Vector3 away = ball.Transform.Position - ground.worldLocation;
        away.Y = 0f;
        state.flatDirection = away == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(away);
        Vector2 b = CameraManager.WorldToNormalizedScreenLocation(ball.Transform.Position);
        Vector2 f = CameraManager.ScreenToNormalizedScreenLocation(touch.currentLocation);
        state.uiAngle = UIAngle(b, f);
        state.normalizedPower = PowerForDrag(Vector2.Distance(b, f));
        ReplicatePullState(state);
        return true;
    }

    /// <summary>Sends the aim; a reused snapshot, taken only when it will be sent (the batch gives it back).</summary>
    internal static void ReplicatePullState(PullState state)
    {
        if (!WillSend) return;
        PullReplication.MovementSnapshot snapshot = PullReplication.MovementPool.Pop();
        snapshot.direction = state.flatDirection;
        snapshot.angle = 0f;
        snapshot.power = state.normalizedPower;
        snapshot.uiAngle = state.uiAngle;
        Replication.Replicate(snapshot, Replication.OwnershipRequirement.Full);
    }

    /// <summary>Whether a snapshot that needs full ownership would be queued now.</summary>
    internal static bool WillSend => Replication.IsReplicationEnabled && Replication.HasFullOwnership;

    internal static void SetCameraGestures(bool enabled)
    {
        if (CameraManager.Instance is not { } cameras) return;
        cameras.IsTransformEnabled = enabled;
        cameras.IsPanEnabled = enabled;
    }
}
