/*
 * Fills one icon of the club strip from a gear piece and switches its selection mark.
 * AutoClubSelection runs Init after instantiating the template but skips it for a type the deck
 * lacks, so Select must also work on an icon that was never filled. Each widget reference is
 * optional, and a null one skips only its own step.
 */
using System.Globalization;
using Golf.Platform;

namespace Golf;

/// <summary>One club of the club strip: picture (or the type's initial), name, level with the rarity's badge and outline, and the selection mark.</summary>
public class AutoClubSelectionIcon : Behaviour
{
    public const string SelectParameter = "Select";

    public Image? clubIcon;
    public Text? clubTypeText;
    public Image? clubBackground;
    public Image? levelBg;
    public Text? clubName;
    public Text? levelText;
    public SceneObject? selectedObject;
    public Animator? animator;

    /// <summary>This icon's x position in the strip (the strip slides so that it sits in the middle).</summary>
    public float scaledPosition;

    public void Init(GearPiece piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        // Keeps the selection parameter while the object is switched off; an animator otherwise
        // resets on disable.
        if (animator is not null) animator.keepStateOnDisable = true;
        GearModel model = piece.GetModel();
        if (levelText is not null) levelText.Value = piece.DisplayLevel().ToString(CultureInfo.InvariantCulture);
        if (clubName is not null) clubName.Value = L.Loc(model.name).ToUpperInvariant();
        Sprite? picture = ClubArt.Sprite(model.icon);
        if (clubIcon is not null)
        {
            clubIcon.Sprite = picture;
            clubIcon.Enabled = picture is not null;
        }
        if (clubTypeText is not null)
        {
            // The initial shows only without a picture, the reverse of clubIcon above.
            clubTypeText.Enabled = picture is null;
            clubTypeText.Value = ClubArt.Initial(model);
        }
        // A rarity the configuration lacks ends here: level, name and picture are set, while
        // badge, outlines and background stay as they were.
        if (Model.Get().rarities is not { } rarities || !rarities.ContainsKey(model.rarity)) return;
        SpriteController.RarityDesc? rarity = SpriteController.Instance?.GetRarity((EGearRarity)model.rarity);
        if (levelBg is not null)
        {
            bool starter = model.rarity == (int)EGearRarity.Starter;
            levelBg.SceneObject.SetActive(!starter);
            // Without a badge sprite for the rarity, levelBg keeps its present one.
            if (!starter && rarity?.levelIcon is { } badge) levelBg.Sprite = badge;
        }
        if (rarity is null) return;
        SetOutline(clubName, rarity.outlineColor);
        SetOutline(levelText, rarity.outlineColor);
        if (clubBackground is not null && rarity.material is not null) clubBackground.Material = rarity.material;
    }

    public void Select(bool value)
    {
        // An animator with a controller takes precedence, and selectedObject is then left
        // untouched.
        if (animator is not null && animator.HasController) animator.SetBool(SelectParameter, value);
        else if (selectedObject is not null) selectedObject.SetActive(value);
    }

    private static void SetOutline(Text? text, Color color)
    {
        if (text?.GetComponent<PlumeShadow>() is { } outline) outline.effectColor = color;
    }
}
