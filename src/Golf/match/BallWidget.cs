using Golf.Platform;

namespace Golf;

/// <summary>
/// The widget the match HUD draws around the ball on turn. For now only its power meter, which the
/// end of a shot hides.
/// </summary>
public class BallWidget : Behaviour
{
    /// <summary>The power meter's object, shown while pulling.</summary>
    public SceneObject? powerMeter;

    /// <summary>The live widget, or null.</summary>
    public static BallWidget? Current { get; private set; }

    protected override void OnEnable() => Current = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }

    public void HidePowerMeter()
    {
        if (IsPresent(powerMeter)) powerMeter!.SetActive(false);
    }
}
