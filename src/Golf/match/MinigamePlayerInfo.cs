using System.Globalization;
using Com.Quillmoor.Convene.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>
/// One participant's panel in the match HUD: name, trophies, avatar with the move timer around it,
/// stars and shots, the chosen ball, the buffs and the ball-picker button, and the club strip. A
/// panel without a HUD (tests, a match without a window) keeps its state and draws nothing.
/// </summary>
public class MinigamePlayerInfo
{
    public const string ShowParameter = "Show";
    public const string StarHopParameter = "StarHop";

    public Text? playerNameText;
    public Text? playerTrophiesText;
    public Image? playerAvatarImage;

    /// <summary>The move timer: a radial fill around the avatar.</summary>
    public Image? playerTimerImage;

    /// <summary>Shots and stars, written by the participant's HUD refresh.</summary>
    public Text? playerShotsText;
    public Text? playerGemsText;
    public Image? playerBallImage;
    public SceneObject? buffsPanelObject;
    public Button? ballPickerBtn;
    public AutoClubSelection? clubSelection;
    public Animator? flyEndAnimator;
    public Animator? starAnimator;
    public Animator? timerAnimator;

    /// <summary>The participant's buff panel, or null without a HUD.</summary>
    public UIConsumablesPanel? consumablePanel;

    /// <summary>Whether the participant's ball-picker button takes clicks (kept also for a panel without a button).</summary>
    public bool ballPickerInteractable = true;

    /// <summary>The panel's ball image: shown once a ball is chosen, with the icon at this resource path.</summary>
    public bool ballImageEnabled;
    public string ballIcon = "";

    /// <summary>How often the star animation was restarted.</summary>
    public int starAnimationsStarted;

    // The values last written, so the texts are rebuilt only when they change.
    private int shownShots = int.MinValue;
    private int shownStars = int.MinValue;
    private string shownBallIcon = "";
    private Action<string, Sprite>? onGetAvatar;

    /// <summary>Name, trophies and the default avatar, then the participant's social picture when it has one.</summary>
    public void FillPlayerInfo(RoomPlayerMessage player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (playerNameText is not null) playerNameText.Value = player.Name;
        if (playerTrophiesText is not null) playerTrophiesText.Value = player.Trophies.ToString(CultureInfo.CurrentCulture);
        if (playerAvatarImage is not null && GlobalManager.instance?.spriteController?.defaultAvatar is { } avatar) playerAvatarImage.Sprite = avatar;
        onGetAvatar ??= OnGetAvatar;
        FacebookManager.Get()?.GetAvatar(player.FacebookUserId, onGetAvatar);
    }

    public void OnGetAvatar(string id, Sprite sprite)
    {
        if (playerAvatarImage is not null && EngineObject.IsPresent(playerAvatarImage)) playerAvatarImage.Sprite = sprite;
    }

    public void SetTimer(bool value)
    {
        if (playerTimerImage is not null && playerTimerImage.Enabled != value) playerTimerImage.Enabled = value;
        if (timerAnimator is not null && timerAnimator.SceneObject.ActiveInHierarchy) timerAnimator.SetBool(ShowParameter, value);
    }

    /// <summary>The timer shows the share of the move still left.</summary>
    public void SetTimerValue(float timeLeft, float max)
    {
        SetTimer(true);
        if (playerTimerImage is not null) playerTimerImage.FillAmount = 1f - (max - timeLeft) / max;
    }

    /// <summary>Restarts the panel's star animation.</summary>
    public void CollectStar()
    {
        starAnimationsStarted++;
        if (starAnimator is null) return;
        starAnimator.ResetTrigger(StarHopParameter);
        starAnimator.SetTrigger(StarHopParameter);
    }

    /// <summary>The ball-picker button takes clicks exactly before the participant's first finished turn (and not once a buff was used).</summary>
    public void SetBallPickerButton(bool enabled)
    {
        ballPickerInteractable = enabled;
        if (ballPickerBtn is not null) ballPickerBtn.Interactable = enabled;
    }

    /// <summary>The shots ("3 shots") and stars texts and the chosen ball, each written only when it changed.</summary>
    public void UpdateTexts(int shots, int stars)
    {
        if (shots != shownShots && playerShotsText is not null)
        {
            shownShots = shots;
            playerShotsText.Value = shots.ToString(CultureInfo.InvariantCulture) + " " + L.Loc("minigame_shots");
        }
        if (stars != shownStars && playerGemsText is not null)
        {
            shownStars = stars;
            playerGemsText.Value = stars.ToString(CultureInfo.InvariantCulture);
        }
        if (playerBallImage is null) return;
        if (playerBallImage.Enabled != ballImageEnabled) playerBallImage.Enabled = ballImageEnabled;
        if (ballImageEnabled && shownBallIcon != ballIcon)
        {
            shownBallIcon = ballIcon;
            if (ResourceCache.Load<Sprite>(ballIcon) is { } sprite) playerBallImage.Sprite = sprite;
        }
    }

    /// <summary>The buffs panel shows for the participant on turn only.</summary>
    public void SetBuffsPanelVisible(bool visible)
    {
        if (buffsPanelObject is not null && buffsPanelObject.ActiveSelf != visible) buffsPanelObject.SetActive(visible);
    }
}
