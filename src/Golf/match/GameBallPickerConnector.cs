using Golf.Platform;

namespace Golf;

/// <summary>
/// The ball picker's widgets: the row of ball icons made from <see cref="iconPrefab"/>, the marked
/// ball's ability and buff rows, OK and buy, the mover that flies the chosen ball into its player's
/// panel along one path per ball (in display order, one array for each side), and the two looks of
/// the window (the player's own choice, the opponent's).
/// </summary>
public sealed class GameBallPickerConnector : Behaviour
{
    public RectTransform? ballsIconsContent;
    public ScrollRect? ballScroll;
    public Template? iconPrefab;
    public Button? okButton;
    public Image? ballAbilityImage;
    public ShowTooltip? ballAbilityTooltip;
    public BallSelectionBuff[] buffs = [];
    public PathMover? flyingBallAnimation;
    public BezierPath[] playerMovementPaths = [];
    public BezierPath[] opponentMovementPaths = [];
    public Button? buyButton;
    public Image? background;
    public Text? title;
    public PlumeOutline? titleOutline;
    public Sprite? playerBGImage;
    public Sprite? opponentBGImage;
    public Color playerOutline = Color.White;
    public Color opponentOutline = Color.White;
}
