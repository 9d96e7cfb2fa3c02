/*
 * Subscribes to the predicted-contact events of a ball detector on the same object and, for each
 * qualifying ball, records the touched collider as ignored in that ball's state and drops the
 * contact in hand.
 */
using Golf.Platform;

namespace Golf;

/// <summary>
/// An obstacle that predicted balls pass through: the full prediction ignores it for balls that
/// respect the marker, and the simplified previews skip it.
/// </summary>
public class IgnoreInPrediction : Behaviour
{
    public bool ignoreInSimpleSimulation = true;
    public bool ignoreInFullSimulation = true;

    private BallDetector? detector;

    protected override void Start()
    {
        detector = GetComponent<BallDetector>() ?? SceneObject.AddComponent<BallDetector>();
        detector.ballPredictedHit += OnPredictedHit;
        detector.ballPredictedInitialContact += OnPredictedInitialContact;
    }

    protected override void OnDestroy()
    {
        // Still null if Start never ran, in which case there is nothing to unsubscribe.
        if (detector is null) return;
        detector.ballPredictedHit -= OnPredictedHit;
        detector.ballPredictedInitialContact -= OnPredictedInitialContact;
    }

    private void OnPredictedHit(ref Contact contact, BallCustomPhysics ball)
    {
        if (!Applies(ball)) return;
        ball.state.AddIgnoredCollider(contact.collider);
        contact.Ignore();
    }

    private void OnPredictedInitialContact(ref InitialContact contact, BallCustomPhysics ball)
    {
        if (!Applies(ball)) return;
        ball.state.AddIgnoredCollider(contact.collider);
        contact.Ignore();
    }

    /// <summary>
    /// Checked at every contact, so toggling the flag affects later contacts only; null settings,
    /// or settings of another type, fail the pattern and the contact stands.
    /// </summary>
    private bool Applies(BallCustomPhysics ball) =>
        ignoreInFullSimulation && ball.state.userSettings is BallSimulationUserState { respectIgnoreInPrediction: true };
}
