using Golf.Platform;

namespace Golf;

/// <summary>
/// The bar under the main screen: promo, gear, home, shop and clan, with a highlight that slides to
/// the chosen one. Gear, home and shop switch the main screen's view; promo and clan only move the
/// highlight. A game restart disposes it with the other singletons.
/// </summary>
public sealed class BottomBarView : ViewBase<BottomBarConnector>, IDisposable
{
    public const string TemplatePath = "GUI/MainScreen/BottomBar";

    /// <summary>How far the highlight's end is pulled toward the old button: half the width change.</summary>
    public const float HighlightCorrection = (BottomBarButton.SelectedWidth - BottomBarButton.NormalWidth) / 2f;

    public static BottomBarView? instance;

    public BottomBarButton? currentButton;

    public BottomBarView() : base(TemplatePath, ESortLayer.TOP_BAR)
    {
        instance = this;
        if (connector is { } c)
        {
            currentButton = c.homeButton;
            c.homeButton?.Select(false);
            if (c.layoutGroup is { } layout) LayoutRebuilder.ForceRebuildLayoutImmediate(layout.RectTransform);
            if (c.selected is { } highlight && c.homeButton is { } home)
                highlight.LocalPosition = new System.Numerics.Vector3(home.Transform.LocalPosition.X, highlight.LocalPosition.Y, highlight.LocalPosition.Z);
        }
        MainScreenWindow.instance?.OnChangeScreenButton(VIEW_TYPE.Home);
        if (connector is { } bar)
        {
            bar.promoButton?.button?.onClick.AddListener(OnClickPromoButton);
            bar.gearButton?.button?.onClick.AddListener(OnClickGearButton);
            bar.homeButton?.button?.onClick.AddListener(OnClickHomeButton);
            bar.shopButton?.button?.onClick.AddListener(OnClickShopButton);
            bar.clanButton?.button?.onClick.AddListener(OnClickClanButton);
        }
        SetGearNotification();
        AllSingletons.singletons.Add(this);
    }

    /// <summary>The bottom bar, or null before the first main screen and after a dispose.</summary>
    public static BottomBarView? Get() => instance;

    public float SelectedAnimationSpeed => connector?.selectedAnimationSpeed ?? 5f;

    /// <summary>The highlight's correction toward the old button.</summary>
    public static float Correction(bool moveRight) => moveRight ? -HighlightCorrection : HighlightCorrection;

    public void OnClickGearButton() => Navigate(connector?.gearButton, VIEW_TYPE.Gear);

    public void OnClickHomeButton() => Navigate(connector?.homeButton, VIEW_TYPE.Home);

    public void OnClickShopButton() => Navigate(connector?.shopButton, VIEW_TYPE.Shop);

    public void OnClickPromoButton() => ChangeButton(connector?.promoButton);

    public void OnClickClanButton() => ChangeButton(connector?.clanButton);

    private void Navigate(BottomBarButton? button, VIEW_TYPE type)
    {
        MainScreenWindow? main = MainScreenWindow.instance;
        if (main is not null && main.IsViewVisible(type)) return;
        ChangeButton(button);
        main?.OnChangeScreenButton(type);
    }

    public void ChangeButton(BottomBarButton? button)
    {
        if (button is null || ReferenceEquals(button, currentButton)) return;
        float oldX = currentButton?.Transform.LocalPosition.X ?? 0f;
        currentButton?.Unselect();
        if (!button.selected)
        {
            currentButton = button;
            button.Select(true);
        }
        float newX = button.Transform.LocalPosition.X;
        connector?.selectionAnimation?.Animate(oldX, newX + Correction(newX > oldX));
    }

    /// <summary>The gear button's badge: shown while upgrades are affordable, with their count.</summary>
    public void SetGearNotification()
    {
        GearManager gear = GearManager.Get();
        connector?.gearButton?.SetUpgradeNotification(gear.AreUpgradesAvailable(), gear.HowManyUpgradesAreAvailable());
    }

    /// <summary>Any value shows the bar (hiding goes through <see cref="HideAnimation"/>).</summary>
    public bool IsVisible
    {
        set => UnhideAnimation();
    }

    public void UnhideAnimation() => connector?.bottomBarAnimator?.SetBool("Hide", false);

    public void HideAnimation() => connector?.bottomBarAnimator?.SetBool("Hide", true);

    public void SetBlockRC(bool value) => connector?.bottomBarAnimator?.SetBool("BlockRC", value);

    public override void Dispose()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        AllSingletons.singletons.Remove(this);
        base.Dispose();
    }
}
