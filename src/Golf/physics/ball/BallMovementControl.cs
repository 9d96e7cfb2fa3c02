using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The ball's gameplay controller: it applies a shot to the body, decides when the ball has come to
/// rest, shows, hides, enables and disables the ball, reports that it went into the hole or was lost,
/// records the points the bot learns from, and mirrors these facts and the ball's motion to the other
/// client. It simulates nothing: forces and impulses go to the body, which steps itself.
/// </summary>
/// <remarks>
/// Runs after the bodies each frame, so that the rest test reads the speed the frame's steps left and
/// a watched ball is placed after its body has stepped.
/// </remarks>
[UpdateOrder(100)]
public partial class BallMovementControl : Behaviour
{
    /// <summary>Speed (units/s) at or below which the ball counts as calm.</summary>
    public float calmVelocity = 0.3f;

    /// <summary>Seconds of calm on the ground after which the ball is stopped.</summary>
    public float calmDownTime = 0.5f;

    /// <summary>Smoothing of received locations on the watching client.</summary>
    public MotionInterpolation motionInterpolation = new();

    /// <summary>Decides when a location is sent.</summary>
    public MotionReplication motionReplication = new();

    /// <summary>Scaled game time at which the ball was last faster than <see cref="calmVelocity"/>.</summary>
    public float lastTimeSinceMinVelocity;

    /// <summary>The ball has had its first hit; never cleared during the ball's life.</summary>
    public bool didInitialHit;

    /// <summary>The ball has come to rest.</summary>
    public bool hasCalmedDown;

    public Vector3 lastHeatmapLocation;
    public Vector3 lastCloudPointSaveLocation;

    /// <summary>Distance to travel before the next path point is due.</summary>
    public float distToNextCloudPoint;

    public Vector3 lastInferLocation;
    public Vector3 inferredVelocity;

    /// <summary>Bot-learning points collected during the match.</summary>
    public readonly List<PointData> pointCloudPoints = [];

    /// <summary>The club's resistance to rough ground, set from each shot.</summary>
    public BallRoughResistance? clubRoughResistance;

    /// <summary>The club's resistance to wind, set when the ball is bound to its player.</summary>
    public WindResistance? clubWindResistance;

    /// <summary>The windproof buff's resistance while the buff is active.</summary>
    public WindResistance? windproofResistance;

    /// <summary>Every wind-resistance component of this ball; each adds and removes itself.</summary>
    public readonly FastArray<WindResistance> windResistances = new(4);

    private BallCustomPhysics? ballPhysics;
    private BallGroundDetector? groundDetector;
    private BallPlayerState? ballPlayerState;
    private ReplicatedObject? replication;

    /// <summary>The ball was lost (out of bounds).</summary>
    public event Action<SceneObject>? ballLost;

    /// <summary>The ball went into the hole.</summary>
    public event Action<SceneObject>? ballInTheHole;

    /// <summary>The owning player's turn starts.</summary>
    public event Action<SceneObject>? ballTurnStart;

    /// <summary>A shot was applied here (the simulating client only).</summary>
    public event Action<SceneObject, HitParams>? ballHit;

    /// <summary>A shot was played, here or on the other client.</summary>
    public event Action<SceneObject, HitParams>? ballHitReplicated;

    public BallCustomPhysics? BallPhysics => ballPhysics;

    /// <summary>The participant that owns the ball, or null.</summary>
    public PlayerState? Player => (ballPlayerState ??= GetComponent<BallPlayerState>())?.PlayerState;

    public bool DidInitialHit => didInitialHit;

    public bool HasCalmSpeed => ballPhysics is not null && ballPhysics.Speed <= calmVelocity;

    public bool HasCalmedDown => hasCalmedDown;

    /// <summary>The club type of the ground under the ball.</summary>
    public EGearType GroundClubType => groundDetector?.ClubType ?? EGearType.Iron;

    public Vector3 InferredVelocity => inferredVelocity;

    public bool HasInferredVelocity => inferredVelocity.Length() > calmVelocity;

    public BallIgnoreProximity? IgnoreProximity { get; set; }

    /// <summary>The state's enabled flag: the body is simulated.</summary>
    private bool IsBodyEnabled => ballPhysics is not null && ballPhysics.state.enabled;

    private static bool BotLearning => Model.instance?.botLearning ?? false;

    private static bool WatchingReplicant => GameState.CurrentPlayer is { IsReplicant: true };

    // ---- creation and start ----

    protected override void Awake()
    {
        distToNextCloudPoint = LocalRandom.Range(1, 8);
        ballPhysics = GetComponent<BallCustomPhysics>();
        groundDetector = GetComponent<BallGroundDetector>();
        replication = GetComponent<ReplicatedObject>();
        clubRoughResistance = SceneObject.AddComponent<BallRoughResistance>();
        if (ballPhysics is not null)
        {
            ballPhysics.state.userSettings = new BallSimulationUserState();
            ballPhysics.AddBeginTriggerOverlapListener(OnBeginTriggerOverlap);
        }
        IgnoreProximity = GetComponent<BallIgnoreProximity>();
        IgnoreIdleBallInProximity();
    }

    protected override void Start()
    {
        if (ballPhysics is not null) PhysicsManager.Instance?.RegisterBall(ballPhysics);
        ballPlayerState = GetComponent<BallPlayerState>();
    }

    protected override void OnDestroy() => ballPhysics?.RemoveBeginTriggerOverlapListener(OnBeginTriggerOverlap);

    // ---- the shot ----

    /// <summary>
    /// The shot: sets the club's rough resistance, applies the impulse (the whole shot; spin and club
    /// effects act afterwards through the step hooks), tells the listeners, records a bot-learning hit
    /// point, mirrors the first hit and wakes the ball.
    /// </summary>
    public void HitBall(HitParams hit)
    {
        Log.Info(PowerLine(hit.power));
        if (clubRoughResistance is not null)
        {
            clubRoughResistance.linearResistance = hit.linearRoughResistance;
            clubRoughResistance.angularResitance = hit.angularRoughResistance;
        }
        ballPhysics?.ApplyImpulseAtOffset(hit.direction * hit.power, hit.offset);
        ballHit?.Invoke(SceneObject, hit);
        ballHitReplicated?.Invoke(SceneObject, hit);
        if (hit.doReportHit && BotLearning)
            pointCloudPoints.Add(new HitPointData
            {
                location = Transform.Position,
                impulse = hit.direction * hit.power,
                weight = 1f,
                distanceToGoal = Player?.NumPlayedTurns ?? 0,
            });
        if (!didInitialHit)
        {
            replication?.Replicate(new RepInitialHit());
            didInitialHit = true;
        }
        hasCalmedDown = false;
    }

    /// <summary>On the watching client: tells the effects that the other client played this shot; no impulse.</summary>
    public void BallHitReplicated(HitParams hit) => ballHitReplicated?.Invoke(SceneObject, hit);

    public void TurnStart() => ballTurnStart?.Invoke(SceneObject);

    public void BallLost() => ballLost?.Invoke(SceneObject);

    /// <summary>Mirrors the holing, then raises <see cref="ballInTheHole"/>.</summary>
    public void Rep_HitTheHole()
    {
        if (replication is { CanReplicate: true }) replication.Replicate(InHolePool.Pop());
        ballInTheHole?.Invoke(SceneObject);
    }

    // ---- enabling and placement ----

    /// <summary>Mirrors the switch with the body's location, then applies it here.</summary>
    public void Rep_SetBallEnabled(bool enabled, bool calmDown)
    {
        replication?.Replicate(new RepSetBallEnabled { location = ballPhysics?.Location ?? Transform.Position, enabled = enabled, calmDown = calmDown });
        SetBallEnabled(enabled, calmDown);
    }

    /// <summary>
    /// Shows or hides the ball and switches its collider and body; enabling also forgets the
    /// received locations and re-applies the pass-through of the idle ball close by.
    /// </summary>
    public void SetBallEnabled(bool enabled, bool calmDown)
    {
        SetVisible(enabled);
        if (ballPhysics is not null)
        {
            if (ballPhysics.MyCollider is { } collider) collider.Enabled = enabled;
            ballPhysics.state.enabled = enabled;
        }
        if (calmDown) hasCalmedDown = true;
        if (!enabled) return;
        motionInterpolation.Reset();
        IgnoreIdleBallInProximity();
    }

    /// <summary>Shows (at the body's location) or hides the ball's visuals: its child objects.</summary>
    public void SetVisible(bool visible)
    {
        if (visible && ballPhysics is not null) Transform.Position = ballPhysics.Location;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.SetActive(visible);
    }

    /// <summary>Teleports the body and stops its motion.</summary>
    public void TeleportTo(Vector3 location)
    {
        if (ballPhysics is null)
        {
            Transform.Position = location;
            return;
        }
        ballPhysics.Teleport(location);
        ballPhysics.StopMotion();
    }

    public void StopMovement() => ballPhysics?.StopMotion();

    public void WakeUp() => hasCalmedDown = false;

    // ---- wind ----

    /// <summary>The ball's wind resistance 0..1; without the club bonus the club's own share is left out.</summary>
    public float WindResistance(bool clubBonus)
    {
        float sum = 0f;
        for (int i = 0; i < windResistances.count; i++)
        {
            WindResistance resistance = windResistances.array[i];
            if (!clubBonus && ReferenceEquals(resistance, clubWindResistance)) continue;
            sum += resistance.resistance;
        }
        return ScalarMath.Clamp01(sum);
    }

    // ---- each frame ----

    protected override void Update()
    {
        Vector3 position = Transform.Position;
        float dt = Time.DeltaTime;
        inferredVelocity = dt != 0f ? (position - lastInferLocation) / dt : Vector3.Zero;
        lastInferLocation = position;

        if (IsBodyEnabled)
        {
            UpdateRest();
            UpdateLearningPoints(Transform.Position);
        }

        Rep_Location();
        if (WatchingReplicant) TeleportTo(motionInterpolation.InterpolatedLocation);
        else motionInterpolation.HandleNewLocation(Transform.Position, Time.RealtimeSinceStartup);
    }

    /// <summary>
    /// The rest rule: a ball faster than <see cref="calmVelocity"/> restarts its calm timer; one calm
    /// on the ground for strictly more than <see cref="calmDownTime"/> of scaled game time is stopped
    /// and tested against kill zones and the hole. A calm ball in the air neither stops nor restarts
    /// its timer, so it may stop on the first frame after landing.
    /// </summary>
    private void UpdateRest()
    {
        float now = Time.GameTime;
        if (ballPhysics!.Speed > calmVelocity)
        {
            hasCalmedDown = false;
            lastTimeSinceMinVelocity = now;
            return;
        }
        if (hasCalmedDown || groundDetector is null || !groundDetector.IsOnGround || now - lastTimeSinceMinVelocity <= calmDownTime) return;
        ballPhysics.StopMotion();
        hasCalmedDown = true;
        CheckOverlaps();
        Log.Info(StoppedLine());
    }

    // The two log lines of every shot are kept while their text stays the same, so a shot allocates nothing for them.
    private static float lastPower = float.NaN;
    private static string lastPowerLine = "";
    private string stoppedLine = "";
    private string stoppedLineName = "";

    private static string PowerLine(float power)
    {
        if (!power.Equals(lastPower))
        {
            lastPower = power;
            lastPowerLine = "<color=red>#### POWER" + power + " ####</color>";
        }
        return lastPowerLine;
    }

    private string StoppedLine()
    {
        if (!ReferenceEquals(stoppedLineName, SceneObject.Name))
        {
            stoppedLineName = SceneObject.Name;
            stoppedLine = "Ball " + stoppedLineName + " stopped.";
        }
        return stoppedLine;
    }

    // ---- trigger rules ----

    /// <summary>A live step entered a trigger: a kill zone that cannot be flown through loses the ball, the cup holes it.</summary>
    private void OnBeginTriggerOverlap(Collider trigger)
    {
        if (WatchingReplicant) return;
        SceneObject obj = trigger.SceneObject;
        if (obj.GetComponent<Killzone>() is { canFlyThrough: false }) BallLost();
        else if (obj.GetComponent<Hole>() is not null) Rep_HitTheHole();
    }

    /// <summary>
    /// At rest: every kill zone the ball lies in, also one that may be flown through, loses it; a
    /// cup raises the in-hole event again, locally, without a snapshot.
    /// </summary>
    private void CheckOverlaps()
    {
        if (WatchingReplicant || ballPhysics is null) return;
        ReadOnlySpan<TriggerOverlap> triggers = ballPhysics.OverlappedTriggers;
        for (int i = 0; i < triggers.Length; i++)
        {
            Collider collider = triggers[i].collider;
            if (!IsPresent(collider)) continue;
            if (collider.SceneObject.GetComponent<Killzone>() is not null) BallLost();
            else if (collider.SceneObject.GetComponent<Hole>() is not null) ballInTheHole?.Invoke(SceneObject);
        }
    }

    /// <summary>
    /// Lets this ball and the idle participant's ball pass through each other while they are closer
    /// than their radii and 0.1, so two balls placed close together do not push each other apart.
    /// </summary>
    private void IgnoreIdleBallInProximity()
    {
        SceneObject? idle = GameState.IdleBall;
        if (!IsPresent(idle) || ReferenceEquals(idle, SceneObject) || ballPhysics is null) return;
        BallMovementControl? other = idle!.GetComponent<BallMovementControl>();
        BallCustomPhysics? otherBody = idle.GetComponent<BallCustomPhysics>();
        if (other is null || otherBody is null) return;
        float distance = ballPhysics.Radius + otherBody.Radius + 0.1f;
        if (otherBody.MyCollider is { } otherCollider) IgnoreProximity?.Ignore(otherCollider, distance);
        if (ballPhysics.MyCollider is { } ownCollider) other.IgnoreProximity?.Ignore(ownCollider, distance);
    }
}
