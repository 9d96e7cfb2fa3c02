using System.Numerics;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>
/// One participant of a match: the local human, the mirrored remote player or a bot. For now what
/// the course and the physics read of it; the match flow grows it.
/// </summary>
public partial class PlayerState
{
    /// <summary>0 or 1: the order of play and the position in the match's player list.</summary>
    public int Index;

    /// <summary>The participant's turns arrive as snapshots from the other client.</summary>
    public bool isReplicant;

    /// <summary>A bot this client plays (set with its parameters by <see cref="InitAsRobot"/>).</summary>
    public bool isRobot;

    /// <summary>The name shown for the participant; the ball is named after it.</summary>
    public string displayName = "";

    /// <summary>The picture shown for the participant (the HUD's default when none).</summary>
    public Sprite? avatarSprite;

    /// <summary>The ball level id, 0 before a ball is chosen.</summary>
    public int ballLvlId;

    /// <summary>Star points: collected stars, plus those stolen, minus those lost.</summary>
    public int shortTermGoalsPoints;

    /// <summary>The participant's panel in the match HUD.</summary>
    public MinigamePlayerInfo playerInfo = new();

    /// <summary>The buff object active in this turn, or null; a destroyed one counts as absent.</summary>
    public BaseConsumable? activeConsumable;

    /// <summary>The id of the buff picked in this turn, "" when none.</summary>
    public string activeConsumableId = "";

    /// <summary>The buffs left in this match.</summary>
    public ConsumablesInventory ConsumablesInventory { get; } = new();

    /// <summary>A buff was used in this turn.</summary>
    public bool BuffUsed { get; set; }

    /// <summary>The buff becomes the active one.</summary>
    public void AddActiveConsumable(BaseConsumable consumable) => activeConsumable = consumable;

    /// <summary>The clubs this participant carries.</summary>
    public GolfDeck Deck { get; set; } = new();

    /// <summary>The club type the ground under the ball asks for; without a ball controller the error is logged and an iron is asked for.</summary>
    public EGearType ClubType
    {
        get
        {
            if (BallMovement is { } control) return control.GroundClubType;
            Log.Error("UUU!");
            return EGearType.Iron;
        }
    }

    /// <summary>The deck's club for the type the ground asks for.</summary>
    public GearPiece ClubParams => Deck.GetCurrentClubOfType(ClubType);

    /// <summary>
    /// The factor of shot power: 1 plus the star points' share, plus the collection bonus of the
    /// club's type (percent), plus the multiplier of the ball's power modifier when it carries one.
    /// </summary>
    public float PowerBonus
    {
        get
        {
            float starShare = (SceneLookup.Find<GameState>()?.ShortTermGoalParameter ?? 0f) * shortTermGoalsPoints;
            float bonus = starShare + 1f + GearManager.Get().GetCollectionBonus(ClubParams.GetModel().type) * 0.01f;
            if (Ball is { } ball && EngineObject.IsPresent(ball) && ball.GetComponent<BallClubPowerModifier>() is { } modifier && EngineObject.IsPresent(modifier))
                bonus += modifier.multiplier;
            return bonus;
        }
    }

    /// <summary>The jump power the ball carries, 0 without a jump buff.</summary>
    public float JumpBuffPower => Ball is { } ball && EngineObject.IsPresent(ball) && ball.GetComponent<BallJumpBuff>() is { } buff && EngineObject.IsPresent(buff) ? buff.jumpPower : 0f;

    /// <summary>
    /// A turn of this participant starts here: the ball stops and its place is remembered (unless it
    /// is lost), a ball not yet hit is switched on on both clients, and the controller is told. A
    /// server participant played here announces the turn, unless the server already counts it as
    /// begun (a turn that had started before a rejoin).
    /// </summary>
    public void BeginTurn()
    {
        if (BallMovement is { } control && EngineObject.IsPresent(control))
        {
            control.StopMovement();
            if (!IsBallLost && BallPhysics is { } body) SafeBallLocation = body.Location;
            if (!control.DidInitialHit) control.Rep_SetBallEnabled(true, false);
            control.TurnStart();
        }
        if (!isMultiPlayer || isReplicant || !ShouldAnnounceTurnStart(RoomState.Get().Rejoin)) return;
        Replication.Replicate(new BeginTurnReplicationSnapshot(), Replication.OwnershipRequirement.Full);
        ConnectionHandler.Get().SendNotification(new TurnStart { IsBot = IsRobot });
    }

    // A pending rejoin names whose turn the server was waiting for: the human's start (state 0) or the bot's (state 2).
    private bool ShouldAnnounceTurnStart(RejoinMatch? rejoin) =>
        rejoin is null || rejoin.CurrentPlrState == (IsRobot ? RejoinMatch.Types.PlayerState.WaitingForOpponentTurnStart : RejoinMatch.Types.PlayerState.WaitingForMyTurnStart);

    /// <summary>
    /// A turn of this participant ends here: the ball's place is remembered (unless lost); a buff
    /// still active is deactivated (its jobs yielded) and interrupted without animation, and the
    /// cancel is announced (an object nothing sent away leaves by itself); a ball never hit is switched
    /// off again, calmed. Then no buff is active or used, the turn is counted and mirrored, and a
    /// server participant played here reports it while in a room. The turn's end is raised by
    /// <see cref="GameState.EndPlayerTurn"/>, after the balls' own turn-end handlers.
    /// </summary>
    public IEnumerable<GameJob> EndTurn()
    {
        BallMovementControl? control = BallMovement is { } c && EngineObject.IsPresent(c) ? c : null;
        if (control is not null && !IsBallLost && BallPhysics is { } body) SafeBallLocation = body.Location;
        if (activeConsumable is { } consumable && EngineObject.IsPresent(consumable))
        {
            foreach (GameJob job in consumable.Deactivate()) yield return job;
            consumable.InterruptActivation(true);
            SceneLookup.Find<GlobalEvents>()?.buffCancelledEvent.Raise();
            if (EngineObject.IsPresent(consumable)) consumable.LeaveAtTurnEnd();
            // A buff still playing its exit rides on the ball; hiding a ball never hit would freeze that exit half-way.
            if (EngineObject.IsPresent(consumable) && control is { DidInitialHit: false } && consumable.Transform.Parent == control.Transform)
                consumable.Transform.SetParent(null, true);
        }
        if (control is { DidInitialHit: false }) control.Rep_SetBallEnabled(false, true);
        activeConsumable = null;
        activeConsumableId = "";
        BuffUsed = false;
        NumPlayedTurns++;
        Replication.Replicate(new EndTurnReplicationSnapshot(), Replication.OwnershipRequirement.Full);
        if (!isMultiPlayer || isReplicant || !RoomState.Get().InRoom) yield break;
        bool opponentHoled = Opponent?.IsInTheHole ?? false;
        if (IsRobot)
            ConnectionHandler.Get().SendNotification(new BotTurnEnd { BallInTheHole = IsInTheHole, OpponentBallInTheHole = opponentHoled, SmallPoints = shortTermGoalsPoints });
        else
            ConnectionHandler.Get().SendNotification(TurnEndReport());
    }

    /// <summary>
    /// A human's report of its turn: whether the move's time ran out (exactly none left), both holes,
    /// and the move's unscaled seconds, a half rounded to the even neighbour.
    /// </summary>
    public TurnEnd TurnEndReport() => new()
    {
        Timeout = GameState.MoveTimeLeft == 0f,
        BallInTheHole = IsInTheHole,
        OpponentBallInTheHole = Opponent?.IsInTheHole ?? false,
        TurnTime = GameState.Instance is { } game ? (int)Math.Round(game.MoveTimePassed, MidpointRounding.ToEven) : 0,
    };

    /// <summary>Puts a lost ball back at its last safe location, switched on on both clients, and tells the other client.</summary>
    public void ReviveLostBall()
    {
        if (BallMovement is { } control && EngineObject.IsPresent(control))
        {
            control.TeleportTo(SafeBallLocation);
            control.Rep_SetBallEnabled(true, false);
        }
        Replication.Replicate(new BallRevivedReplicationSnapshot { playerIndex = Index }, Replication.OwnershipRequirement.Full);
        IsBallLost = false;
    }

    /// <summary>The watching client's side of a lost ball.</summary>
    public void MarkAsLost() => IsBallLost = true;

    /// <summary>The watching client's side of a revived ball.</summary>
    public void Revived() => IsBallLost = false;

    /// <summary>A participant of a server match (both players of one).</summary>
    public bool isMultiPlayer;

    /// <summary>The server's id of the participant.</summary>
    public long PlayerId { get; set; }

    /// <summary>The name shown for the participant.</summary>
    public string DisplayName
    {
        get => displayName;
        set => displayName = value;
    }

    /// <summary>The local human (neither mirrored nor a bot): picks the HUD's colours.</summary>
    public bool IsBluePlayer => !isReplicant && !isRobot;

    /// <summary>A participant of a server match that this client plays.</summary>
    public bool IsLocalReplicatedPlayer => isMultiPlayer && !isReplicant;

    /// <summary>The ball's body exists.</summary>
    public bool HasBall => BallPhysics is not null;

    /// <summary>The other participant of the match, or null outside one.</summary>
    public PlayerState? Opponent =>
        SceneLookup.Find<GameState>() is { } game && game.playerStates.Count > 1 ? game.playerStates[Index == 0 ? 1 : 0] : null;

    public PlayerState(int index) => Index = index;

    /// <summary>The ball's controller, or null.</summary>
    public BallMovementControl? BallMovement { get; private set; }

    /// <summary>Shots played.</summary>
    public int NumPlayedTurns { get; set; }

    /// <summary>The participant's ball went into the hole; setting it true stamps <see cref="HoleReachedTime"/>.</summary>
    public bool IsInTheHole
    {
        get => isInTheHole;
        set
        {
            if (value && !isInTheHole) HoleReachedTime = Time.UnscaledTime;
            isInTheHole = value;
        }
    }

    private bool isInTheHole;

    /// <summary>The real-clock time the ball was holed, for effects that fade after it.</summary>
    public float HoleReachedTime { get; private set; }

    /// <summary>The ball is out of play until it is revived.</summary>
    public bool IsBallLost { get; set; }

    /// <summary>Whether the ball can still change the turn: hit, not yet calm, neither lost nor holed.</summary>
    public bool CanBallAffectTurn =>
        BallMovement is { } ball && EngineObject.IsPresent(ball) && !ball.HasCalmedDown && ball.DidInitialHit && !IsBallLost && !IsInTheHole;

    /// <summary>Where a lost ball is revived.</summary>
    public Vector3 SafeBallLocation { get; private set; }

    /// <summary>The ball's scene object, or null.</summary>
    public SceneObject? Ball { get; set; }

    /// <summary>The ball's body, or null.</summary>
    public BallCustomPhysics? BallPhysics => Ball is { } ball && EngineObject.IsPresent(ball) ? ball.GetComponent<BallCustomPhysics>() : null;

    public bool IsRobot => isRobot;

    public bool IsReplicant => isReplicant;

    /// <summary>Not mirrored: the local human, or a bot simulated on this client. Only such a participant's ball is simulated here.</summary>
    public bool IsLocalPlayer => !isReplicant;

    /// <summary>
    /// Takes the ball as this participant's own: destroys the previous ball, names the new one, keeps
    /// its controller, gives it the club's wind resistance, hands the body to its ground detector,
    /// listens to its outcomes and remembers where it stands as the place to revive it.
    /// </summary>
    public void InitBall(SceneObject ball)
    {
        if (!ReferenceEquals(Ball, ball)) DestroyBall();
        Unbind();
        Ball = ball;
        ball.Name = "Ball_" + displayName;
        BallMovement = ball.GetComponent<BallMovementControl>();
        BallCustomPhysics? body = BallPhysics;
        if (BallMovement is { } control)
        {
            control.clubWindResistance ??= ball.AddComponent<WindResistance>();
            control.ballLost += OnBallLost;
            control.ballInTheHole += OnBallInTheHole;
        }
        if (body is not null) ball.GetComponent<BallGroundDetector>()?.SetBallPhysics(body);
        SafeBallLocation = body?.Location ?? ball.Transform.Position;
    }

    /// <summary>Stores the location to revive to, unless the ball is lost now.</summary>
    public void SaveSafeBallLocation(Vector3 location)
    {
        if (!IsBallLost) SafeBallLocation = location;
    }

    /// <summary>
    /// The ball went out: the other client is told, the ball is switched off on both clients and
    /// counts as lost until revived, and a player who has stars loses one.
    /// </summary>
    private void OnBallLost(SceneObject ball)
    {
        if (IsBallLost) return;
        Replication.Replicate(new BallLostReplicationSnapshot { playerIndex = Index }, Replication.OwnershipRequirement.Full);
        BallMovement?.Rep_SetBallEnabled(false, false);
        IsBallLost = true;
        if (shortTermGoalsPoints > 0)
            ShortTermGoal.UpdateShortTermGoalPoints([new ShortTermGoal.ShortTermGoalPointChange(this, -1)], SmallPointsUpdate.Types.Source.BallLost);
        DebugDraw.LogOk(displayName + ": Ball Lost.", 0, 5f);
    }

    // A ball that comes to rest inside the cup's trigger reports the hole again: being holed is a state, not a count.
    private void OnBallInTheHole(SceneObject ball) => IsInTheHole = true;
}
