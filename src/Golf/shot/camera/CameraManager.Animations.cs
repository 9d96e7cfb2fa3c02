using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The camera's one current animation, stepped first in every late update, and the moves other
/// parts of the game start. A new move finishes the current one (raising its finished event) before
/// it takes the slot.
/// </summary>
public partial class CameraManager
{
    /// <summary>A generic move: ease-in-out over 0.3 s.</summary>
    public AnimationCurve cameraMoveToCurve = EaseInOut(0.3f);
    public AnimationCurve cameraShowHoleCurve = EaseInOut(0.3f);

    /// <summary>The follow's exponential rate.</summary>
    public float cameraBaseFollowDrag = 5f;
    public AnimationCurve cameraFollowBallByTimeCurve = AnimationCurve.Constant(0f, 5f, 1f);
    public AnimationCurve cameraFollowFovOffsetBySpeedCurve = AnimationCurve.Constant(0f, 5f, 0f);
    public AnimationCurve cameraFollowZoomBySpeedCurve = AnimationCurve.Constant(0f, 5f, 1f);

    /// <summary>How long the glide to the top view takes, in seconds.</summary>
    public const float TopViewDuration = 0.5f;

    public CameraAnimationBase? Animation { get; set; }

    public bool IsAnimating => Animation is not null;

    private Action? clearAnimationSlot;

    /// <summary>Finishes the current animation and makes this one current.</summary>
    public void PlayNewAnimation(CameraAnimationBase animation)
    {
        Animation?.FinishImmediately();
        Animation = animation;
        clearAnimationSlot ??= () => Animation = null;
        animation.animationFinished += clearAnimationSlot;
    }

    public void StopAnimation()
    {
        Animation?.FinishImmediately();
        Animation = null;
    }

    /// <summary>The pivot travels to the location; heading and zoom stay.</summary>
    public void MoveToLocation(Vector3 location) =>
        PlayNewAnimation(new MoveToCameraAnimation(this, cameraMoveToCurve, location, angle, zoom));

    public void MoveToTransform(Vector3 location, float newAngle, float newZoom) =>
        PlayNewAnimation(new MoveToCameraAnimation(this, cameraMoveToCurve, location, newAngle, newZoom));

    /// <summary>Travels to the location at zoom 1, heading toward the target point.</summary>
    public void ResetCameraAndAlignWithPoint(Vector3 location, Vector3 targetPoint) =>
        PlayNewAnimation(new MoveToCameraAnimation(this, cameraMoveToCurve, location, XZ.Angle(targetPoint - location), 1f));

    public void ResetCameraAndAlignWithHole(Vector3 location) => ResetCameraAndAlignWithPoint(location, HoleLocation);

    /// <summary>The view starts at the hole, facing from the start toward it, and travels back to the start.</summary>
    public void ShowHole(Vector3 holeLocation, Vector3 startLocation)
    {
        pivot = holeLocation;
        angle = XZ.Angle(holeLocation - startLocation);
        PlayNewAnimation(new MoveToCameraAnimation(this, cameraShowHoleCurve, startLocation, angle, zoom));
    }

    public void FollowBall(SceneObject ball) => PlayNewAnimation(new FollowBallCameraAnimation(this, ball));

    public void FollowSpline(SplineFollowArgs args) => PlayNewAnimation(new FollowCameraCheckpointPathAnimation(this, args));

    /// <summary>Plays the animator's camera set-up around the current pivot.</summary>
    public void PlayAnimator(AnimatorAnimationArgs args) => PlayAnimator(args, pivot);

    public void PlayAnimator(AnimatorAnimationArgs args, Vector3 newPivot)
    {
        args.pivotLocation = newPivot;
        PlayNewAnimation(new AnimatorAnimation(this, args));
    }

    /// <summary>Glides to the first top-view marker of the loaded scenes; without one nothing happens.</summary>
    public void MoveToTopView()
    {
        if (SceneManager.FindObjectOfType<CameraTopView>() is not { } top) return;
        DebugDraw.LogOk("Move camera to the top view", 0, 5f);
        PlayNewAnimation(new MoveToTheTransformAnimation(this, top.Transform, TopViewDuration));
    }

    /// <summary>The camera's animation step, first thing in the late update.</summary>
    private void UpdateAnimation() => Animation?.Update();

    private static AnimationCurve EaseInOut(float duration) =>
        new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(duration, 1f, 0f, 0f));

    /// <summary>Base of every camera move; a move raises <see cref="animationFinished"/> once when it ends.</summary>
    public abstract class CameraAnimationBase
    {
        public event Action? animationFinished;

        public virtual void Update()
        {
        }

        public virtual void FinishImmediately() => AnimationFinished();

        protected void AnimationFinished() => animationFinished?.Invoke();
    }
}
