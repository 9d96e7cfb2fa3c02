using System.Numerics;
using Golf.Platform;

namespace Golf;

public partial class CameraManager
{
    /// <summary>
    /// Glides the free transform from the camera's pose to a target's over a duration and leaves it
    /// there at weight 1, under the player's pans and twists.
    /// </summary>
    public sealed class MoveToTheTransformAnimation : CameraAnimationBase
    {
        private readonly CameraManager camera;
        public readonly Transform targetTransform;
        public readonly float startTime, duration;
        public readonly Vector3 startLoc;
        public readonly Quaternion startRot;
        private bool tookHold;

        public MoveToTheTransformAnimation(CameraManager camera, Transform targetTransform, float duration)
        {
            this.camera = camera;
            this.targetTransform = targetTransform;
            this.duration = duration;
            startTime = Time.GameTime;
            startLoc = camera.CameraPosition;
            startRot = camera.camera is { } cam && EngineObject.IsPresent(cam) ? cam.Transform.Rotation : Quaternion.Identity;
            camera.isFreeTransformControlEnabled = true;
            camera.BeginFreeTransformImmediately();
        }

        public override void Update()
        {
            // A move it replaced may have ended the free transform after this one began it: the top
            // view takes it back, or it would blend away while this still drives it.
            if (!tookHold)
            {
                tookHold = true;
                camera.freeTransformWeight = camera.targetFreeTransformWeight = 1f;
                camera.isFreeTransformControlEnabled = true;
            }
            float u = duration > 0f ? (Time.GameTime - startTime) / duration : 1f;
            float k = MathF.Min(u, 1f);
            if (camera.freeTransform is { } free)
                free.SetPositionAndRotation(Vector3.Lerp(startLoc, targetTransform.Position, k), Quat.Slerp(startRot, targetTransform.Rotation, k));
            if (u >= 1f) AnimationFinished();
        }
    }
}
