/*
 * Checks how the home view plays out a duel's reward while ChestsManager holds the new chest state
 * back. DuelEnded feeds the state before the duel, sets the reward, then feeds the state after it;
 * Start counts the end callbacks and launches the flights. Star and coin flights land when a test
 * calls their navigator's disable callback, whereas the chest's flight runs on stepped frames.
 * Each test then compares what the manager shows with what was held back, and whether the UI queue
 * is open again.
 */
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// The home view's post-duel flights from its template: stars and coins without a chest end after
/// the later of the two; nothing to fly ends at once and reopens the UI queue in that call; a won
/// chest flies into the first empty slot through that slot's own bend, and with every slot full the
/// chests show at once; hiding the home view mid-flight applies everything held back and ends once.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class PostDuelAnimationTests : IDisposable
{
    /// <summary>
    /// Serves both as the id of the chests put into slots and as the key of the won chest in the
    /// model.
    /// </summary>
    private const int Silver = 11;
    private const int Round = 15; // arena 1's round chest: 10 stars
    private readonly UiStage ui = new(withBlend: true);
    private readonly ChestsManager chests = ChestsManager.Get();
    private readonly ParticleNavigator starsLanding;
    private readonly ParticleNavigator coinsLanding;
    /// <summary>
    /// A count and not a flag, so that an end reported twice fails the test.
    /// </summary>
    private int ended;

    public PostDuelAnimationTests()
    {
        Settings.DeleteAll();
        Model.instance = Model.ParseJson(ContentFolder.ReadAllText("config/model.json"));
        Player.Get().playerID = 7;
        var global = new SceneObject("Global").AddComponent<GlobalManager>();
        var particles = new SceneObject("Particles").AddComponent<ParticlesController>();
        // The controller and its effects are wired up before the main screen is pushed, so the
        // flights find them when they start.
        global.particleController = particles;
        particles.starsParticles = Flight("Stars", out starsLanding);
        particles.coinParticles4 = Flight("Coins", out coinsLanding);
        ui.Windows.Push<MainScreenWindow>().OnChangeScreenButton(VIEW_TYPE.Home);
        ui.Step();
    }

    public void Dispose()
    {
        AllSingletons.DisposeAll();
        Settings.DeleteAll();
        Model.instance = null;
        ui.Dispose();
    }

    /// <summary>A currency effect whose landing the test calls (its navigator's disable callback).</summary>
    private static CurrencyParticles Flight(string name, out ParticleNavigator landing)
    {
        var obj = new SceneObject(name);
        var navigatorObject = new SceneObject("Flight", obj.Transform);
        navigatorObject.SetActive(false);
        // The caller gets the very navigator the effect holds, so invoking its callback is how a
        // test decides when and in which order the flights land.
        landing = navigatorObject.AddComponent<ParticleNavigator>();
        CurrencyParticles effect = obj.AddComponent<CurrencyParticles>();
        effect.particleNavigator = landing;
        return effect;
    }

    /// <summary>
    /// A chest with an id and an item fills a slot; a bare new Chest() in the same list stands for
    /// an empty one, which the manager shows as null.
    /// </summary>
    private static Chest Chest(int id)
    {
        var chest = new Chest { Id = id };
        chest.Items.Add(new Item { Type = ChestItemType.SOFT_CURRENCY, Quantity = 10 });
        return chest;
    }

    /// <summary>The chests as they were before the duel, then the state after it, held back for the flights.</summary>
    private void DuelEnded(int starsBefore, int starsAfter, int slotsTaken, bool chestWon, MatchResultWindow.PostDuelReward reward)
    {
        var before = new ChestsResponse { WonRoundsNumber = starsBefore };
        var after = new ChestsResponse { WonRoundsNumber = starsAfter };
        for (int i = 0; i < 4; i++)
        {
            before.DuelChests.Add(i < slotsTaken ? Chest(Silver) : new Chest());
            // With two slots taken and a chest won, slots 0 and 1 are filled before the duel and
            // 0, 1 and 2 after it.
            after.DuelChests.Add(i < slotsTaken || (chestWon && i == slotsTaken) ? Chest(Silver) : new Chest());
        }
        before.RoundChests.Add(Chest(Round));
        after.RoundChests.Add(Chest(Round));
        chests.OnChestsResponse(before);
        // The order matters: the first response is applied as it comes, and setting the reward
        // makes the manager hold the second one back until the flights end.
        chests.postDuelReward = reward;
        chests.OnChestsResponse(after);
    }

    private PostDuelRewardAnimation Start()
    {
        MainScreenWindow main = MainScreenWindow.instance!;
        PostDuelRewardAnimation flights = main.homeScreenView.connector!.postDuelRewardAnimation!;
        // Subscribed before the launch, since with nothing to fly the end is raised inside that
        // call.
        flights.onAnimationEnd += () => ended++;
        main.PostDuelRewardAnimation();
        return flights;
    }

    [Fact]
    public void Stars_and_coins_without_a_chest_end_after_the_later_flight()
    {
        DuelEnded(2, 3, 0, false, new MatchResultWindow.PostDuelReward { stars = 1, gold = 40 });
        Assert.Equal(2, chests.roundChestStars); // held back until the stars land
        PostDuelRewardAnimation flights = Start();
        Assert.False(UIQueue.isAvailable);
        ui.Step(60);
        // The bar runs from the 2 stars held before the duel to the 3 after it, out of the 10 the
        // round chest needs.
        Assert.Equal((2, 3, 10), (flights.roundChest!.startFillProgressBar, flights.roundChest.endFillProgressBar, flights.roundChest.maxStarsProgressBar));
        starsLanding.onParticlesDisable!();
        Assert.Equal(3, chests.roundChestStars);
        // The stars have landed and are applied, but the coins are still out, so the whole
        // animation may not end yet.
        Assert.Equal(0, ended);
        coinsLanding.onParticlesDisable!();
        Assert.Equal(1, ended);
        Assert.True(UIQueue.isAvailable);
        Assert.Null(chests.postDuelReward);
        Assert.False(flights.animationStarted);
    }

    [Fact]
    public void Nothing_to_fly_ends_at_once_and_reopens_the_ui_queue_in_that_call()
    {
        DuelEnded(0, 0, 0, false, new MatchResultWindow.PostDuelReward());
        Start();
        Assert.Equal(1, ended);
        Assert.True(UIQueue.isAvailable);
        Assert.Null(chests.postDuelReward);
        Assert.False(MainScreenWindow.instance!.homeScreenView.connector!.homeScreenAnimator!.GetBool("BlockRC"));
    }

    [Fact]
    public void A_won_chest_flies_into_the_first_empty_slot_through_that_slot_s_bend()
    {
        DuelEnded(0, 0, 2, true, new MatchResultWindow.PostDuelReward { chest = Model.Get().chests![Silver] });
        // Slots 0 and 1 are taken, so index 2 is the target and must look empty until the chest
        // arrives.
        Assert.Null(chests.duelChests[2]);
        PostDuelRewardAnimation flights = Start();
        HomeScreenConnector home = MainScreenWindow.instance!.homeScreenView.connector!;
        BezierPath curve = flights.chestPath!.curve!;
        // Point 2 of the curve is its end, the slot itself; point 1 is the bend, picked by the
        // same slot index.
        Assert.Equal(home.duelChestSlots[2]!.Position, curve.GetPoint(2).position);
        Assert.Equal(flights.chestMiddlePoints[2].Transform.Position, curve.GetPoint(1).position);
        ui.Step(30);
        Assert.True(flights.chestIcon!.SceneObject.ActiveSelf);
        Assert.Null(chests.duelChests[2]); // still on its way
        ui.Step(90);
        Assert.NotNull(chests.duelChests[2]);
        Assert.False(flights.chestIcon.SceneObject.ActiveSelf);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void With_every_slot_full_the_won_chest_does_not_fly_and_the_chests_show_at_once()
    {
        // All four slots are filled both before and after, yet the reward still names a chest:
        // there is no empty slot to fly to, so the end must come within the start call.
        DuelEnded(0, 0, 4, false, new MatchResultWindow.PostDuelReward { chest = Model.Get().chests![Silver] });
        Start();
        Assert.Equal(1, ended);
        Assert.All(chests.duelChests, Assert.NotNull);
    }

    [Fact]
    public void Hiding_the_home_view_mid_flight_applies_everything_held_back_and_ends_once()
    {
        DuelEnded(4, 5, 1, true, new MatchResultWindow.PostDuelReward { chest = Model.Get().chests![Silver], stars = 1, gold = 25 });
        PostDuelRewardAnimation flights = Start();
        ui.Step(40);
        // Forty frames in, neither currency has landed and the chest is under way; leaving the
        // home view has to finish all three in this call.
        MainScreenWindow.instance!.OnChangeScreenButton(VIEW_TYPE.Room);
        Assert.Equal(1, ended);
        Assert.Equal(5, chests.roundChestStars);
        Assert.NotNull(chests.duelChests[1]);
        Assert.True(UIQueue.isAvailable);

        // The flights' own ends, coming late, change nothing.
        starsLanding.onParticlesDisable?.Invoke();
        coinsLanding.onParticlesDisable?.Invoke();
        ui.Step(120);
        Assert.Equal(1, ended);
        // A late landing must not mark its flight as ended again, or the next duel's animation
        // would begin with a part already done.
        Assert.False(flights.starsParticlesEnd || flights.coinsParticlesEnd || flights.chestMovementEnd);
    }
}
