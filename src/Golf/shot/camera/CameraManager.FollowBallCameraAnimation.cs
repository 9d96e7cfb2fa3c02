using System.Numerics;
using Golf.Platform;

namespace Golf;

public partial class CameraManager
{
    /// <summary>
    /// Drags the pivot after a ball and sets the follow's zoom and field of view by how fast the
    /// pivot moves. It never ends by itself; a new move or the match flow stops it.
    /// </summary>
    public sealed class FollowBallCameraAnimation : CameraAnimationBase
    {
        private readonly CameraManager camera;
        public readonly SceneObject ball;
        public readonly float startTime;

        public FollowBallCameraAnimation(CameraManager camera, SceneObject ball)
        {
            this.camera = camera;
            this.ball = ball;
            startTime = Time.GameTime;
            camera.EndFreeTransform();
        }

        public override void Update()
        {
            float dt = Time.DeltaTime;
            if (dt <= 0f || !EngineObject.IsPresent(ball)) return;
            Vector3 d = ball.Transform.Position - camera.pivot;
            float f = camera.cameraBaseFollowDrag * camera.cameraFollowBallByTimeCurve.Evaluate(Time.GameTime - startTime);
            Vector3 m = MathUtil.Drag(Vector3.Zero, d, f, dt);
            camera.CameraPivot = camera.pivot + m;
            float speed = XZ.Len(m) / dt;
            camera.followFovOffset = camera.cameraFollowFovOffsetBySpeedCurve.Evaluate(speed);
            camera.followZoom = camera.cameraFollowZoomBySpeedCurve.Evaluate(speed);
        }
    }
}
