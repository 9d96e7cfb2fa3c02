/*
 * Checks what the home view shows for a given league position, unlocked arena and set of active
 * offers. The constructor fills the static Model with two arenas and two offer groups and makes
 * the player number 7; a test then sets a manager or a setting, pushes the main screen through
 * Home and reads the view's connector. State set before the push is picked up as the view opens,
 * while offers that arrive later need a call to SetOfferPackButton. Model, Player, the settings
 * and the singletons outlive a test, so Dispose clears them.
 */
using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The home view from its template: the league arrow, the arena's art and ribbon, the offer button.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class HomeScreenViewTests : IDisposable
{
    private readonly UiStage ui = new();

    public HomeScreenViewTests()
    {
        Settings.DeleteAll();
        Model.instance = new Model
        {
            rooms = new OrderedDictionary<int, RoomModel>
            {
                [1] = new() { id = 1, name = "room_meadow", image = "Arenas/Meadow" },
                [2] = new() { id = 2, name = "room_canyon", image = "Arenas/Canyon_PRO" },
            },
            offerGroups = new OrderedDictionary<int, OfferGroupModel>
            {
                [5] = new() { id = 5, priority = 2, mainScreenIconTextColor = "#FF0000" },
                [6] = new() { id = 6, priority = 1, mainScreenIconTextColor = "#00FF00" },
            },
        };
        // The league test gives this id to the ranking entry whose position the arrow must follow.
        Player.Get().playerID = 7;
    }

    public void Dispose()
    {
        AllSingletons.DisposeAll();
        Settings.DeleteAll();
        Model.instance = null;
        Player.instance = null;
        ui.Dispose();
    }

    /// <summary>
    /// Each call pushes another main screen, so a test that needs the view again takes it from
    /// MainScreenWindow.instance.
    /// </summary>
    private HomeScreenView Home() => ui.Windows.Push<MainScreenWindow>().homeScreenView;

    /// <summary>
    /// A larger number is a worse place: from 2 to 5 points down, from 3 to 2 points up, and an
    /// unchanged 4 hides the arrow.
    /// </summary>
    [Theory]
    [InlineData(4, 4, false, null)]
    [InlineData(5, 2, true, "down")]
    [InlineData(2, 3, true, "up")]
    public void The_league_arrow_shows_which_way_the_position_went(int position, int lastSeen, bool shown, string? way)
    {
        var league = new LeagueUpdate { LeagueId = 1, LastSeenPosition = lastSeen };
        // Another player's entry comes first, so reading the first entry instead of the player's
        // own would give the wrong position.
        league.Ranking.Add(new LeagueUpdate.Types.LeaguePosition { Player = new PlayerMessage { Id = 8 }, Postion = 1 });
        league.Ranking.Add(new LeagueUpdate.Types.LeaguePosition { Player = new PlayerMessage { Id = 7 }, Postion = position });
        LeaguesManager.Get().Init(league);
        HomeScreenConnector parts = Home().connector!;
        Assert.Equal(shown, parts.leagueArrow!.SceneObject.ActiveSelf);
        if (way is not null) Assert.Same(way == "down" ? parts.arrowDown : parts.arrowUp, parts.leagueArrow.Sprite);
    }

    [Theory]
    [InlineData(1, false, "Arenas/Meadow")]
    [InlineData(2, true, "Arenas/Canyon")]
    public void A_pro_arena_shows_its_ribbon_over_the_plain_art(int arena, bool ribbon, string art)
    {
        Settings.SetInt(UnlocksManager.ArenaUnlockKey, arena);
        HomeScreenConnector parts = Home().connector!;
        Assert.Equal(ribbon, parts.proRibbon!.ActiveSelf);
        // Arena 2 is stored as "Arenas/Canyon_PRO" but must show "Arenas/Canyon": the suffix turns
        // the ribbon on and is left out of the art's path. Same compares references, so loading a
        // path twice has to give one sprite object.
        Assert.Same(Resources.Load<Sprite>(art), parts.arenaImage!.Sprite);
        Assert.Equal(L.Loc(Model.instance!.rooms![arena].name), parts.arenaText!.Value);
    }

    [Fact]
    public void The_offer_button_shows_the_lowest_priority_active_group_and_hides_without_one()
    {
        Assert.False(Home().connector!.offerPackButton!.SceneObject.ActiveSelf);

        var offers = new OfferPacksUpdate();
        // Group 5 has priority 2 and group 6 has priority 1, so 6 must win although it is added
        // last.
        offers.OfferGroups.Add(new OfferPacksUpdate.Types.ActiveOfferGroup { OfferGroupId = 5 });
        offers.OfferGroups.Add(new OfferPacksUpdate.Types.ActiveOfferGroup { OfferGroupId = 6 });
        OfferPackManager.Get().Init(offers);
        Assert.Equal(6, OfferPackManager.Get().GetOfferPackForMainScreen()!.id);
        HomeScreenView home = MainScreenWindow.instance!.homeScreenView;
        // The view was opened before the offers came, so the button is refreshed by hand.
        home.SetOfferPackButton();
        Assert.True(home.connector!.offerPackButton!.SceneObject.ActiveSelf);
        Assert.Equal(new Color(0f, 1f, 0f), home.connector.offerPackText!.Color);
    }

    /// <summary>The offer's colours are HTML colours: six or eight hex digits or a name; anything else keeps the template's.</summary>
    [Theory]
    [InlineData("#00FF00", "#7A3B0080", 0f, 1f, 0f, 1f, 0x7A / 255f, 0x3B / 255f, 0f, 0x80 / 255f)]
    [InlineData("Yellow", "maroon", 1f, 1f, 0f, 1f, 0x80 / 255f, 0f, 0f, 1f)]
    [InlineData("not a colour", "#12345", -1f, 0f, 0f, 0f, -1f, 0f, 0f, 0f)]
    public void The_offer_texts_colours_parse_as_html_colours(string text, string outline,
        float tr, float tg, float tb, float ta, float or, float og, float ob, float oa)
    {
        Model.instance!.offerGroups![6].mainScreenIconTextColor = text;
        Model.instance.offerGroups[6].mainScreenIconOutlineColor = outline;
        var offers = new OfferPacksUpdate();
        offers.OfferGroups.Add(new OfferPacksUpdate.Types.ActiveOfferGroup { OfferGroupId = 6 });
        HomeScreenConnector home = Home().connector!;
        // Read before any offer is active, so these are the template's own colours to compare with
        // later.
        Color templateText = home.offerPackText!.Color, templateOutline = home.offerPackOutline!.effectColor;
        OfferPackManager.Get().Init(offers);
        MainScreenWindow.instance!.homeScreenView.SetOfferPackButton();

        // A negative first component marks a text that doesn't parse, such as "#12345" with its
        // five digits; the template's colour must then remain. Otherwise each pair of digits is a
        // byte over 255: 7A is 122, about 0.478.
        Assert.Equal(tr < 0f ? templateText : new Color(tr, tg, tb, ta), home.offerPackText.Color);
        Assert.Equal(or < 0f ? templateOutline : new Color(or, og, ob, oa), home.offerPackOutline.effectColor);
    }
}
