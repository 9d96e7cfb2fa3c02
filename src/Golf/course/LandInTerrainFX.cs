using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The splash of a ball rolling onto sand fast enough: shown on both clients a short delay after the
/// change of terrain, with the landing effect of the sand the ball is on, at most once per cooldown.
/// </summary>
public class LandInTerrainFX : Behaviour
{
    public float minSpeed = 1f;
    public float cooldown = 0.5f;
    public float time;
    public bool canHitAgain = true;
    public float delay = 0.05f;
    public float curDelay;
    public bool show;
    public Template? fx;
    public BallGroundDetector? ballDetector;

    private BasePhysics? body;

    protected override void Start()
    {
        ballDetector = GetComponent<BallGroundDetector>();
        body = GetComponent<BasePhysics>();
        if (ballDetector is not null) ballDetector.terrainChanged += OnTerrainChanged;
    }

    protected override void OnDestroy()
    {
        if (ballDetector is not null) ballDetector.terrainChanged -= OnTerrainChanged;
    }

    public void OnTerrainChanged(TerrainParams? terrain)
    {
        if (terrain?.clubType != EGearType.SandWedge || !canHitAgain) return;
        if (body is null || body.LinearVelocity.Length() < minSpeed) return;
        fx = ballDetector?.Terrain?.landingFx;
        show = true;
    }

    protected override void Update()
    {
        if (fx is null) return;
        if (show)
        {
            curDelay += Time.DeltaTime;
            if (curDelay >= delay)
            {
                FxReplication.ReplicateBallMotionFx(fx, Transform.Position, Quaternion.Identity);
                time = Time.GameTime;
                canHitAgain = false;
                show = false;
                curDelay = 0f;
            }
        }
        if (!canHitAgain && Time.GameTime >= time + cooldown) canHitAgain = true;
    }
}
