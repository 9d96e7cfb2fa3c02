using Golf.Platform;

namespace Golf;

/// <summary>The ball info window's view: the ball, its ability, how many are owned, the packs on sale and close.</summary>
public sealed class BallInfoConnector : Behaviour
{
    /// <summary>The pack tiles, filled in the order of the packs' sizes; a tile without a pack hides.</summary>
    public BallIcon[] packs = [];
    public Button? selectButton;
    public SceneObject? selectButtonRow;
    public Image? ability;
    public ShowTooltip? abilityTooltip;
    public Image? icon;
    public Text? quantityText;
    public Button? closeButton;
    public Text? title;
    public SceneObject? buyPanel;
}
