using System.Collections;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The not-enough-currency popup: its store button takes the player to the shop (to its coin section
/// when coins are short) and clears every window above the main screen.
/// </summary>
public sealed class NoCurrencyWindow : SimplePopupWindow
{
    public ERersourcePack resType;

    /// <summary>Raised with the short currency each time the popup is started.</summary>
    public static event Action<ERersourcePack>? Opened;

    /// <summary>Pushes the popup for a currency the wallet is short of; without a canvas (a game without its screens) only says so.</summary>
    public static NoCurrencyWindow? Open(ERersourcePack type)
    {
        if (Canvas.Root is null)
        {
            Log.Info($"Not enough {(type == ERersourcePack.HardCurrency ? "pearls" : "coins")}, and no screen to say it on");
            Opened?.Invoke(type);
            return null;
        }
        var window = WindowManager.Get().Push<NoCurrencyWindow>();
        window.Start(type);
        return window;
    }

    public void Start(ERersourcePack currType)
    {
        string title;
        if (currType == ERersourcePack.HardCurrency)
        {
            if (SoundManager.instance is { } sounds && EngineObject.IsPresent(sounds))
                sounds.PlaySingle(sounds.noHardCurrency, false, SoundManager.ESoundTag.NONE, true);
            resType = ERersourcePack.HardCurrency;
            title = L.Loc("store_insuficient_hc_header");
        }
        else
        {
            resType = currType;
            title = currType == ERersourcePack.SoftCurrency ? L.Loc("store_insuficient_sc_header") : "";
        }
        Start(title, L.Loc("store_insuficient_hc_desc"), L.Loc("button_store"), null, true);
        Opened?.Invoke(resType);
    }

    protected override void OnButtonClick()
    {
        if (BottomBarView.Get() is { } bar) bar.OnClickShopButton();
        else MainScreenWindow.instance?.OnChangeScreenButton(VIEW_TYPE.Shop);
        if (connector?.button is { } button) button.Interactable = false;
        if (connector is { } host) host.StartRoutine(ToTheShop());
        else LeaveForTheShop();
    }

    private IEnumerator ToTheShop()
    {
        yield return null;
        yield return null;
        yield return null;
        LeaveForTheShop();
    }

    // The shop view has no sections to scroll to yet; the popup only clears the way to it.
    private static void LeaveForTheShop() => WindowManager.Get().PopUntil<MainScreenWindow>();
}
