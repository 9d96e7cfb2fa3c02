using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The walker buff: a ring around the ball shows how far it may walk, the player drags a marker
/// inside it, and on release the ball walks there. Its action keeps the turn busy until the walk
/// has finished or the buff is cancelled; the count is spent when the walk starts. The ring, the
/// marker and the walk are local objects on both clients: the watching client builds its own from
/// the walker's snapshots.
/// </summary>
public class WalkerConsumable : BaseConsumable
{
    public enum Phase
    {
        None = 0,
        WaitingForTouch = 1,
        Swiping = 2,
        Animating = 3,
        FadingOut = 4,
        Done = 5,
    }

    /// <summary>The participant whose ball walks: the watching client builds the ring around it.</summary>
    public class RepInit : ReplicatedObjectSnapshot
    {
        public int playerIndex;
    }

    /// <summary>The marker's position; sent every frame of a drag, so its objects are reused.</summary>
    public class RepLocation : ReplicatedObjectSnapshot, IRecycledSnapshot
    {
        public Vector3 location;

        public void Recycle() => LocationPool.Push(this);
    }

    private sealed class LocationPool : FastPool<RepLocation, LocationPool>
    {
    }

    /// <summary>The walk: where the ball stood and where it goes.</summary>
    public class RepUse : ReplicatedObjectSnapshot
    {
        public Vector3 start;
        public Vector3 end;
    }

    /// <summary>The walker is gone.</summary>
    public class RepCleanUp : ReplicatedObjectSnapshot;

    public const string TutorialName = "WALKER_TUTORIAL";

    /// <summary>The walking radius, copied into the ring.</summary>
    public float radius = 1f;

    public Template? rangeIndicatorTemplate;
    public Template? ballIndicatorTemplate;
    public Template? animationTemplate;

    /// <summary>The open-ended wait that keeps the action running; null until activated.</summary>
    public WaitGameJob? job;

    /// <summary>The touch that drags the marker; null while no drag runs.</summary>
    public GroundTouchManager.GroundTouch? placingTouch;

    public SceneObject? rangeIndicator;
    public SceneObject? ballIndicator;

    public Phase phase;

    private bool cleanedUp;

    public WalkerRangeIndicator? Ring => IsPresent(rangeIndicator) ? rangeIndicator!.GetComponent<WalkerRangeIndicator>() : null;

    public override IEnumerable<GameJob> Activate(PlayerState player)
    {
        foreach (GameJob baseJob in base.Activate(player)) yield return baseJob;
        if (SceneLookup.Find<Pull>() is { } pull) pull.CanPull = false;
        if (SceneLookup.Find<CameraManager>() is { } camera)
        {
            camera.IsPanEnabled = false;
            camera.IsTransformEnabled = false;
        }
        CreateRingAndMarker(player);
        phase = Phase.WaitingForTouch;
        // The course's blockers listened first, so they collide before the ring builds on this event.
        SceneLookup.Find<GlobalEvents>()?.walkerModeEnabled.Raise();
        Replicator?.Replicate(new RepInit { playerIndex = player.Index });
        if (TutorialManager.ShouldStartTutorial(TutorialName) && Ring is { } ring && player.Ball is { } ball)
            WindowManager.Get().Push<WalkerTutorialWindow>().Start(ring, ball);
        EndActivation();
        job = new WaitGameJob();
        yield return job;
    }

    public override void InterruptActivation(bool immiediateDestroy)
    {
        base.InterruptActivation(immiediateDestroy);
        job?.Finish();
        CleanUp();
    }

    /// <summary>Ends walker mode: the ring scales out, the tutorial, the marker and the walker itself go. Runs once.</summary>
    public void CleanUp()
    {
        if (cleanedUp) return;
        cleanedUp = true;
        Replicator?.Replicate(new RepCleanUp());
        SceneLookup.Find<GlobalEvents>()?.walkerModeDisabled.Raise();
        Ring?.FadeOut();
        PopTutorial();
        if (IsPresent(ballIndicator)) Destroy(ballIndicator!);
        Destroy(SceneObject);
    }

    /// <summary>A new walk animation object, or null (logged) without a template.</summary>
    public WalkerWalkAnimation? CreateWalkAnimation()
    {
        if (animationTemplate is null)
        {
            Log.Error(SceneObject.Name + ": the walker has no walk animation template");
            return null;
        }
        return animationTemplate.Instantiate().GetComponent<WalkerWalkAnimation>();
    }

    protected override void Update()
    {
        if (job is null || job.IsFinished) return;
        switch (phase)
        {
            case Phase.WaitingForTouch:
                WaitForTouch();
                break;
            case Phase.Swiping:
                Swipe();
                break;
        }
    }

    private void WaitForTouch()
    {
        if (GroundTouchManager.NumTouches != 1 || placingTouch is not null || Ring is not { } ring) return;
        if (GameState.CurrentPlayer?.BallPhysics is not { } body) return;
        GroundTouchManager.GroundTouch touch = GroundTouchManager.GetTouch(0);
        if (touch.phase != TouchPhase.Began) return;
        if (Vector3.Distance(ring.Transform.Position, touch.worldLocation) >= radius) return;
        if (ring.IsLocationBlocked(touch.worldLocation, body.Radius)) return;
        placingTouch = touch;
        phase = Phase.Swiping;
    }

    private void Swipe()
    {
        PopTutorial();
        if (placingTouch is not { } touch || Ring is not { } ring || GameState.CurrentPlayer?.BallMovement is not { BallPhysics: { } body } ball) return;
        if (touch.phase == TouchPhase.Canceled)
        {
            // The platform took the touch away: the drag ends without a walk, and a new one may start.
            placingTouch = null;
            phase = Phase.WaitingForTouch;
            return;
        }
        Vector3 centre = ring.Transform.Position;
        Vector3 offset = touch.worldLocation - centre;
        float length = offset.Length();
        Vector3 target = length > 0f ? centre + offset / length * MathF.Min(radius, length) : centre;
        if (!ring.IsLocationBlocked(target, body.Radius) && IsPresent(ballIndicator))
        {
            ballIndicator!.Transform.Position = target;
            if (Replicator is { } replicator)
            {
                RepLocation snapshot = LocationPool.Pop();
                snapshot.location = target;
                replicator.Replicate(snapshot);
            }
        }
        if (touch.phase == TouchPhase.Ended) Release(ball, body);
    }

    private void Release(BallMovementControl ball, BallCustomPhysics body)
    {
        placingTouch = null;
        Vector3 p = IsPresent(ballIndicator) ? ballIndicator!.Transform.Position : body.Location;
        // Trigger volumes are no ground to stand on.
        Vector3 end = Physics.Raycast(p + Vector3.UnitY, -Vector3.UnitY, out RaycastHit hit, float.PositiveInfinity, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            ? hit.Point + new Vector3(0f, body.Radius, 0f)
            : p;
        Vector3 start = body.Location;
        Replicator?.Replicate(new RepUse { start = start, end = end });
        // Whatever follows, this drag is over: the action waits quietly for the walk, a cancel or the turn's end.
        phase = Phase.Animating;
        if (animationTemplate is null)
        {
            Log.Error(SceneObject.Name + ": the walker has no walk animation template");
            return;
        }
        SceneLookup.Find<GlobalEvents>()?.buffUsedEvent.Raise();
        if (CreateWalkAnimation() is not { } walk)
        {
            Log.Error("Missing Walker animation.");
            return;
        }
        walk.Play(start, end, ball, () => Ring?.FadeOut(), () =>
        {
            CleanUp();
            job?.Finish();
            MinigameWindow.Find()?.AutoClubSelection(true);
            phase = Phase.Done;
        });
    }

    private void CreateRingAndMarker(PlayerState owner)
    {
        if (owner.BallPhysics is not { } body) return;
        if (rangeIndicatorTemplate is not null)
        {
            rangeIndicator = rangeIndicatorTemplate.Instantiate(body.Location, Quaternion.Identity);
            if (rangeIndicator.GetComponent<WalkerRangeIndicator>() is { } ring)
            {
                ring.radius = radius;
                ring.ballRadius = body.ScaledRadius;
                ring.Transform.LocalScale = Vector3.Zero;
                ring.FadeIn();
            }
        }
        if (ballIndicatorTemplate is not null) ballIndicator = ballIndicatorTemplate.Instantiate();
    }

    private static void PopTutorial()
    {
        if (WindowManager.instance is { } windows) windows.Pop<WalkerTutorialWindow>();
    }

    [ReplicationSnapshotHandler]
    public void HandleInit(RepInit snapshot)
    {
        if (PlayerFromSnapshot(snapshot.playerIndex, nameof(RepInit)) is not { } owner) return;
        player = owner;
        CreateRingAndMarker(owner);
        SceneLookup.Find<GlobalEvents>()?.walkerModeEnabled.Raise();
    }

    [ReplicationSnapshotHandler]
    public void HandleLocation(RepLocation snapshot)
    {
        if (IsPresent(ballIndicator)) ballIndicator!.Transform.Position = snapshot.location;
    }

    [ReplicationSnapshotHandler]
    public void HandleUse(RepUse snapshot)
    {
        if (player?.BallMovement is not { } ball || !IsPresent(ball))
        {
            Log.Error(SceneObject.Name + ": a walk arrived for no known ball; dropped");
            return;
        }
        CreateWalkAnimation()?.Play(snapshot.start, snapshot.end, ball, () => Ring?.FadeOut(), null);
    }

    [ReplicationSnapshotHandler]
    public void HandleCleanUp(RepCleanUp snapshot) => CleanUp();
}
