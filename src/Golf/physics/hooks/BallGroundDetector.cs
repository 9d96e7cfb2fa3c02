using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Finds the ground under the ball in every step: its collider, normal, terrain parameters and the
/// club type they ask for; tells the landing and terrain effects when the ball lands, loses the
/// ground or changes terrain (live steps only). A predicted step only writes the club type into the
/// prediction's user state, and the live findings are restored when the prediction ends.
/// </summary>
public class BallGroundDetector : Simulated
{
    /// <summary>What the detector found in the last step.</summary>
    public sealed class InternalState
    {
        public Collider? groundCollider;
        public Vector3 groundNormal;
        public TerrainParams? terrainParams;
        public BallCustomPhysics? ballPhysics;
        public int numOverlapsLastTick;
        public int numOverlapsThisTick;
        public Vector3 inAirVelocity;

        public void CopyFrom(InternalState s)
        {
            groundCollider = s.groundCollider;
            groundNormal = s.groundNormal;
            terrainParams = s.terrainParams;
            ballPhysics = s.ballPhysics;
            numOverlapsLastTick = s.numOverlapsLastTick;
            numOverlapsThisTick = s.numOverlapsThisTick;
            inAirVelocity = s.inAirVelocity;
        }
    }

    public const int MaxHits = 10;

    /// <summary>The parameters of a ground without terrain; scene data.</summary>
    public TerrainParams? defaultTerrainParams;

    /// <summary><see cref="DebugLogGround"/>, <see cref="DebugLogInAirVelocity"/>.</summary>
    public int debugFlags;

    /// <summary>Log landing and loss of ground.</summary>
    public const int DebugLogGround = 1 << 1;

    /// <summary>Log the velocity in the air.</summary>
    public const int DebugLogInAirVelocity = 1 << 2;

    public readonly InternalState state = new();
    public readonly InternalState originalState = new();

    private readonly RaycastHit[] hits = new RaycastHit[MaxHits];
    private Terrain? chosenTerrain;

    /// <summary>The terrain under the ball changed (another parameters object).</summary>
    public event Action<TerrainParams?>? terrainChanged;

    /// <summary>The ball touched terrain after a step without any; with the velocity it had in the air.</summary>
    public event Action<TerrainParams?, Vector3>? landedOnGround;

    /// <summary>The ball left every terrain.</summary>
    public event Action? lostContactWithGround;

    public bool IsOnGround => state.groundCollider is not null;

    public Collider? GroundCollider => state.groundCollider;

    public SceneObject? Ground => state.groundCollider is { } collider && IsPresent(collider) ? collider.SceneObject : null;

    public Vector3 GroundNormal => state.groundNormal;

    public Terrain? Terrain => Ground?.GetComponent<Terrain>();

    /// <summary>
    /// The recorded parameters: the chosen terrain's, the default ones where no terrain was chosen,
    /// and the default ones too for a chosen terrain that has none.
    /// </summary>
    public TerrainParams? TerrainParams => state.terrainParams ?? defaultTerrainParams;

    /// <summary>The club the recorded parameters ask for; <see cref="EGearType.Iron"/> without any.</summary>
    public EGearType ClubType => state.terrainParams?.clubType ?? EGearType.Iron;

    /// <summary>The body whose ground is sought; set when the ball is bound to its player.</summary>
    public void SetBallPhysics(BaseCustomPhysics body) => state.ballPhysics = body as BallCustomPhysics;

    public override void Simulate(BaseCustomPhysics physics, BaseCustomPhysics.State bodyState, float deltaTime)
    {
        if (physics is not BallCustomPhysics ball) return;
        state.ballPhysics = ball;
        TerrainParams? previous = state.terrainParams;
        Detect(ball, bodyState.location);
        if (bodyState.isPredicting)
        {
            if (bodyState.userSettings is BallSimulationUserState user) user.clubType = state.terrainParams?.clubType ?? EGearType.Iron;
            return;
        }
        if (!ReferenceEquals(state.terrainParams, previous)) terrainChanged?.Invoke(state.terrainParams);
        if (state.numOverlapsLastTick == 0 && state.numOverlapsThisTick > 0)
        {
            if ((debugFlags & DebugLogGround) != 0) Log.Info("Ball " + SceneObject.Name + " landed on ground " + state.terrainParams?.Name);
            landedOnGround?.Invoke(state.terrainParams, state.inAirVelocity);
        }
        else if (state.numOverlapsLastTick > 0 && state.numOverlapsThisTick == 0)
        {
            if ((debugFlags & DebugLogGround) != 0) Log.Info("Ball " + SceneObject.Name + " lost contact with ground.");
            lostContactWithGround?.Invoke();
        }
        if (state.numOverlapsThisTick == 0)
        {
            state.inAirVelocity = ball.LinearVelocity;
            if ((debugFlags & DebugLogInAirVelocity) != 0) Log.Info("InAir ball " + SceneObject.Name + "velocity = " + state.inAirVelocity);
        }
    }

    /// <summary>The parameters of the ground under the ball where it is now, without touching the state.</summary>
    public TerrainParams? CastForTerrainParams()
    {
        BallCustomPhysics? ball = state.ballPhysics ?? GetComponent<BallCustomPhysics>();
        if (ball is null) return defaultTerrainParams;
        int count = Cast(ball, ball.Location);
        Terrain? chosen = null;
        bool hasGround = false;
        for (int i = 0; i < count; i++) Choose(hits[i].Collider.SceneObject.GetComponent<Terrain>(), ref hasGround, ref chosen);
        return chosen?.terrainParams ?? defaultTerrainParams;
    }

    public override void OnBeginPrediction() => originalState.CopyFrom(state);

    public override void OnEndPrediction() => state.CopyFrom(originalState);

    /// <summary>Keeps the ground under a placed or parked ball current while its body is not simulated.</summary>
    protected override void Update()
    {
        if (state.ballPhysics is { } ball && !ball.state.enabled) Detect(ball, ball.Location);
    }

    /// <summary>
    /// The cast and the choice: the first hit is the ground until one with terrain parameters of a
    /// greater priority comes; the normal comes from the first solid hit.
    /// </summary>
    private void Detect(BallCustomPhysics ball, Vector3 location)
    {
        int count = Cast(ball, location);
        state.numOverlapsLastTick = state.numOverlapsThisTick;
        state.numOverlapsThisTick = 0;
        state.groundCollider = null;
        chosenTerrain = null;
        bool normalFound = false;
        bool hasGround = false;
        for (int i = 0; i < count; i++)
        {
            ref RaycastHit hit = ref hits[i];
            Collider collider = hit.Collider;
            Terrain? terrain = collider.SceneObject.GetComponent<Terrain>();
            if (terrain is not null) state.numOverlapsThisTick++;
            if (Choose(terrain, ref hasGround, ref chosenTerrain)) state.groundCollider = collider;
            if (!normalFound && !collider.IsTrigger)
            {
                state.groundNormal = hit.Distance == 0f ? Vector3.UnitY : hit.Normal;
                normalFound = true;
            }
        }
        // Off every terrain the default parameters are recorded, so the club and the terrain events
        // follow them; a chosen terrain without parameters records none.
        state.terrainParams = chosenTerrain is null ? defaultTerrainParams : chosenTerrain.terrainParams;
    }

    /// <summary>
    /// Whether a hit becomes the ground, given the terrain on its object (or null): the first hit
    /// does, then only terrain with parameters of a higher priority.
    /// </summary>
    private static bool Choose(Terrain? terrain, ref bool hasGround, ref Terrain? chosen)
    {
        bool take = !hasGround
                    || (terrain is { terrainParams: not null } && (chosen is null || terrain.Priority > chosen.Priority));
        if (!take) return false;
        hasGround = true;
        chosen = terrain;
        return true;
    }

    /// <summary>A sphere of 1.01 radii swept 0.01 down from the location, against every layer but the ball layers.</summary>
    private int Cast(BallCustomPhysics ball, Vector3 location)
    {
        int mask = CollisionLayerManager.Instance?.AllExceptBallsLayer ?? Physics.AllLayers;
        int count = Physics.SphereCast(location, ball.Radius * 1.01f, -Vector3.UnitY, hits, 0.01f, mask);
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            // The ball's own collider is not its ground.
            if (ReferenceEquals(hits[i].Collider.SceneObject, ball.SceneObject)) continue;
            hits[kept++] = hits[i];
        }
        return kept;
    }
}
