using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The star effect of a collect or a steal: it flies from where it was made to a ball, rising and
/// scaling along its curves, and is removed when it arrives or when the ball is gone.
/// </summary>
public class ShortTermGoalAnimation : Behaviour
{
    public enum AnimType
    {
        Steal = 0,
        Collect = 1,
    }

    public enum Phase
    {
        None = 0,
        Present = 1,
        Done = 2,
    }

    /// <summary>The flight of one kind of effect.</summary>
    public class AnimData
    {
        public AnimType animType;
        public AnimationCurve? yCurve;
        public AnimationCurve? scaleCurve;
        public float presentDuration = 0.5f;
    }

    public List<AnimData> anims = [];

    /// <summary>The object whose renderer shows the star in the colours of the player on turn.</summary>
    public SceneObject? meshObject;

    public AnimData? currentAnim;
    public float startTime;
    public Vector3 startLocation;
    public SceneObject? gatherTarget;
    public Phase phase;

    /// <summary>Starts the flight of the first animation of that kind toward target from location.</summary>
    public void Play(AnimType type, SceneObject target, Vector3 location, Quaternion rotation)
    {
        currentAnim = anims.Find(a => a.animType == type);
        gatherTarget = target;
        Transform.SetPositionAndRotation(location, rotation);
        startLocation = location;
        startTime = Time.GameTime;
        phase = Phase.Present;
    }

    protected override void Update()
    {
        if (phase == Phase.None) return;
        if (!IsPresent(gatherTarget))
        {
            Destroy(SceneObject);
            return;
        }
        if (phase != Phase.Present) return;
        float duration = currentAnim is { presentDuration: > 0f } anim ? anim.presentDuration : 0f;
        float t = MathF.Min(Time.GameTime - startTime, duration);
        float u = duration > 0f ? t / duration : 1f;
        Vector3 position = Vector3.Lerp(startLocation, gatherTarget!.Transform.Position, u);
        if (currentAnim?.yCurve is { } y) position.Y += y.Evaluate(u);
        Transform.Position = position;
        if (currentAnim?.scaleCurve is { } scale) Transform.LocalScale = Vector3.One * scale.Evaluate(u);
        if (t >= duration)
        {
            Destroy(SceneObject);
            phase = Phase.Done;
        }
    }
}
