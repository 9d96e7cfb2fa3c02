using System.Collections;
using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The walk of the walker buff: an effect at the start hides the ball, an effect at the end shows it
/// again where it is teleported, then the animation object removes itself. The delays are the
/// template's; they run in scaled time.
/// </summary>
public class WalkerWalkAnimation : Behaviour
{
    public BallMovementControl? ball;

    /// <summary>Called when the ball reaches the end; may be null.</summary>
    public Action? teleported;

    /// <summary>Called when the walk has faded out, just before the object goes; may be null.</summary>
    public Action? finished;

    /// <summary>The effects at the start and at the end of the walk, each with an animator.</summary>
    public SceneObject? startObject;
    public SceneObject? endObject;

    public float hideDelay;
    public float showDelay;
    public float fadeOutDelay;

    public Vector3 endLocation;

    /// <summary>Walks the ball from start to end; a template without its two animated parts only logs.</summary>
    public void Play(Vector3 start, Vector3 end, BallMovementControl walker, Action? onTeleported, Action? onFinished)
    {
        ball = walker;
        teleported = onTeleported;
        finished = onFinished;
        endLocation = end;
        if (!IsPresent(startObject) || !IsPresent(endObject))
        {
            Log.Error("Walker animation not set up correctly: No animated parts");
            return;
        }
        if (startObject!.GetComponent<Animator>() is null)
        {
            Log.Error("Missing animator in startObject");
            return;
        }
        if (endObject!.GetComponent<Animator>() is null)
        {
            Log.Error("Missing animator in endObject");
            return;
        }
        startObject.Transform.Position = start;
        endObject.Transform.Position = end;
        if (walker.Player is { IsLocalPlayer: true }) SceneLookup.Find<CameraManager>()?.MoveToLocation(end);
        StartRoutine(Walk());
    }

    private IEnumerator Walk()
    {
        yield return new WaitForSeconds(hideDelay);
        if (IsPresent(ball)) ball!.SetVisible(false);
        yield return new WaitForSeconds(showDelay);
        if (IsPresent(ball))
        {
            ball!.SetVisible(true);
            ball.UseWalker(endLocation);
        }
        teleported?.Invoke();
        yield return new WaitForSeconds(fadeOutDelay);
        finished?.Invoke();
        Destroy(SceneObject);
    }
}
