using Golf.Platform;

namespace Golf;

/// <summary>
/// Moves <see cref="target"/> along a Bézier path once per <see cref="Restart"/>: t runs from 0 at
/// <see cref="velocity"/>(t) × <see cref="animationSpeed"/> per second (scaled time), and the frame
/// after it reaches 1 the run's <see cref="onFinish"/> handlers are called once and dropped. Without
/// a path or a target a run never ends.
/// </summary>
public class PathMover : Behaviour
{
    public BezierPath? curve;
    /// <summary>Speed by t; none moves at 1.</summary>
    public AnimationCurve? velocity;
    public float animationSpeed = 0.1f;
    public Transform? target;
    /// <summary>Called once when the current run ends, then cleared.</summary>
    public Action? onFinish;
    /// <summary>How far along the path, 0..1 (1 and beyond: idle).</summary>
    public float t = 1f;
    public bool started;

    public void Restart()
    {
        started = true;
        t = 0f;
    }

    protected override void Update()
    {
        if (t >= 1f)
        {
            if (started)
            {
                // Dropped before the call, so a handler may start the next run with handlers of its own.
                Action? handlers = onFinish;
                onFinish = null;
                handlers?.Invoke();
            }
            started = false;
            return;
        }
        if (curve is null || target is null || !IsPresent(curve) || !IsPresent(target)) return;
        t += Time.DeltaTime * (velocity?.Evaluate(t) ?? 1f) * animationSpeed;
        target.Position = curve.GetPointAt(t);
    }
}
