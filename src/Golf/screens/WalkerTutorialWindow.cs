using Golf.Platform;

namespace Golf;

/// <summary>
/// The walker tutorial's place on the window stack: it shows the hand that drags the marker for a
/// ring and a ball. It has no view of its own yet, so it covers nothing and wants no blend.
/// </summary>
public sealed class WalkerTutorialWindow : IWindowStackElement
{
    public WalkerRangeIndicator? ring;
    public SceneObject? ball;

    public bool IsFinished { get; private set; }

    /// <summary>Starts the tutorial hand for the ring and the ball.</summary>
    public void Start(WalkerRangeIndicator range, SceneObject ballObject)
    {
        ring = range;
        ball = ballObject;
    }

    public bool UpdateWhenFrozen => false;
    public bool IsFullScreen => false;
    public bool HasBlend => false;
    public bool Visible { get; set; } = true;
    public BlendPopupRect? PopupBlend => null;
    public RectTransform? AnimatedPopupRect => null;
    public bool FullScreenBlend => false;
    public bool IsOpenAnimationFinished => true;
    public bool HasCloseAnimation => false;

    public void Update() { }
    public void Freeze() { }
    public void Unfreeze() { }
    public void Finish() => IsFinished = true;
    public void SetZ(float z) { }
    public float GetThickness() => 0f;
    public void AddCloseAnimationListener() { }
}
