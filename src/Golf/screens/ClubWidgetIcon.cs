using System.Globalization;
using Golf.Platform;

namespace Golf;

/// <summary>
/// A club's small icon (on the ball widget's club button): its picture, or the club type's initial
/// where the content has no picture, its level, and the rarity's outline and background material.
/// An empty slot shows only the background.
/// </summary>
public class ClubWidgetIcon : Behaviour
{
    public const string ShowTrigger = "Show";

    public Image? icon;
    public Text? typeText;
    public Text? levelText;
    public Image? background;
    public PlumeShadow? outline;
    public Animator? animator;

    /// <summary>The club shown, null for an empty slot.</summary>
    public GearPiece? currentGear;

    private GearPiece? shownGear;

    public void Init(GearPiece piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        currentGear = piece;
        // The same club again changes nothing, so a turn that keeps its club rebuilds no text.
        if (shownGear is { } shown && shown.ModelId == piece.ModelId && shown.Level == piece.Level) return;
        // The deck's stand-in for a missing club names a model the configuration may not have.
        if (Model.Get().gear is not { } gear || !gear.TryGetValue(piece.ModelId, out GearModel? model))
        {
            SetEmptyBG();
            return;
        }
        shownGear = piece;
        Sprite? picture = ClubArt.Sprite(model.icon);
        if (icon is not null)
        {
            icon.Sprite = picture;
            icon.Enabled = picture is not null;
        }
        if (typeText is not null)
        {
            typeText.Enabled = picture is null;
            typeText.Value = ClubArt.Initial(model);
        }
        if (levelText is not null)
        {
            levelText.Enabled = true;
            levelText.Value = piece.DisplayLevel().ToString(CultureInfo.InvariantCulture);
        }
        if (SpriteController.Instance?.GetRarity((EGearRarity)model.rarity) is { } rarity)
        {
            if (outline is not null) outline.effectColor = rarity.outlineColor;
            if (background is not null && rarity.material is not null) background.Material = rarity.material;
        }
    }

    /// <summary>An empty slot: no club, only the background.</summary>
    public void SetEmptyBG()
    {
        currentGear = null;
        shownGear = null;
        if (icon is not null) icon.Enabled = false;
        if (typeText is not null) typeText.Enabled = false;
        if (levelText is not null) levelText.Enabled = false;
    }
}
