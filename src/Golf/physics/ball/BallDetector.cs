using Golf.Platform;

namespace Golf;

/// <summary>
/// How a course element learns about balls: hits, first contacts and trigger begin and end, each in
/// two twins, one for live balls and one for balls running a prediction, so an element can give the
/// shot preview and the bot the same effect as play without touching live game state. Optionally
/// keeps the live balls inside its trigger.
/// </summary>
public class BallDetector : Behaviour
{
    public event HitCallback? ballHit;
    public event InitialContactCallback? ballInitialContact;
    public event Action<BallCustomPhysics>? beginTriggerOverlap;
    public event Action<BallCustomPhysics>? endTriggerOverlap;
    public event HitCallback? ballPredictedHit;
    public event InitialContactCallback? ballPredictedInitialContact;
    public event Action<BallCustomPhysics>? beginPredictedTriggerOverlap;
    public event Action<BallCustomPhysics>? endPredictedTriggerOverlap;

    /// <summary>Keep <see cref="BallsInside"/>.</summary>
    public bool ballsCacheEnabled;

    /// <summary>
    /// Live balls inside this trigger in order of entry. It follows the balls' own bookkeeping, so a
    /// ball teleported out (its overlaps cleared without end events) stays listed until it ends an
    /// overlap here again, and may be listed twice.
    /// </summary>
    public List<BallCustomPhysics> BallsInside { get; } = [];

    public void BallHit(ref Contact contact, BallCustomPhysics ball)
    {
        if (ball.IsPredicting) ballPredictedHit?.Invoke(ref contact, ball);
        else ballHit?.Invoke(ref contact, ball);
    }

    public void BallInitialContact(ref InitialContact contact, BallCustomPhysics ball)
    {
        if (ball.IsPredicting) ballPredictedInitialContact?.Invoke(ref contact, ball);
        else ballInitialContact?.Invoke(ref contact, ball);
    }

    public void BeginTriggerOverlap(BallCustomPhysics ball)
    {
        if (ball.IsPredicting)
        {
            beginPredictedTriggerOverlap?.Invoke(ball);
            return;
        }
        beginTriggerOverlap?.Invoke(ball);
        if (ballsCacheEnabled) BallsInside.Add(ball);
    }

    public void EndTriggerOverlap(BallCustomPhysics ball)
    {
        if (ball.IsPredicting)
        {
            endPredictedTriggerOverlap?.Invoke(ball);
            return;
        }
        endTriggerOverlap?.Invoke(ball);
        if (ballsCacheEnabled) BallsInside.Remove(ball);
    }
}
