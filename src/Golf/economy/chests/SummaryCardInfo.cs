using System.Numerics;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>
/// One small card of the chest's summary: the item's picture, its amount and the card's rarity look.
/// It appears on its animator's "Appearing" and shows its final look on "Skip"; once the summary is
/// shown it takes taps, and a card enabled again after that shows its final look at once.
/// </summary>
public sealed class SummaryCardInfo : Behaviour
{
    public Text? quantityText;
    public Image? itemImage;
    public Image? cardBG;
    public Animator? appearingAnimator;
    public CanvasGroup? canvasGroup;
    public Item? item;
    public bool initialized;

    private static readonly Vector2 IconPlace = new(0f, 98f);
    private static readonly Vector2 ClubPlace = new(-12f, 85.5f);
    private static readonly Vector2 WideSize = new(260f, 180f);
    private static readonly Vector2 SquareSize = new(180f, 180f);

    protected override void OnEnable()
    {
        if (initialized) appearingAnimator?.SetTrigger("Skip");
    }

    public void Fill(Item shown)
    {
        item = shown ?? throw new ArgumentNullException(nameof(shown));
        SetTouchable(false);
        SpriteController? sprites = GlobalManager.instance?.spriteController;
        switch (shown.Type)
        {
            case ChestItemType.SOFT_CURRENCY:
                Draw(sprites?.biggerScIcon, IconPlace, WideSize, EGearRarity.Starter, "+ ", shown.Quantity);
                break;
            case ChestItemType.HARD_CURRENCY:
                Draw(sprites?.biggerHcIcon, IconPlace, WideSize, EGearRarity.Starter, "+ ", shown.Quantity);
                break;
            case ChestItemType.GEAR:
                GearModel club = Model.Get().GetGearModel(shown.ModelId);
                Draw(ResourceCache.Load<Sprite>(club.icon), ClubPlace, WideSize, (EGearRarity)club.rarity, "x ", shown.Quantity);
                break;
            case ChestItemType.BALL:
                Sprite? ball = BallsManager.Get().BallLevel(shown.ModelId) is { } level ? ResourceCache.Load<Sprite>(level.icon) : null;
                Draw(ball, IconPlace, SquareSize, EGearRarity.Starter, "x ", shown.Quantity);
                break;
            default:
                if (cardBG is { } background) background.Material = null!; // back to the shared default
                break;
        }
    }

    public void SetTouchable(bool touchable)
    {
        if (canvasGroup is not { } group) return;
        group.interactable = touchable;
        group.blocksRaycasts = touchable;
    }

    private void Draw(Sprite? icon, Vector2 place, Vector2 size, EGearRarity rarity, string prefix, int quantity)
    {
        if (itemImage is { } image)
        {
            image.Sprite = icon;
            image.RectTransform.AnchoredPosition = place;
            image.RectTransform.SizeDelta = size;
        }
        SpriteController.RarityDesc? look = GlobalManager.instance?.spriteController?.GetRarity(rarity);
        if (quantityText is { } text)
        {
            text.Value = prefix + quantity.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (look is not null && text.GetComponent<PlumeOutline>() is { } outline) outline.effectColor = look.outlineColor;
        }
        if (cardBG is { } background) background.Material = look?.material!; // none: the shared default
    }
}
