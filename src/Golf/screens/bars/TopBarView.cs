using System.Collections;
using System.Globalization;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The bar over the main screen: avatar, trophies, coins (with the shortcut into the shop) and pearls,
/// the settings and profile buttons. One at a time; <see cref="Get"/> makes one on demand.
/// </summary>
public sealed class TopBarView : ViewBase<TopbarConnector>
{
    public const string TemplatePath = "GUI/MainScreen/TopBar";

    public static TopBarView? instance;

    /// <summary>A jump to the shop's coins is pending: the shop keeps its scroll position when shown.</summary>
    public bool snapToSC;

    private bool disposed;

    public TopBarView() : base(TemplatePath, ESortLayer.TOP_BAR)
    {
        instance = this;
        connector?.settingsButton?.onClick.AddListener(OnSettingsClick);
        connector?.profileButton?.onClick.AddListener(OnProfileClick);
        connector?.addGold?.onClick.AddListener(OnAddGold);
        Player.Get().OnChange += OnPlayerChange;
        Refresh();
    }

    /// <summary>The top bar; a new one when there is none or its object is gone.</summary>
    public static TopBarView Get()
    {
        if (instance is { disposed: false, view: { } obj } bar && EngineObject.IsPresent(obj)) return bar;
        return new TopBarView();
    }

    public void Refresh()
    {
        if (connector is null) return;
        Player player = Player.Get();
        if (connector.trophies is { } trophies) trophies.Value = player.trophies.ToString("0.#", CultureInfo.InvariantCulture);
        // The social avatar comes with the social login; until then everyone wears the default one.
        if (connector.avatar is { } avatar && GlobalManager.instance?.spriteController?.defaultAvatar is { } sprite) avatar.Sprite = sprite;
        if (connector.gold is { } gold) gold.Value = player.softCurrency.ToString(CultureInfo.InvariantCulture);
        if (connector.gems is { } gems) gems.Value = player.hardCurrency.ToString(CultureInfo.InvariantCulture);
    }

    public void OnPlayerChange(Player player)
    {
        // A bar already replaced or disposed must not write into objects that are gone.
        if (disposed)
        {
            player.OnChange -= OnPlayerChange;
            return;
        }
        Refresh();
    }

    /// <summary>Any value shows the bar (hiding goes through <see cref="HideAnimation"/>).</summary>
    public bool IsVisible
    {
        set => UnhideAnimation();
    }

    public void UnhideAnimation() => connector?.topBarAnimator?.SetBool("Hide", false);

    public void HideAnimation() => connector?.topBarAnimator?.SetBool("Hide", true);

    public void SetBlockRaycast(bool value) => connector?.topBarAnimator?.SetBool("BlockRC", value);

    public void ShowWithoutAvatar()
    {
    }

    // Settings and the profile are popups of their own screens.
    public void OnSettingsClick() => Log.Info("The settings popup comes with its screen");

    public void OnProfileClick() => Log.Info("The profile popup comes with its screen");

    /// <summary>The coins' shortcut: closes what covers the main screen and opens the shop.</summary>
    public void OnAddGold()
    {
        snapToSC = true;
        WindowManager.Get().PopUntil<MainScreenWindow>();
        BottomBarView.Get()?.OnClickShopButton();
        if (connector is { } host && host.IsActiveAndEnabled) host.StartRoutine(SnapLater());
        else snapToSC = false;
    }

    private IEnumerator SnapLater()
    {
        yield return null;
        yield return null;
        // The shop view has no coin section to scroll to yet.
        snapToSC = false;
    }

    public override void Dispose()
    {
        disposed = true;
        if (Player.instance is { } player) player.OnChange -= OnPlayerChange;
        if (ReferenceEquals(instance, this)) instance = null;
        base.Dispose();
    }
}
