/*
 * Holds an arena card's widget references and forwards the enable and per-frame callbacks to two
 * delegates, so other code can drive the card without subclassing this sealed component.
 */
using Golf.Platform;

namespace Golf;

/// <summary>An arena card's widgets; onEnable runs each time the card shows, onUpdate every frame.</summary>
public sealed class RoomViewConnector : Behaviour
{
    public Button? playButton;
    public Text? progressText;
    public Text? fisheryName;
    public Text? winTrophiesText;
    public Text? lossTrophiesText;
    public Text? prizeText;
    public Text? entryFeeText;
    public Image? roomIcon;
    public Text? winMore;
    public Text? toUnlock;
    public Animator? roomUnlockAnimator;
    public SceneObject? preloader;
    public RectTransform? preloaderBar;
    public SceneObject? lockedObject;
    public Animator? lockAnimator;
    public Button? lockButton;
    /// <summary>
    /// A plain delegate field: assigning it replaces the earlier handler, and null means nothing
    /// runs. A handler assigned after the card was enabled waits for the next enable.
    /// </summary>
    public Action? onEnable;
    public Action? onUpdate;
    public SceneObject? proRibbon;
    public SceneObject? trophyRequired;
    public SceneObject? comingSoon;

    protected override void OnEnable() => onEnable?.Invoke();

    protected override void Update() => onUpdate?.Invoke();
}
