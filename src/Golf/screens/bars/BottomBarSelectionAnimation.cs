/*
 * Moves this object's local x over several frames: Animate stores the range and raises the flag,
 * then Update passes frame time to Step until t exceeds 1.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>Slides the bottom bar's highlight along x.</summary>
public sealed class BottomBarSelectionAnimation : Behaviour
{
    public bool animate;
    public float start;
    public float end;
    public float t;

    public void Animate(float start, float end)
    {
        this.start = start;
        this.end = end;
        t = 0f;
        animate = true;
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>One frame of the slide.</summary>
    public void Step(float deltaTime)
    {
        if (!animate) return;
        SetX(ScalarMath.Lerp(start, end, t));
        // Advancing after the draw makes the first frame show start exactly; at speed 5, t needs
        // about 0.2 seconds to reach 1.
        t += (BottomBarView.instance?.SelectedAnimationSpeed ?? 5f) * deltaTime;
        if (t <= 1f) return;
        animate = false;
        SetX(end);
    }

    private void SetX(float x)
    {
        Vector3 position = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(x, position.Y, position.Z);
    }
}
