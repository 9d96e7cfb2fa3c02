using System.Numerics;
using Golf.Platform;

namespace Golf;

public partial class Robot
{
    /// <summary>Turns the match camera's yaw along the shorter arc to an end angle, paced by a progress curve on game time.</summary>
    public sealed class CameraAimAnimation : CameraManager.CameraAnimationBase
    {
        private readonly CameraManager camera;
        public readonly float startTime, duration, startAngle, endAngle;
        public readonly AnimationCurve motionCurve;
        public bool finished;

        public CameraAimAnimation(CameraManager camera, float endAngle, AnimationCurve motionCurve)
        {
            this.camera = camera;
            this.motionCurve = motionCurve;
            this.endAngle = endAngle;
            startAngle = camera.Angle;
            startTime = Time.GameTime;
            duration = U.GetCurveDuration(motionCurve);
        }

        public override void Update()
        {
            if (finished) return;
            float elapsed = Time.GameTime - startTime;
            camera.Angle = ScalarMath.LerpAngle(startAngle, endAngle, motionCurve.Evaluate(MathF.Min(elapsed, duration)));
            if (elapsed >= duration) FinishImmediately();
        }

        public override void FinishImmediately()
        {
            if (finished) return;
            finished = true;
            base.FinishImmediately();
        }
    }

    /// <summary>
    /// A pull shown on the shared pull state as a human's would be: the power rises along the
    /// motion's pull curve toward the target and the direction sways by its aim curve, on game time.
    /// </summary>
    public sealed class PullAnimation : GameJob
    {
        private readonly RobotAction action;
        public readonly AnimationSettings.PullMotion pullMotion;
        public readonly Vector3 impulse;
        public readonly float normalizedPower;
        public readonly bool isFinalPull;
        public float startTime, duration;

        public PullAnimation(RobotAction action, Vector3 impulse, float normalizedPower, bool isFinalPull)
        {
            this.action = action;
            this.impulse = impulse;
            this.normalizedPower = normalizedPower;
            this.isFinalPull = isFinalPull;
            List<AnimationSettings.PullMotion> motions = Instance?.animationSettings.pullMotions ?? [];
            pullMotion = motions.Count > 0 ? motions[U.random.Next(motions.Count)] : DefaultPull;
            duration = pullMotion.Duration;
        }

        /// <summary>Used when the settings list no pull: a steady pull over 0.8 s.</summary>
        public static readonly AnimationSettings.PullMotion DefaultPull = new() { pull = AnimationCurve.Linear(0f, 0f, 0.8f, 1f) };

        public override void BeginJob()
        {
            base.BeginJob();
            startTime = Time.GameTime;
        }

        public override void Update()
        {
            float elapsed = Time.GameTime - startTime;
            float s = MathF.Min(elapsed, duration);
            if (SceneLookup.Find<Pull>() is { } pull)
            {
                pull.state.normalizedPower = pullMotion.pull.Evaluate(s) * normalizedPower;
                Vector3 flat = XZ.AngleToDir(XZ.Angle(impulse) + pullMotion.aim.Evaluate(s));
                pull.state.flatDirection = flat;
                if (action.Player.Ball is { } ball && EngineObject.IsPresent(ball) && CameraManager.Instance is not null)
                {
                    Vector3 at = ball.Transform.Position;
                    Vector2 n = Vector2.Normalize(CameraManager.WorldToNormalizedScreenLocation(at - flat * 2f) - CameraManager.WorldToNormalizedScreenLocation(at));
                    if (float.IsFinite(n.X) && float.IsFinite(n.Y)) pull.state.uiAngle = MathF.Atan2(n.X, -n.Y) * ScalarMath.Rad2Deg;
                }
            }
            if (elapsed >= duration) isFinished = true;
        }
    }

    /// <summary>A thinking pull let go: the shown power eases to 0 for half a second of game time.</summary>
    public sealed class PullReturnAnimation(float speed) : GameJob
    {
        public float startTime;
        public readonly float duration = 0.5f;

        public override void BeginJob()
        {
            base.BeginJob();
            startTime = Time.GameTime;
        }

        public override void Update()
        {
            Pull? pull = SceneLookup.Find<Pull>();
            if (pull is not null) pull.state.normalizedPower = ScalarMath.Lerp(pull.state.normalizedPower, 0f, speed);
            if (Time.GameTime - startTime < duration) return;
            if (pull is not null)
            {
                pull.state.uiAngle = 0f;
                pull.state.normalizedPower = 0f;
            }
            isFinished = true;
        }
    }
}
