/*
 * Derives the rig's pose in each update from the start values and game time captured at
 * construction, not from the previous frame, so other changes to the rig are overwritten while it
 * runs. The curve sets both the pace and, by its last key time, the duration. Poses go through
 * SetAllTransform, which clamps the zoom but not the pivot.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf;

public partial class CameraManager
{
    /// <summary>
    /// Eases the rig to a pivot, heading (along the shorter arc) and zoom; a gesture stops it where it
    /// stands, still raising its finished event.
    /// </summary>
    public sealed class MoveToCameraAnimation : CameraAnimationBase
    {
        private readonly CameraManager camera;
        public readonly AnimationCurve curve;
        public readonly float startTime;
        public readonly float startZoom, startAngle, targetAngle, targetZoom;
        public readonly Vector3 startLocation, targetLocation;

        public MoveToCameraAnimation(CameraManager camera, AnimationCurve curve, Vector3 to, float toAngle, float toZoom)
        {
            this.camera = camera;
            this.curve = curve;
            startTime = Time.GameTime;
            startZoom = camera.zoom;
            startLocation = camera.pivot;
            startAngle = camera.angle;
            camera.EndFreeTransform();
            targetLocation = to;
            targetAngle = toAngle;
            targetZoom = toZoom;
        }

        public override void Update()
        {
            if (!camera.IsTransforming && !camera.IsPanning)
            {
                float elapsed = Time.GameTime - startTime;
                if (elapsed < curve.LastKeyTime)
                {
                    // Clamped, so a curve that overshoots 0..1 cannot carry the rig past either
                    // end.
                    float k = ScalarMath.Clamp01(curve.Evaluate(elapsed));
                    // From 350 to 10 degrees the difference is 20, so halfway the yaw is 360.
                    camera.SetAllTransform(
                        Vector3.Lerp(startLocation, targetLocation, k),
                        startAngle + ScalarMath.DeltaAngle(startAngle, targetAngle) * k,
                        float.Lerp(startZoom, targetZoom, k));
                    return;
                }
                // Lands exactly on the target whatever the curve's last value; a yaw that climbed
                // toward 370 becomes 10, the same heading.
                camera.SetAllTransform(targetLocation, targetAngle, targetZoom);
            }
            AnimationFinished();
        }
    }
}
