using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The free-coins gift offered when the coins run low. The server is told at once that the gift was
/// shown (it grants the coins and pushes the new record); the button flies the coins to the top bar.
/// </summary>
public sealed class CoinRewardPopup : PassiveWindow<CoinRewardPopupConnector>
{
    public const string TemplatePath = "GUI/Shop/Reward";

    public CoinRewardPopup() : base(TemplatePath, ESortLayer.POPUP)
    {
        connector?.button?.onClick.AddListener(OnClose);
        if (connector?.coinText is { } coins) coins.Value = (Model.instance?.coinRewardAmount ?? 0).ToString();
        isFullScreen = false;
        WindowManager.Get().SetBlendActivePop(false);
        ConnectionHandler.Get().SendNotification(new CoinRewardMsg());
    }

    /// <summary>The wallet's queue opens the gift with this.</summary>
    /// <summary>Without a canvas (a game without its screens) the gift is taken at once, as if shown.</summary>
    public static void Open()
    {
        if (Canvas.Root is not null)
        {
            WindowManager.Get().Push<CoinRewardPopup>();
            return;
        }
        ConnectionHandler.Get().SendNotification(new CoinRewardMsg());
        if (Player.instance is { } player) player.lowCoinsTriggered = false;
    }

    public void OnClose()
    {
        if (GlobalManager.instance?.particleController?.coinParticles1 is { } coins && connector is { } parts)
        {
            coins.SetParticles(parts.coinStart, parts.coinMiddle, TopBarView.instance?.connector?.coinEnd);
            coins.PlayParticles(null);
        }
        WindowManager.Get().Pop<CoinRewardPopup>();
    }

    protected override void OnFinish()
    {
        if (Player.instance is { } player) player.lowCoinsTriggered = false;
    }
}
