using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The cup: a live ball touching its detector is holed (the ball controller mirrors it and raises
/// the ball's in-hole event). It also owns the celebration effect shown while the hole is celebrated.
/// The detector volume the scene places in the cup is what touching means; no speed or depth test here.
/// </summary>
public class Hole : Behaviour
{
    /// <summary>The resource path of the replicated celebration effect.</summary>
    public const string HoleFxPath = "ResourcesFX/HoleFX";

    /// <summary>The effect currently shown, or null.</summary>
    public HoleFX? holeFX;

    /// <summary>Local position of the effect under the cup.</summary>
    public Vector3 fxOffset;

    /// <summary>Optional object carrying the celebration camera animation.</summary>
    public SceneObject? celebration;

    /// <summary>The camera animation of the celebration, or null when the hole has none.</summary>
    public BaseCameraAnimator? CelebrationAnimator =>
        celebration is { } c && IsPresent(c) ? c.GetComponent<BaseCameraAnimator>() : null;

    private BallDetector? detector;

    protected override void Start()
    {
        detector = GetComponent<BallDetector>();
        if (detector is not null) detector.ballHit += OnBallHit;
    }

    protected override void OnDestroy()
    {
        if (detector is not null) detector.ballHit -= OnBallHit;
    }

    /// <summary>
    /// Shows the celebration effect under the cup: a replicated copy of the effect template (only with
    /// full ownership does the other client get one) and a snapshot placing that copy under its cup.
    /// </summary>
    public void AddFX()
    {
        Template template = Resources.Load<Template>(HoleFxPath);
        SceneObject effect = Replication.ReplicatedInstantiate(template, Transform.Position, Quaternion.Identity, Replication.OwnershipRequirement.Full);
        holeFX = effect.GetComponent<HoleFX>();
        effect.Transform.SetParent(Transform, false);
        effect.Transform.LocalPosition = fxOffset;
        holeFX?.Replication?.Replicate(new HoleFX.AddFXReplicationSnapshot());
    }

    /// <summary>Removes the effect on both clients and forgets it.</summary>
    public void DestroyFX()
    {
        if (holeFX is not null) Replication.ReplicatedDestroy(holeFX.SceneObject);
        holeFX = null;
    }

    /// <summary>The cup in the loaded scenes, or null.</summary>
    public static Hole? Find() => SceneManager.FindObjectOfType<Hole>();

    private static void OnBallHit(ref Contact contact, BallCustomPhysics ball) =>
        ball.SceneObject.GetComponent<BallMovementControl>()?.Rep_HitTheHole();
}
