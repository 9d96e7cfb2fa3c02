using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>A scripted flight: the path, the pivot the camera hands back to, how long and after what delay.</summary>
public struct SplineFollowArgs
{
    public CameraCheckpointPath path;
    public Vector3 startLocation;
    public float duration;
    public float delay;
}

public partial class CameraManager
{
    /// <summary>
    /// Flies the free transform along a checkpoint path, then hands the camera back to the rig at the
    /// start location, with the heading the path ends on.
    /// </summary>
    public sealed class FollowCameraCheckpointPathAnimation : CameraAnimationBase
    {
        private readonly CameraManager camera;
        public readonly CameraCheckpointPath path;
        public readonly float startTime, endTime;
        public bool pathFinished;
        public Vector3 transitionTargetLoc;
        public Quaternion transitionTargetRot;

        public FollowCameraCheckpointPathAnimation(CameraManager camera, SplineFollowArgs args)
        {
            this.camera = camera;
            path = args.path;
            startTime = Time.GameTime + args.delay;
            endTime = startTime + args.duration;
            camera.CameraPivot = args.startLocation;
            camera.BeginFreeTransformImmediately();
        }

        public override void Update()
        {
            if (pathFinished)
            {
                ReEnableTransform();
                AnimationFinished();
                return;
            }
            // A flight of no length goes straight to the path's end.
            float span = endTime - startTime;
            float u = span > 0f ? MathF.Max(0f, (Time.GameTime - startTime) / span) : 1f;
            if (u >= 1f)
            {
                u = 1f;
                pathFinished = true;
            }
            Place(path.GetMatrixAt(u));
        }

        public override void FinishImmediately()
        {
            float heading = XZ.Angle(Vector3.TransformNormal(Vector3.UnitZ, path.GetMatrixAt(1f)));
            camera.GetLocRotFor(camera.pivot, heading, 1f, out transitionTargetLoc, out transitionTargetRot);
            if (camera.freeTransform is { } free) free.SetPositionAndRotation(transitionTargetLoc, transitionTargetRot);
            ReEnableTransform();
            base.FinishImmediately();
        }

        private void Place(Matrix4x4 m)
        {
            if (camera.freeTransform is not { } free) return;
            Matrix4x4.Decompose(m, out _, out Quaternion rotation, out Vector3 position);
            free.SetPositionAndRotation(position, rotation);
        }

        private void ReEnableTransform()
        {
            if (camera.freeTransform is { } free) camera.SetAngleFromRotation(free.Rotation);
            camera.EndFreeTransform();
        }
    }
}
