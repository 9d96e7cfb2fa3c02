using Golf.Platform;

namespace Golf;

/// <summary>
/// A ball tile: its name, icon and count, a button over it. The ball info window uses it as a pack
/// tile (the pack's size, its picture and its price), with a purchase effect shown once bought.
/// </summary>
public sealed class BallIcon : Behaviour
{
    public Text? ballNameText;
    public Text? ballQuantityText;
    public Image? ballIconImage;
    public Button? ballButton;
    public Button? hcButton;

    /// <summary>Shown when the pack was bought.</summary>
    public SceneObject? buyFX;
}
