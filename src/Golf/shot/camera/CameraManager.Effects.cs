/*
 * Turns the rig's base pose into the frame's final camera pose through small steps that pass
 * position and rotation along by reference, so a later step can partly or wholly cover an earlier
 * one. Steps keep their progress between frames in the fields below, as weights, tweens, smoothed
 * offsets and lists of running shakes. Outside code feeds them by registering points and
 * placeholders, starting a shake or a hit, or setting weights such as followZoom, which the ball
 * follow writes. The focus and slow-motion steps touch no pose: they write the rig's heading and
 * the camera's time factor, so they have to run first.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The effect chain of the late update. Focus-point alignment and slow motion run before the base
/// pose (they turn the rig and slow the game); the rest each take the pose and hand it on, in the
/// order of <see cref="ApplyEffects"/>. Every curve here is a course setting; the defaults do nothing.
/// </summary>
public partial class CameraManager
{
    /// <summary>
    /// Focus points add themselves when enabled and remove themselves when disabled, so the
    /// alignment never tests a disabled one for long or searches the scenes.
    /// </summary>
    public readonly FastArray<CameraFocusPoint> focusPoints = new(10);
    public readonly FastArray<SlowmoPoint> slowmoPoints = new(10);

    /// <summary>The remembered view direction the focus alignment turns toward its target.</summary>
    public Vector3 focusVector;

    /// <summary>
    /// Read at the ball's distance divided by the point's activation distance, so 0 is at the point
    /// and 1 at the edge of its range. The product with the ball-speed curve, clamped to 0..1, is
    /// the turn rate.
    /// </summary>
    public AnimationCurve alignSpeedByDistance = AnimationCurve.Constant(0f, 1f, 0f);
    public AnimationCurve alignSpeedScaleByBallSpeed = AnimationCurve.Constant(0f, 1f, 1f);
    public AnimationCurve slowmoByDistance = AnimationCurve.Constant(0f, 1f, 1f);
    /// <summary>
    /// Read at the real seconds since the slow motion began: 1 applies the points' full factor, 0
    /// leaves the time scale at 1.
    /// </summary>
    public AnimationCurve slowmoTimeFadeout = AnimationCurve.Constant(0f, 1f, 1f);

    /// <summary>The camera's own factor of the global time scale.</summary>
    public readonly TimeScaleMultiplier slomoTimeMult = new();
    public float lastDistanceBasedTimescale = 1f;
    public float slowmoStartTime;

    public AnimationCurve pullZoomOffsetCurve = AnimationCurve.Constant(0f, 1f, 0f);
    public AnimationCurve pullFovCurveAdjust = AnimationCurve.Constant(0f, 1f, 0f);
    /// <summary>
    /// The eased value the pose uses; it chases targetPullZoomOffset, which is worked out afresh
    /// each frame.
    /// </summary>
    public float pullZoomOffset;
    public float targetPullZoomOffset;
    public float targetPullFovOffset;

    /// <summary>The share of the gap to the pull's offsets closed each frame.</summary>
    public float fovTransitionSpeed = 0.1f;

    /// <summary>The share of the way from the camera to the ball by the ball's ground distance to the hole.</summary>
    public AnimationCurve holeZoomDistance = AnimationCurve.Constant(0f, 4f, 1f);

    /// <summary>Distance per second added once the ball is holed, so the close-up walks back out.</summary>
    public float holeZoomReturnSpeed = 5f;

    public Vector3 pendulumOffset;

    /// <summary>The pendulum view's turn relative to the aim, Euler degrees about z, then x, then y.</summary>
    public Vector3 pendulumAngles;
    /// <summary>
    /// Blend into the pendulum view. It is held at 0 whenever the pendulum action is off, so each
    /// new action blends in from the start.
    /// </summary>
    public FloatLinearTween pendulumTween = new() { speed = 5f };
    public FloatLinearTween pendulumEndTween = new() { speed = 5f };
    public AnimationCurve pendulumTweenSpeed = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve pendulumEndTweenSpeed = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>The pendulum view is on, or its blend-out is still to run.</summary>
    public bool isPendulumCamera;

    public HitState hitState = new();

    /// <summary>
    /// While set, the smoothed replicated pose replaces the result of the steps before it; only the
    /// shake is still added on top.
    /// </summary>
    public bool useReplicatedTransform;
    public Vector3 replicatedLocation;
    public Quaternion replicatedRotation = Quaternion.Identity;
    public Vector3 smoothReplicatedLocation;
    public Quaternion smoothReplicatedRotation = Quaternion.Identity;
    public float replicatedTransformSmoothing = 0.2f;

    public List<ShakeAnim> shakeAnims =
    [
        new() { id = ShakeAnim.Id.ShortImpulse, useUnscaledTime = true, curve = AnimationCurve.Constant(0f, 0.5f, 0f) },
    ];
    public readonly List<ShakeAnimState> activeShakeAnims = new(8);
    /// <summary>
    /// Summed anew from the running shakes each frame, so a value set from outside does not last.
    /// To shake the camera, add a running shake instead.
    /// </summary>
    public float shakeWeight;
    public float shakeAmplitude = 1f;
    public float shakeFrequency = 15f;

    /// <summary>
    /// Kept in the order of enabling: a placeholder that is disabled and enabled again moves to the
    /// end, where it takes precedence.
    /// </summary>
    public readonly List<CameraAnimationPlaceholder> cameraAnimationPlaceholderStack = new(4);

    /// <summary>The club-hit freeze: the pose of the moment of the hit, held for a delay and then released.</summary>
    public sealed class HitState
    {
        public FloatLinearTween hitTween = new() { speed = 5f };
        public float delay = 1f;
        public Vector3 loc;
        public Quaternion rot = Quaternion.Identity;
    }

    /// <summary>Starts the first configured shake with that id; an id with no entry plays nothing.</summary>
    public void PlayShakeAnim(ShakeAnim.Id id)
    {
        foreach (ShakeAnim anim in shakeAnims)
        {
            if (anim.id != id) continue;
            PlayShakeAnim(anim);
            return;
        }
        DebugDraw.LogWarning("No camera shake " + id, 0, 5f);
    }

    /// <summary>Adds a running shake; several run at once, also of one entry.</summary>
    public void PlayShakeAnim(ShakeAnim anim) => activeShakeAnims.Add(new ShakeAnimState { anim = anim });

    /// <summary>Freezes the camera on its current pose for the hit's delay, then lets it ease back.</summary>
    public void PlayHitAnim()
    {
        hitState.hitTween.Delay(hitState.delay);
        hitState.hitTween.SetInstantly(1f);
        if (camera is { } cam && EngineObject.IsPresent(cam))
        {
            // The pose is copied from the placed camera, not the rig, so it includes what the
            // effects did to the last frame and the freeze starts without a jump.
            hitState.loc = cam.Transform.Position;
            hitState.rot = cam.Transform.Rotation;
        }
    }

    public void PushAnimationPlaceholder(CameraAnimationPlaceholder placeholder)
    {
        if (!cameraAnimationPlaceholderStack.Contains(placeholder)) cameraAnimationPlaceholderStack.Add(placeholder);
    }

    public void PopAnimationPlaceholder(CameraAnimationPlaceholder placeholder) => cameraAnimationPlaceholderStack.Remove(placeholder);

    /// <summary>The steps that run before the base pose: they may turn the rig and slow the game.</summary>
    private void ApplyPreRigEffects()
    {
        ApplyFocusPointAlign();
        ApplySlowmo();
    }

    /// <summary>
    /// The order decides what survives. A free transform or placeholder at weight 1 discards the
    /// pull and hole zoom before it, while follow zoom and pendulum still act on its pose. The hit
    /// covers these in turn, and the shake comes last so that it shows even on a frozen or
    /// replicated pose.
    /// </summary>
    partial void ApplyEffects(ref Vector3 position, ref Quaternion rotation)
    {
        ApplyPullZoomAndFov(ref position, rotation);
        ApplyHoleZoomEffect(ref position);
        ApplyFreeTransform(ref position, ref rotation);
        ApplyPlaceholderAnimation(ref position, ref rotation);
        ApplyFollowZoom(ref position);
        ApplyPendulumZoom(ref position, ref rotation);
        ApplyHit(ref position, ref rotation);
        ApplyReplicatedTransform(ref position, ref rotation);
        ApplyCameraShake(ref position, rotation);
    }

    /// <summary>
    /// True only while a match is playing and the current ball still exists. On false the out value
    /// is null despite its type, so callers must test the result before using it.
    /// </summary>
    private static bool TryCurrentBall(out SceneObject ball)
    {
        ball = null!;
        if (!GameState.IsMatchPlaying || GameState.CurrentBall is not { } current || !EngineObject.IsPresent(current)) return false;
        ball = current;
        return true;
    }

    private Vector3 CameraForward =>
        camera is { } cam && EngineObject.IsPresent(cam) ? cam.Transform.Forward : Vector3.UnitZ;

    private Vector3 CameraPosition =>
        camera is { } cam && EngineObject.IsPresent(cam) ? cam.Transform.Position : Vector3.Zero;

    /// <summary>
    /// Turns the rig by writing its heading, from which the base pose is built afterwards; the
    /// camera's pitch and position are not set here.
    /// </summary>
    private void ApplyFocusPointAlign()
    {
        if (!TryCurrentBall(out SceneObject ball)) return;
        float speed = GameState.CurrentPlayer?.BallMovement is { } movement ? movement.InferredVelocity.Length() : 0f;
        Vector3 b = ball.Transform.Position;
        CameraFocusPoint? nearest = null;
        float nearestDistance = float.MaxValue;
        for (int i = 0; i < focusPoints.Count; i++)
        {
            CameraFocusPoint point = focusPoints[i];
            float d = Vector3.Distance(point.Transform.Position, b);
            if (d < nearestDistance)
            {
                nearest = point;
                nearestDistance = d;
            }
        }
        if (nearest is null)
        {
            // With no points registered the remembered direction keeps up with the view, so a
            // point that appears later starts turning from where the camera looks.
            focusVector = CameraForward * 10f;
            return;
        }
        // Only the nearest point is tested against its own range. A point 12 away with range 10
        // therefore blocks one 20 away with range 50.
        if (nearestDistance >= nearest.activationDistance) return;
        if (focusVector == Vector3.Zero) focusVector = CameraForward * 10f;
        Vector3 target = nearest.focusTarget is { } focus && EngineObject.IsPresent(focus) ? focus.Position : nearest.Transform.Position;
        float lambda = ScalarMath.Clamp01(alignSpeedByDistance.Evaluate(nearestDistance / nearest.activationDistance) * alignSpeedScaleByBallSpeed.Evaluate(speed));
        if (lambda <= 0f) return;
        // Unscaled time keeps the turn at its own pace while slow motion runs. The direction is
        // measured from the camera as last placed, since this frame's pose does not exist yet.
        focusVector = MathUtil.Drag(focusVector, target - CameraPosition, lambda, Time.UnscaledDeltaTime);
        angle = XZ.Angle(focusVector);
    }

    private void ApplySlowmo()
    {
        if (!TryCurrentBall(out SceneObject ball))
        {
            slomoTimeMult.Activated.mult = 1f;
            return;
        }
        // An inactive ball also resets the remembered factor, so the next approach to a point
        // counts as a new slow motion.
        if (!ball.ActiveInHierarchy)
        {
            lastDistanceBasedTimescale = 1f;
            slomoTimeMult.Activated.mult = 1f;
            return;
        }
        Vector3 b = ball.Transform.Position;
        float a = 1f;
        for (int i = 0; i < slowmoPoints.Count; i++)
        {
            SlowmoPoint point = slowmoPoints[i];
            float r = Vector3.Distance(point.Transform.Position, b);
            // Overlapping points multiply: factors 0.5 and 0.8 give 0.4.
            if (r <= point.activationDistance) a *= slowmoByDistance.Evaluate(r / point.activationDistance);
        }
        // The previous frame's factor decides whether a new slow motion begins, so leaving and
        // re-entering a point restarts the fade only once the factor was back at 1.
        if (a < 1f && lastDistanceBasedTimescale >= 1f) slowmoStartTime = Time.RealtimeSinceStartup;
        // Taken before this frame's factor is stored below, so the check above compares against an
        // older factor and not the one being computed.
        lastDistanceBasedTimescale = slomoTimeMult.mult;
        float k = ScalarMath.Clamp01(slowmoTimeFadeout.Evaluate(Time.RealtimeSinceStartup - slowmoStartTime));
        // Blends between normal speed and the points' factor. With a = 0.4 and k = 0.5 the result
        // is 1 - 0.6 * 0.5 = 0.7.
        slomoTimeMult.Activated.mult = 1f + (a - 1f) * k;
    }

    private void ApplyPullZoomAndFov(ref Vector3 position, Quaternion rotation)
    {
        // Zero unless a pull is in progress, so on release the offsets ease back instead of
        // snapping.
        targetPullZoomOffset = 0f;
        targetPullFovOffset = 0f;
        if (SceneLookup.Find<Pull>() is { IsPulling: true } pull)
        {
            targetPullZoomOffset = pullZoomOffsetCurve.Evaluate(pull.NormalizedPower);
            targetPullFovOffset = pullFovCurveAdjust.Evaluate(pull.NormalizedPower);
        }
        // Closes a fixed share per frame, whatever the frame time: at 0.1, a gap of 1 shrinks to
        // 0.9, then 0.81. The field-of-view offset is only stored here; the zoom offset is applied
        // below, a positive one moving the camera backwards.
        pullFovOffset += (targetPullFovOffset - pullFovOffset) * fovTransitionSpeed;
        pullZoomOffset += (targetPullZoomOffset - pullZoomOffset) * fovTransitionSpeed;
        position -= Quat.Forward(rotation) * pullZoomOffset;
    }

    private void ApplyHoleZoomEffect(ref Vector3 position)
    {
        if (!TryCurrentBall(out _) || GameState.CurrentPlayer is not { BallPhysics: { } body } player) return;
        // The growing distance stands in for a ball rolling away. At 5 per second, 0.6 s after
        // holing adds 3, so a ball resting at the hole reads the curve at 3.
        float r = player.IsInTheHole ? holeZoomReturnSpeed * (Time.UnscaledTime - player.HoleReachedTime) : 0f;
        Vector3 b = body.Location;
        float k = ScalarMath.Clamp01(holeZoomDistance.Evaluate(XZ.Dist(HoleLocation, b) + r));
        position += k * (b - position);
    }

    private void ApplyFreeTransform(ref Vector3 position, ref Quaternion rotation)
    {
        if (freeTransformWeight != targetFreeTransformWeight)
        {
            float step = Time.DeltaTime * freeTransformTransitionSpeed;
            // Min and Max stop the step exactly at the target, which ends the movement instead of
            // swinging around it. At speed 2 a full fade takes 0.5 s of scaled time, so slow
            // motion stretches it.
            freeTransformWeight = freeTransformWeight < targetFreeTransformWeight
                ? MathF.Min(freeTransformWeight + step, targetFreeTransformWeight)
                : MathF.Max(freeTransformWeight - step, targetFreeTransformWeight);
            freeTransformWeight = ScalarMath.Clamp01(freeTransformWeight);
        }
        if (freeTransformWeight <= 0f || freeTransform is not { } free) return;
        position = Vector3.Lerp(position, free.Position, freeTransformWeight);
        rotation = Quat.Slerp(rotation, free.Rotation, freeTransformWeight);
    }

    private void ApplyPlaceholderAnimation(ref Vector3 position, ref Quaternion rotation)
    {
        for (int i = cameraAnimationPlaceholderStack.Count - 1; i >= 0; i--)
        {
            CameraAnimationPlaceholder placeholder = cameraAnimationPlaceholderStack[i];
            // A placeholder without weight is passed over, letting an earlier one show. The first
            // with weight is blended alone and ends the search.
            if (placeholder.weight <= 0f) continue;
            float w = ScalarMath.Clamp01(placeholder.weight);
            position = Vector3.Lerp(position, placeholder.Transform.Position, w);
            rotation = Quat.Slerp(rotation, placeholder.Transform.Rotation, w);
            return;
        }
    }

    private void ApplyFollowZoom(ref Vector3 position)
    {
        if (followZoom == 0f || !TryCurrentBall(out _) || GameState.CurrentPlayer?.BallPhysics is not { } body) return;
        // Moves the camera by a share of its way to the ball: 0.25 at 8 units moves it 2 closer.
        // Clamping stops it at the ball and makes negative values do nothing.
        position += (body.Location - position) * ScalarMath.Clamp01(followZoom);
    }

    private void ApplyPendulumZoom(ref Vector3 position, ref Quaternion rotation)
    {
        // Without a start location the step does nothing, even if there is a ball; otherwise the
        // ball, when present, replaces the start as the anchor.
        if (FindStartLocation() is not { } start) return;
        Vector3 anchor = start.Transform.Position;
        if (TryCurrentBall(out SceneObject ball)) anchor = ball.Transform.Position;
        Vector3 aim = SceneLookup.Find<Pull>()?.FlatDirection ?? Vector3.Zero;
        // The Euler turn is applied first and the aim's heading after it, so the angles stay
        // relative to the aim.
        Quaternion target = Quat.AngleAxis(XZ.Angle(aim), Vector3.UnitY) * Quat.Euler(pendulumAngles);
        if (SceneLookup.Find<PullInput>() is { isPendulumAction: true })
        {
            float w = pendulumTween.GetValue(1f, 1f);
            if (w <= 0f) return;
            float s = ScalarMath.Clamp01(pendulumTweenSpeed.Evaluate(w));
            // Cubing makes the rotation trail the position: at s = 0.5 the position is halfway but
            // the rotation only 0.125 of the way. The offset is then turned by this blended
            // rotation, so the camera swings around the anchor.
            rotation = Quat.Slerp(rotation, target, s * s * s);
            position = Vector3.Lerp(position, anchor + Quat.Rotate(rotation, pendulumOffset), s);
            isPendulumCamera = true;
            // Rewound on each pendulum frame, so the blend-out starts from its beginning whenever
            // the action ends.
            pendulumEndTween.SetInstantly(0f);
            return;
        }
        pendulumTween.SetInstantly(0f);
        if (!isPendulumCamera) return;
        float e = pendulumEndTween.GetValue(1f, 1f);
        if (e >= 1f)
        {
            isPendulumCamera = false;
            return;
        }
        float s2 = ScalarMath.Clamp01(pendulumEndTweenSpeed.Evaluate(e));
        // Mirrors the blend-in with the ends swapped: at s2 = 0.5 the rotation is still 0.875
        // pendulum while the position is already halfway back to the incoming pose.
        Quaternion r = Quat.Slerp(target, rotation, s2 * s2 * s2);
        rotation = r;
        position = Vector3.Lerp(anchor + Quat.Rotate(r, pendulumOffset), position, s2);
    }

    private StartLocation? startLocation;

    // Looked up once and kept while it lives, so the late update does not search the scenes every frame.
    private StartLocation? FindStartLocation()
    {
        if (startLocation is { } cached && EngineObject.IsPresent(cached)) return cached;
        // A failed search is not remembered, so the scenes are searched again on the next call
        // until a start location exists.
        startLocation = SceneManager.FindObjectOfType<StartLocation>();
        return startLocation;
    }

    private void ApplyHit(ref Vector3 position, ref Quaternion rotation)
    {
        float v = hitState.hitTween.GetValue(0f, 1f);
        if (v <= 0f) return;
        // At 1 the pose of the hit fully replaces the incoming one; as the value falls, the camera
        // eases back to wherever the earlier steps now put it.
        position = Vector3.Lerp(position, hitState.loc, v);
        rotation = Quat.Slerp(rotation, hitState.rot, v);
    }

    private void ApplyReplicatedTransform(ref Vector3 position, ref Quaternion rotation)
    {
        if (!useReplicatedTransform) return;
        // Each frame closes a fixed share of the gap: at 0.2, a gap of 1 becomes 0.8, then 0.64.
        // This smoothing advances only while replication is on, and it starts from the pose last
        // held in these fields.
        smoothReplicatedLocation = Vector3.Lerp(smoothReplicatedLocation, replicatedLocation, replicatedTransformSmoothing);
        smoothReplicatedRotation = Quat.Slerp(smoothReplicatedRotation, replicatedRotation, replicatedTransformSmoothing);
        position = smoothReplicatedLocation;
        rotation = smoothReplicatedRotation;
    }

    private void ApplyCameraShake(ref Vector3 position, Quaternion rotation)
    {
        // Runs before the weight test because the weight is computed there, and because shakes
        // must age and expire even when their curves give no weight.
        UpdateShakeAnims();
        if (shakeWeight <= 0f) return;
        float t = Time.UnscaledTime;
        float a = Noise.Value2D(new Vector3(t, 0f, 0f), shakeFrequency).value;
        // The shift of 10 samples another stretch of the noise, so the sideways and vertical
        // movements differ. Both lie in the view plane, and the rotation is left alone.
        float c = Noise.Value2D(new Vector3(t + 10f, 0f, 0f), shakeFrequency).value;
        position += (Quat.Right(rotation) * a + Quat.Up(rotation) * c) * shakeAmplitude * shakeWeight;
    }

    private void UpdateShakeAnims()
    {
        shakeWeight = 0f;
        for (int i = 0; i < activeShakeAnims.Count; i++)
        {
            ShakeAnimState state = activeShakeAnims[i];
            state.time += state.anim.useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
            shakeWeight += state.anim.curve.Evaluate(state.time);
            // Stores the advanced time back in the list, which is needed if the entry read above
            // is a copy.
            activeShakeAnims[i] = state;
        }
        // Goes backwards because RemoveAt shifts the later entries down. Removal comes after the
        // sum, so an expiring shake still counts in its last frame.
        for (int i = activeShakeAnims.Count - 1; i >= 0; i--)
        {
            if (activeShakeAnims[i].time >= activeShakeAnims[i].anim.curve.LastKeyTime) activeShakeAnims.RemoveAt(i);
        }
    }
}
