/*
 * Holds the widget references that ChestPopup fills, binds and toggles; each may be null, and the
 * popup then skips it.
 */
using Golf.Platform;

namespace Golf;

/// <summary>The chest popup's widgets.</summary>
public sealed class ChestPopupConnector : Behaviour
{
    public Button? closeBtn;
    public ChestInfo? chestInfo;
    public Button? unlockButton;
    public Text? unlockTimeText;
    public SceneObject? anotherUnlockInProgressPanel;
    public Button? anotherUnlockInProgressButton;
    /// <summary>
    /// Full price from the chest model, unlike skipOpenPriceText, which follows the time left.
    /// </summary>
    public Text? instantOpenPriceText;
    public Text? unlockingTimeText;
    public Button? instantOpenButton;
    public Text? skipOpenPriceText;
    public SceneObject? skipOpenPanel;
    public SceneObject? buttonUnlockObject;
    public SceneObject? buttonHCObject;
    public SceneObject? remainsObject;
    public SceneObject? timerObj;
    public SceneObject? readyToOpenObj;
    /// <summary>
    /// Reads as free at price 0, then as open once no deadline remains.
    /// </summary>
    public Text? freeObject;
    public Button? buyButton;
    public Text? shopPriceText;
    public SceneObject? background;
    public SceneObject? backgroundShorter;
}
