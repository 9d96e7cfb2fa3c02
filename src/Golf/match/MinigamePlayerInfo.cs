namespace Golf;

/// <summary>
/// A participant's panel in the match HUD. For now what the course tells it: the star animation
/// restarts whenever the participant's star points change.
/// </summary>
public class MinigamePlayerInfo
{
    /// <summary>The participant's buff panel, or null without a HUD.</summary>
    public UIConsumablesPanel? consumablePanel;

    /// <summary>Whether the participant's ball-picker button takes clicks.</summary>
    public bool ballPickerInteractable = true;

    /// <summary>Whether the ball-picker button is shown as available this turn.</summary>
    public bool ballPickerEnabled;

    /// <summary>The ball-picker button is available exactly before the participant's first finished turn.</summary>
    public void SetBallPickerButton(bool enabled) => ballPickerEnabled = enabled;

    /// <summary>The panel's ball image: shown once a ball is chosen, with the icon at this resource path.</summary>
    public bool ballImageEnabled;
    public string ballIcon = "";

    /// <summary>How often the star animation was restarted.</summary>
    public int starAnimationsStarted;

    /// <summary>Restarts the panel's star animation.</summary>
    public void CollectStar() => starAnimationsStarted++;
}
