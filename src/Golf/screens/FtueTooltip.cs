using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The tutorial's hint bubble on the match HUD: a text shown until it is closed (or for a while), the
/// move timer's fill and a small wind arrow. Its animator's bool "Show" is what makes it visible.
/// </summary>
public class FtueTooltip : Behaviour
{
    public const string ShowParameter = "Show";

    /// <summary>How a hint stays: until it is closed, or not at all once the tutorial is over.</summary>
    public enum PromptState
    {
        none = 0,
        finished = 1,
    }

    public Animator? animator;

    /// <summary>The bubble, shown and hidden directly when there is no animator.</summary>
    public SceneObject? body;
    public Text? text;
    public Image? timerImage;
    public RectTransform? windArrow;
    public SceneObject? inactiveWindArrow;

    private bool visible;
    private float hideAt = float.PositiveInfinity;

    /// <summary>Whether the hint shows.</summary>
    public bool Visible => visible;

    /// <summary>Shows the text; a show time above 0 closes it after that many seconds, 0 keeps it until <see cref="Close"/>.</summary>
    public void Show(PromptState state, float showTime, string value)
    {
        if (state == PromptState.finished) return;
        if (text is not null) text.Value = value;
        SetVisible(true);
        hideAt = showTime > 0f ? Time.UnscaledTime + showTime : float.PositiveInfinity;
    }

    public void Close()
    {
        SetVisible(false);
        hideAt = float.PositiveInfinity;
    }

    public void SetTimerValue(float timeLeft, float max)
    {
        if (timerImage is not null && max > 0f) timerImage.FillAmount = 1f - (max - timeLeft) / max;
    }

    /// <summary>The arrow turned to the wind when there is one, else the calm mark.</summary>
    public void UpdateWindArrow(bool active, Quaternion rotation)
    {
        if (windArrow is not null)
        {
            if (windArrow.SceneObject.ActiveSelf != active) windArrow.SceneObject.SetActive(active);
            if (active) windArrow.Rotation = rotation;
        }
        if (inactiveWindArrow is not null && inactiveWindArrow.ActiveSelf == active) inactiveWindArrow.SetActive(!active);
    }

    protected override void Update()
    {
        if (visible && Time.UnscaledTime >= hideAt) Close();
    }

    private void SetVisible(bool value)
    {
        visible = value;
        if (animator is not null && animator.HasController) animator.SetBool(ShowParameter, value);
        else if (body is not null && body.ActiveSelf != value) body.SetActive(value);
    }
}
