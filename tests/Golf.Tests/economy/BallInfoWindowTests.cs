using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// The ball info window from its template, as the ball picker opens it in a match and as the ball
/// screens open it: the count owned, the packs in the order of their sizes with their prices, a
/// pack dearer than the wallet, an unlimited ball, and a purchase in a match closing the window.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class BallInfoWindowTests : IDisposable
{
    private readonly UiStage ui = new(withBlend: true);

    public BallInfoWindowTests()
    {
        Model.instance = new Model
        {
            balls = new()
            {
                [1] = new BallModel { id = 1, name = "classic", unlimited = true, order = 1, abilityIcon = "Abilities/Classic" },
                [2] = new BallModel { id = 2, name = "feather", order = 2, abilityIcon = "Abilities/Feather" },
            },
            ballLevels = new()
            {
                [11] = new BallLevelModel { id = 11, ballId = 1, level = 1, icon = "Balls/Icons/Classic" },
                [21] = new BallLevelModel { id = 21, ballId = 2, level = 1, icon = "Balls/Icons/Feather" },
            },
            ballPacks = new()
            {
                [7] = new BallPackModel { id = 7, ballId = 2, quantity = 10, hcPrice = 30 },
                [5] = new BallPackModel { id = 5, ballId = 2, quantity = 3, hcPrice = 8 },
                [6] = new BallPackModel { id = 6, ballId = 2, quantity = 5, hcPrice = 12 },
                [9] = new BallPackModel { id = 9, ballId = 1, quantity = 5, hcPrice = 1 },
            },
        };
        BallsManager.Get().availableBalls = new() { [2] = 4 };
        Player.Get().hardCurrency = 20;
    }

    public void Dispose()
    {
        AllSingletons.DisposeAll();
        Model.instance = null;
        ui.Dispose();
    }

    private BallInfoWindow Open(int level, bool inMatch)
    {
        BallInfoWindow window = WindowManager.Get().Push<BallInfoWindow>();
        window.Start(Model.instance!.ballLevels![level], inMatch);
        ui.Step();
        return window;
    }

    private static (string Size, string Price, bool Buyable)[] Packs(BallInfoWindow window) =>
        window.connector!.packs.Where(static p => p.SceneObject.ActiveSelf)
            .Select(static p => (p.ballNameText!.Value, p.ballQuantityText!.Value, p.ballButton!.Interactable)).ToArray();

    [Theory]
    [InlineData(true, false)]  // in a match a pack dearer than the wallet is not offered
    [InlineData(false, true)]  // elsewhere it leads to the missing-currency window
    public void A_limited_ball_shows_its_count_and_its_packs_from_the_smallest_with_their_prices(bool inMatch, bool dearOneClickable)
    {
        BallInfoWindow window = Open(21, inMatch);
        BallInfoConnector view = window.connector!;

        Assert.Equal("FEATHER", view.title!.Value);
        Assert.Equal("x 4", view.quantityText!.Value);
        Assert.True(view.buyPanel!.ActiveSelf);
        Assert.Equal(!inMatch, view.selectButtonRow!.ActiveSelf);
        Assert.Equal([("x 3", "8", true), ("x 5", "12", true), ("x 10", "30", dearOneClickable)], Packs(window));
    }

    [Fact]
    public void An_unlimited_ball_shows_the_infinity_sign_and_no_packs()
    {
        BallInfoConnector view = Open(11, inMatch: false).connector!;

        Assert.Equal("∞", view.quantityText!.Value);
        Assert.False(view.buyPanel!.ActiveSelf);
        Assert.True(view.selectButton!.Interactable);
    }

    [Fact]
    public void Buying_a_pack_in_a_match_marks_the_purchase_and_closes_the_window()
    {
        BallInfoWindow window = Open(21, inMatch: true);
        window.connector!.packs[0].ballButton!.onClick.Invoke();

        Assert.True(window.ballBought);
        Assert.False(WindowManager.Get().Contains<BallInfoWindow>());
    }

    [Fact]
    public void A_new_stock_refreshes_the_count()
    {
        BallInfoWindow window = Open(21, inMatch: true);
        BallsManager.Get().availableBalls![2] = 9;
        BallsManager.Get().ballsUpdate.Raise();

        Assert.Equal("x 9", window.connector!.quantityText!.Value);
    }
}
