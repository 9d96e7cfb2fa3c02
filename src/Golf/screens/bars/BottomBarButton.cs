using Golf.Platform;

namespace Golf;

/// <summary>A bottom bar button: widens when selected, narrows when not, with its separator lines and badge.</summary>
public sealed class BottomBarButton : Behaviour
{
    public const float SelectedWidth = 270f;
    public const float NormalWidth = SelectedWidth * 0.75f;

    public Button? button;
    public BottomBarButton? leftNeighbour;
    public LayoutElement? layoutElement;
    public SceneObject? shadowLine;
    public SceneObject? notification;
    public Text? notificationText;
    public bool selected;
    public bool animate;
    public float startWidth;
    public float endWidth;
    public float t;

    /// <summary>Selects the button; without animation it is wide at once.</summary>
    public void Select(bool animate)
    {
        if (selected) return;
        selected = true;
        if (animate)
        {
            Animate(NormalWidth, SelectedWidth);
            return;
        }
        this.animate = false;
        if (layoutElement is not null) layoutElement.preferredWidth = SelectedWidth;
        SetLinesActive(false);
    }

    public void Unselect()
    {
        Animate(SelectedWidth, NormalWidth);
        selected = false;
        SetLinesActive(true);
    }

    public void Animate(float start, float end)
    {
        startWidth = start;
        endWidth = end;
        t = 0f;
        animate = true;
    }

    /// <summary>Shows or hides this button's separator and its left neighbour's.</summary>
    public void SetLinesActive(bool value)
    {
        shadowLine?.SetActive(value);
        leftNeighbour?.shadowLine?.SetActive(value);
    }

    /// <summary>The badge shows with the flag; its text is the count either way.</summary>
    public void SetUpgradeNotification(bool shown, int count)
    {
        notification?.SetActive(shown);
        if (notificationText is not null) notificationText.Value = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>One frame of the width animation.</summary>
    public void Step(float deltaTime)
    {
        if (!animate) return;
        if (layoutElement is not null) layoutElement.preferredWidth = ScalarMath.Lerp(startWidth, endWidth, t);
        t += (BottomBarView.instance?.SelectedAnimationSpeed ?? 5f) * deltaTime;
        if (t <= 1f) return;
        animate = false;
        if (layoutElement is not null) layoutElement.preferredWidth = endWidth;
        if (selected) SetLinesActive(false);
    }
}
