using Golf.Platform;

namespace Golf;

/// <summary>
/// A ball's information and its packs for sale with premium currency already owned. In a match (the
/// ball picker's buy) a purchase closes it at once and the picker learns of it through
/// <see cref="ballBought"/>; a pack dearer than the wallet is not offered there. The counts change
/// only when the server's new stock arrives, which refreshes the window.
/// </summary>
public sealed class BallInfoWindow : AWindow<BallInfoConnector>
{
    public const string TemplatePath = "GUI/GameHUD/BallInfo";

    public BallLevelModel? ballLvl;
    public bool inMinigame;

    /// <summary>A pack was bought here (read by the ball picker when it is on top again).</summary>
    public bool ballBought;

    public BallInfoWindow() : base(TemplatePath, ESortLayer.POPUP)
    {
        isFullScreen = false;
    }

    public void Start(BallLevelModel level, bool minigame)
    {
        ballLvl = level;
        inMinigame = minigame;
        Refresh();
        BallsManager.Get().ballsUpdate.AddListener(OnBallsUpdate);
        if (connector is not { } view) return;
        view.closeButton?.onClick.SetListener(OnCloseClick);
        view.selectButton?.onClick.SetListener(OnSelectClick);
        if (view.title is { } title && Model.instance?.balls?.GetValueOrDefault(level.ballId) is { } ball) title.Value = BallName(ball);
        foreach (BallIcon pack in view.packs) pack.buyFX?.SetActive(false);
    }

    /// <summary>The ball's name in capitals (its text id where no text exists).</summary>
    private static string BallName(BallModel ball)
    {
        string name = L.Loc(ball.name);
        return (name == "???" ? ball.name : name).ToUpperInvariant();
    }

    public void OnBallsUpdate() => Refresh();

    /// <summary>Fills the window from the ball level and the stock and wallet as they stand.</summary>
    public void Refresh()
    {
        if (connector is not { } view || ballLvl is not { } level || Model.instance?.balls?.GetValueOrDefault(level.ballId) is not { } ball) return;
        BallsManager stock = BallsManager.Get();
        view.selectButtonRow?.SetActive(!inMinigame);
        if (view.selectButton is { } select) select.Interactable = stock.IsAvailable(ball.id);
        if (view.icon is { } icon && level.icon is { Length: > 0 } iconPath) icon.Sprite = ResourceCache.Load<Sprite>(iconPath);
        if (view.ability is { } ability) ability.Sprite = ball.abilityIcon is { Length: > 0 } abilityPath ? ResourceCache.Load<Sprite>(abilityPath) : null;
        view.abilityTooltip?.SetText(L.Loc("ball_" + ball.name + "_ability_desc"));
        if (view.quantityText is { } quantity) quantity.Value = ball.unlimited ? GameBallPickerIcon.InfiniteCounter : "x " + stock.GetAvailableBalls(ball.id);
        view.buyPanel?.SetActive(!ball.unlimited);
        if (ball.unlimited) return;
        List<BallPackModel> packs = Model.instance.ballPacks?.Values.Where(p => p.ballId == ball.id).OrderBy(p => p.quantity).ToList() ?? [];
        for (int k = 0; k < view.packs.Length; k++)
        {
            BallIcon tile = view.packs[k];
            tile.SceneObject.SetActive(k < packs.Count);
            if (k < packs.Count) FillPack(tile, packs[k], level);
        }
    }

    private void FillPack(BallIcon tile, BallPackModel pack, BallLevelModel level)
    {
        if (tile.ballNameText is { } size) size.Value = "x " + pack.quantity;
        if (tile.ballQuantityText is { } price) price.Value = pack.hcPrice.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (tile.ballIconImage is { } image)
        {
            string picture = pack.icon is { Length: > 0 } && Resources.Exists(pack.icon) ? pack.icon : level.icon;
            image.Sprite = picture is { Length: > 0 } ? ResourceCache.Load<Sprite>(picture) : null;
        }
        if (tile.ballButton is not { } button) return;
        if (Player.Get().HasEnoughHC(pack.hcPrice))
        {
            button.onClick.SetListener(() =>
            {
                OnBuyClick(pack.id);
                tile.buyFX?.SetActive(true);
            });
            button.Interactable = true;
            if (tile.hcButton is { } hc) hc.Interactable = true;
        }
        else if (inMinigame)
        {
            button.Interactable = false;
            if (tile.hcButton is { } hc) hc.Interactable = false;
        }
        else
        {
            button.onClick.SetListener(static () => NoCurrencyWindow.Open(ERersourcePack.HardCurrency));
        }
    }

    /// <summary>Makes the ball the bag's default ball, tells the server with the bag, and closes.</summary>
    public void OnSelectClick()
    {
        if (ballLvl is null) return;
        BallsManager.Get().defaultSelected = ballLvl.ballId;
        SoundManager.PlayOnce(static sounds => sounds.equipBall);
        GearManager.Get().ChangeGearPresetRequest(null);
        WindowManager.Get().CloseLastOf<BallInfoWindow>();
    }

    /// <summary>Buys a pack; in a match the window closes at once.</summary>
    public void OnBuyClick(int packId)
    {
        BallsManager.Get().BuyBallPack(packId);
        ballBought = true;
        SoundManager.PlayOnce(static sounds => sounds.buyConfirmation);
        if (inMinigame) WindowManager.Get().CloseLastOf<BallInfoWindow>();
    }

    public void OnCloseClick() => WindowManager.Get().CloseLastOf<BallInfoWindow>();

    public override void Update() { }

    protected override void OnFreeze() { }

    protected override void OnUnfreeze() { }

    protected override void OnFinish() => BallsManager.Get().ballsUpdate.RemoveListener(OnBallsUpdate);
}
