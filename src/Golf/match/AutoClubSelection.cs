using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The club strip of a HUD panel: one icon per club type in the configuration's order, made the
/// first time it is used from the deck of the player on turn. The strip's parent slides so that
/// the club shown sits in the middle.
/// </summary>
public class AutoClubSelection : Behaviour
{
    public Template? clubIconPrefab;

    /// <summary>The strip's moving parent; the icons are laid out under it.</summary>
    public RectTransform? clubParent;
    public readonly Dictionary<int, AutoClubSelectionIcon> icons = [];
    public CanvasGroup? canvasGroup;
    public bool isInitialized;

    /// <summary>The strip's object is on and fully opaque.</summary>
    public bool IsVisibile => SceneObject.ActiveSelf && canvasGroup is not null && canvasGroup.alpha == 1f;

    public bool CanvasGrouVisible
    {
        set
        {
            if (canvasGroup is not null) canvasGroup.alpha = value ? 1f : 0f;
        }
    }

    /// <summary>Builds the icons once, from the deck of the player on turn.</summary>
    public void Init()
    {
        if (isInitialized) return;
        isInitialized = true;
        if (clubIconPrefab is null || clubParent is null || Model.Get().gearTypes is not { } types) return;
        MinigameWindow? hud = MinigameWindow.Find();
        GolfDeck? deck = GameState.CurrentPlayer?.Deck;
        int i = 0;
        foreach (int type in types.Keys)
        {
            AutoClubSelectionIcon? icon = clubIconPrefab.Instantiate(clubParent).GetComponent<AutoClubSelectionIcon>();
            if (icon is null) continue;
            // A type the deck lacks keeps an empty icon rather than a club the configuration may not know.
            if (deck is not null && deck.golfBag.TryGetValue(type, out GearPiece? piece)) icon.Init(piece);
            icon.scaledPosition = hud?.GetPositionForAutoclubIcon(i) ?? 0f;
            icons[type] = icon;
            i++;
        }
        LayoutRebuilder.ForceRebuildLayoutImmediate(clubParent);
    }

    public void Select(int type)
    {
        SetXPosition(GetIconXPosition(type));
        if (icons.TryGetValue(type, out AutoClubSelectionIcon? icon)) icon.Select(true);
    }

    public void SetPositionByGear(int type) => SetXPosition(GetIconXPosition(type));

    public void Unselect(int type)
    {
        if (icons.TryGetValue(type, out AutoClubSelectionIcon? icon)) icon.Select(false);
    }

    public float GetIconXPosition(int type) => icons.TryGetValue(type, out AutoClubSelectionIcon? icon) ? icon.scaledPosition : 0f;

    public void SetXPosition(float xPos)
    {
        if (clubParent is null) return;
        clubParent.LocalPosition = new Vector3(xPos, clubParent.LocalPosition.Y, 0f);
        LayoutRebuilder.ForceRebuildLayoutImmediate(clubParent);
    }
}
