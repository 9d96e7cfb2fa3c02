/*
 * Turns the current pull's impulse into the points of a line renderer. While visible, with a valid
 * pull and no job running, Update picks one of three paths: a flight preview for an upward
 * impulse, a simplified preview while the hysteresis is active, or else an asynchronous prediction
 * job. Previews are computed and drawn at once. A job's steps are copied into the line in both
 * Update and LateUpdate until its callback trims the line and clears currentJob, which lets the
 * next Update start again with the latest aim. Start has to run before anything is drawn, since it
 * finds the line and creates the markers.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Draws where the aimed ball would go while a pull runs: a dashed line along a full prediction that
/// grows a little each frame (bounces marked), or, after slow frames, a cheap flat preview; a shot
/// that leaves the ground shows its flight and a landing marker instead. Its visibility is mirrored
/// to the watching client.
/// </summary>
public class Guideline : SceneSingleton<Guideline>
{
    public const string DISTANCE_SCALE = "_DistanceScale";

    public Template? bounceTemplate;
    public Template? jumpAreaTemplate;
    public int maxBounces = 15;
    public float bounceDetectionThreshold = 0.8f;
    public bool isPredicting;
    public bool usingRigidbodyPhysics;
    /// <summary>
    /// Frame times of about 18.2 ms (55 fps) and 22.2 ms (45 fps); the gap between them keeps the
    /// choice from flipping when the frame rate hovers around one value.
    /// </summary>
    public DiscreteHysteresis fakeGuidelineHisteresis = new(1f / 55f, 1f / 45f);
    public float dashLength = 1f;
    public float holeDistanceLimit = 0.3f;
    public float guidelineTimeLimit = 1.5f;
    public Material? flatMaterial;
    public Material? jumpMaterial;
    public Material? flatMaterialInstance;
    public Material? jumpMaterialInstance;
    public BallPredictionManager.AsyncJob? currentJob;
    /// <summary>
    /// Markers in use, and so also the index of the next free one in bounces.
    /// </summary>
    public int numActiveBounces;
    public SceneObject[] bounces = [];
    public SceneObject? jumpArea;
    public LineRenderer? line;
    public float totalLength = 1f;
    public readonly Gradient gradient = new();
    /// <summary>
    /// Steps already taken from the running job; its count is where the next copy resumes.
    /// </summary>
    public readonly FastArray<PredictionStep> predictionSteps = new(200);
    public bool isActiveForSecondPhase = true;
    public int normalLayer;
    public int secondPhaseLayer;
    public bool isVisible;
    /// <summary>
    /// Leading steps left out of the line: with 3, step 3 becomes point 0. Bounces among them are
    /// still marked.
    /// </summary>
    public int ignoredSteps;
    public float devGuidelineLenght;
    public readonly BallPredictionManager.SimpleSimulationSettings ss = new();

    private readonly FastArray<PredictionStep> lastPredictionSteps = new(200);
    private readonly GradientColorKey[] colorKeys = [new() { color = Color.White, time = 0f }, new() { color = Color.White, time = 1f }];
    private readonly GradientAlphaKey[] alphaKeys = new GradientAlphaKey[4];
    private readonly BallPredictionManager.Settings settings = new();
    private readonly BallSimulationUserState userState = new();
    private readonly BallPredictionManager.JobCallback onJobFinished;
    private readonly Action onPullEnded;

    public Guideline()
    {
        // Each delegate is created once, so RemoveListener gets the same instance that AddListener
        // got and a new prediction allocates none.
        onJobFinished = OnJobFinished;
        onPullEnded = OnPullEnded;
    }

    /// <summary>The previous job's steps.</summary>
    public FastArray<PredictionStep> LastPredictionSteps => lastPredictionSteps;

    /// <summary>Whether the line is wanted; every set is mirrored, even to the same value.</summary>
    public bool IsVisible
    {
        get => isVisible;
        set
        {
            isVisible = value;
            Replication.Replicate(new PullReplication.GuidelineSnapshot { isVisible = value }, Replication.OwnershipRequirement.Full);
        }
    }

    /// <summary>
    /// A developer value above zero overrides the club's; without a pull or club parameters the
    /// length is 0.
    /// </summary>
    public float GuidelineLength => devGuidelineLenght > 0f ? devGuidelineLenght : (float)(SceneLookup.Find<Pull>()?.ClubParams?.guideline ?? 0d);

    public void SetLayer(int layer) => SceneObject.Layer = layer;

    protected override void Start()
    {
        base.Start();
        bounces = new SceneObject[bounceTemplate is null ? 0 : maxBounces];
        for (int i = 0; i < bounces.Length; i++)
        {
            // Instantiated without a parent, unlike the jump area, so OnDestroy has to destroy
            // these itself.
            bounces[i] = bounceTemplate!.Instantiate();
            bounces[i].SetActive(false);
        }
        if (jumpAreaTemplate is not null)
        {
            jumpArea = jumpAreaTemplate.Instantiate(Transform);
            jumpArea.SetActive(false);
        }
        line = GetComponent<LineRenderer>();
        if (line is not null) line.colorGradient = gradient;
        // Cloned because UseMaterial writes the dash scale into the material, which would
        // otherwise change the shared asset.
        flatMaterialInstance = flatMaterial?.Clone();
        jumpMaterialInstance = jumpMaterial?.Clone();
        totalLength = 1f;
        RebuildGradient();
        if (SceneLookup.Find<GlobalEvents>() is { } events)
        {
            events.pullSuccessEvent.AddListener(onPullEnded);
            events.pullAbortEvent.AddListener(onPullEnded);
        }
    }

    protected override void OnDestroy()
    {
        foreach (SceneObject bounce in bounces)
            if (IsPresent(bounce)) Destroy(bounce);
        if (!QuitManager.IsQuitting && !LevelManager.IsUnloading && SceneLookup.Find<GlobalEvents>() is { } events)
        {
            events.pullSuccessEvent.RemoveListener(onPullEnded);
            events.pullAbortEvent.RemoveListener(onPullEnded);
        }
        base.OnDestroy();
    }

    protected override void Update()
    {
        base.Update();
        if (!isVisible)
        {
            // Fed only while the line is hidden, so the choice between full prediction and cheap
            // preview cannot change in the middle of an aim.
            if (FreeTimeManager.Instance is { } free) fakeGuidelineHisteresis.Update(free.CurrentDeltaTime);
            CancelCurrentJob();
            // Runs on every hidden frame, so setting isVisible to false is enough to clear the
            // line by the next Update.
            HideAllParts();
        }
        else if (currentJob is null && SceneLookup.Find<Pull>() is { HasValidPull: true } pull)
        {
            Vector3 impulse = pull.DesiredImpulse;
            if (impulse.Y > 0f) BuildJumpVisualisation(impulse);
            else if (fakeGuidelineHisteresis.active)
            {
                CancelCurrentJob();
                BuildHitVisualisation(impulse, pull.state.normalizedPower);
            }
            else StartPrediction(pull.state.startLocation, impulse, GuidelineLength * pull.state.normalizedPower * dashLength);
        }
        FollowJob();
    }

    /// <summary>
    /// A second pass in the frame picks up steps the job has added since Update, and hides
    /// everything if the pull became invalid in between.
    /// </summary>
    protected override void LateUpdate() => FollowJob();

    private void FollowJob()
    {
        if (SceneLookup.Find<Pull>() is not { HasValidPull: true })
        {
            HideAllParts();
            return;
        }
        if (currentJob is not null) ExtendLine(currentJob);
    }

    private void StartPrediction(Vector3 start, Vector3 impulse, float distanceLimit)
    {
        if (GameState.CurrentPlayer?.BallPhysics is not BallCustomPhysics ball) return;
        isPredicting = true;
        HideBounces();
        // Must come before the clear, or the previous job's steps would be lost.
        lastPredictionSteps.CopyFrom(predictionSteps);
        predictionSteps.Clear();
        ball.CurrentState.ignoredColliders?.Clear();
        UseMaterial(flatMaterialInstance, true);
        settings.ball = ball;
        settings.initialLocation ??= new BallPredictionManager.InitialLocation();
        settings.initialLocation.location = start;
        settings.impulse = impulse;
        settings.areAffectorsEnabled = false;
        settings.saveSteps = true;
        settings.saveBounces = true;
        settings.bounceDetectionThreshold = bounceDetectionThreshold;
        settings.timeLimit = guidelineTimeLimit;
        settings.distanceLimit = distanceLimit;
        settings.bounceLimit = -1;
        settings.holeDistanceLimit = holeDistanceLimit;
        settings.timeLimitAfterBounce = false;
        settings.usingRigidbodyPhysics = usingRigidbodyPhysics;
        userState.hazardsEnabled = false;
        userState.bumpersEnabled = true;
        userState.ignoreDestruction = ball.GetComponent<ObstacleDestruction>() is not null;
        settings.userState = userState;
        currentJob = BallPredictionManager.GetAsync(settings, onJobFinished);
    }

    private void ExtendLine(BallPredictionManager.AsyncJob job)
    {
        if (line is null || !job.HasMainBallPrediction) return;
        FastArray<PredictionStep> steps = job.MainBallPredictionSteps;
        int wanted = Math.Max(0, steps.Count - ignoredSteps);
        // The line only grows here. When a new job starts, the previous line's tail stays on
        // screen until OnJobFinished trims it, so the line does not collapse and regrow with each
        // prediction.
        if (line.positionCount < wanted) line.positionCount = wanted;
        for (int i = predictionSteps.Count; i < steps.Count; i++)
        {
            ref PredictionStep step = ref steps[i];
            if (i >= ignoredSteps) line.SetPosition(i - ignoredSteps, step.location);
            predictionSteps.Add(step);
            if (step.bounce) MarkBounce(step);
        }
    }

    private void OnJobFinished(bool success, Vector3 end)
    {
        isPredicting = false;
        // After a cancel currentJob is null, so a late callback draws nothing.
        if (currentJob is not { } job) return;
        // Takes the steps added since the last frame's copy; the trim below relies on
        // predictionSteps being complete.
        ExtendLine(job);
        totalLength = job.distancePassed;
        RebuildGradient();
        currentJob = null;
        if (line is not null) line.positionCount = Math.Max(0, predictionSteps.Count - ignoredSteps);
        for (int i = numActiveBounces; i < bounces.Length; i++) bounces[i].SetActive(false);
    }

    /// <summary>The cheap flat preview, rebuilt every frame while chosen.</summary>
    public void BuildHitVisualisation(Vector3 impulse, float normalizedPower)
    {
        // Starts from the ball's present position, while the full prediction starts from the
        // pull's start location.
        if (!FillPreview(impulse, GuidelineLength * normalizedPower * dashLength)) return;
        BallPredictionManager.PredictHitSimplified(ss);
        UseMaterial(flatMaterialInstance, true);
        DrawPreview(ignoredSteps, marksBounces: true);
    }

    /// <summary>The flight of a shot that leaves the ground, with a marker where it lands.</summary>
    public void BuildJumpVisualisation(Vector3 impulse)
    {
        if (!FillPreview(impulse, -1f)) return;
        BallPredictionManager.PredictJumpSimplified(ss);
        UseMaterial(jumpMaterialInstance, false);
        // No steps are skipped, so the flight is drawn from its very first point.
        DrawPreview(0, marksBounces: false);
    }

    private bool FillPreview(Vector3 impulse, float distanceLimit)
    {
        if (GameState.CurrentPlayer?.BallPhysics is not BallCustomPhysics ball) return false;
        ss.ball = ball;
        ss.startLocation = ball.Transform.Position;
        ss.impulse = impulse;
        ss.timeLimit = 5f;
        ss.distanceLimit = distanceLimit;
        return true;
    }

    private void DrawPreview(int skipped, bool marksBounces)
    {
        if (line is null || ss.steps is not { } steps) return;
        line.positionCount = Math.Max(0, steps.Count - skipped);
        totalLength = ss.traveledDistance;
        RebuildGradient();
        // Frees the markers first; without this each frame's preview would use up more of the
        // pool.
        HideBounces();
        for (int i = 0; i < steps.Count; i++)
        {
            ref PredictionStep step = ref steps[i];
            if (i >= skipped) line.SetPosition(i - skipped, step.location);
            if (!step.bounce) continue;
            // With jump previews one marker serves all bounces, so it ends up at the last bounce
            // in the steps.
            if (marksBounces) MarkBounce(step);
            else if (jumpArea is not null)
            {
                jumpArea.SetActive(true);
                jumpArea.Transform.Rotation = Vector3.UnitY.ToQuaternion(Vector3.UnitY);
                jumpArea.Transform.Position = step.location;
            }
        }
    }

    private void MarkBounce(in PredictionStep step)
    {
        // Bounces beyond the pool get no marker: with 15 markers the sixteenth is skipped, though
        // the line still runs through it.
        if (numActiveBounces >= bounces.Length) return;
        SceneObject marker = bounces[numActiveBounces++];
        marker.SetActive(true);
        marker.Transform.Rotation = step.bounceNormal.ToQuaternion(Vector3.UnitY);
        marker.Transform.Position = step.location;
    }

    private void UseMaterial(Material? material, bool dashed)
    {
        if (line is null || material is null) return;
        // The scale is the inverse of the dash length: a dash length of 2 sets 0.5.
        if (dashed) material.SetFloat(DISTANCE_SCALE, 1f / dashLength);
        if (!ReferenceEquals(line.sharedMaterial, material)) line.sharedMaterial = material;
    }

    /// <summary>Fades in over the first 0.3 units and out over the last unit, never before the middle.</summary>
    private void RebuildGradient()
    {
        // A zero length, as from a prediction that did not move, counts as 1 to avoid dividing by
        // zero.
        float length = totalLength > 0f ? totalLength : 1f;
        alphaKeys[0] = new GradientAlphaKey { alpha = 0f, time = 0f };
        alphaKeys[1] = new GradientAlphaKey { alpha = 1f, time = 0.3f / length };
        // At length 10 the fade-out starts at 0.9; at length 1.5 the formula gives 0.33, so 0.5 is
        // used.
        alphaKeys[2] = new GradientAlphaKey { alpha = 1f, time = MathF.Max(0.5f, 1f - 1f / length) };
        alphaKeys[3] = new GradientAlphaKey { alpha = 0f, time = 1f };
        gradient.SetKeys(colorKeys, alphaKeys);
    }

    public void HideBounces()
    {
        for (int i = 0; i < numActiveBounces && i < bounces.Length; i++) bounces[i].SetActive(false);
        numActiveBounces = 0;
        jumpArea?.SetActive(false);
    }

    public void HideAllParts()
    {
        HideBounces();
        if (line is not null) line.positionCount = 0;
    }

    /// <summary>
    /// Clears the job but leaves the drawn points; callers that want an empty line also call
    /// HideAllParts.
    /// </summary>
    public void CancelCurrentJob()
    {
        isPredicting = false;
        currentJob?.Cancel();
        currentJob = null;
    }

    /// <summary>
    /// Has an effect only after Start has filled the array. The jump area is not moved, being a
    /// child of this object.
    /// </summary>
    public void MoveBouncesToScene(Scene scene)
    {
        foreach (SceneObject bounce in bounces) SceneManager.MoveObjectToScene(bounce, scene);
    }

    /// <summary>
    /// Leaves isVisible as it was, so a new valid pull is drawn again without another set.
    /// </summary>
    private void OnPullEnded()
    {
        CancelCurrentJob();
        HideAllParts();
    }
}
