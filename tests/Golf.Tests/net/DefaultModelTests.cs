/*
 * Loads the served model.json through Model.ParseJson and walks its tables, checking that ids in
 * one table lead to records in another and that numbers lie in usable ranges. xUnit builds the
 * class anew for each case, so every case parses the file again and Dispose clears Model.instance
 * afterwards. GameTexts feeds the check of fixed text ids, while ids named by records are gathered
 * from the tables. Where a lookup such as GetBallModel is called and its result dropped, the call
 * getting through is itself the check.
 */
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// The configuration our server hands out (content/config/model.json): it loads, completes, and
/// holds every record the game looks up and every text it shows.
/// </summary>
[Collection(ProcessWideSingletons.Name)]
public sealed class DefaultModelTests : IDisposable
{
    /// <summary>
    /// Kept in sorted order, because the arena test compares it with a sorted list of the scenes
    /// the levels use.
    /// </summary>
    private static readonly string[] CourseScenes = ["Course01", "Course02", "Course03"];

    // Club types in the order presets list them: iron, driver, putter, sand wedge, rough cutter.
    private static readonly int[] PresetTypeOrder = [3, 1, 2, 4, 5];

    /// <summary>
    /// Each id stands for two text keys: "walker" needs both "buff_walker" and "buff_walker_desc".
    /// </summary>
    private static readonly string[] BuffIds = ["walker", "wreckingball", "windproof", "jump", "guildeline"];

    /// <summary>The fixed text ids the game's screens, popups and HUD look up, with the placeholders they fill.</summary>
    public static TheoryData<string, string[]> GameTexts => new()
    {
        { "connection_lost", [] }, { "connection_check", [] },
        { "session_superseded_title", [] }, { "session_superseded_desc", [] }, { "session_superseded_button", [] },
        { "gdpr_description", ["GDPR_LINK_1", "GDPR_LINK_2"] }, { "gdpr_link_1", [] }, { "gdpr_link_2", [] },
        { "privacy_update", [] }, { "terms_of_use_link", ["GDPR_LINK_1"] }, { "pad_link", ["GDPR_LINK_2"] },
        { "minigame_shots", [] }, { "minigame_back", [] }, { "minigame_topview", [] },
        { "turn_callout_youGoFirst", [] }, { "turn_callout_opponentGoesFirst", [] }, { "turn_callout_yourTurn", [] },
        { "turn_callout_opponentsTurn", [] }, { "turn_callout_lastTurn", [] }, { "turn_callout_puttToWin", [] },
        { "ball_selection_title", [] }, { "ball_selection_title_opponent", [] },
        { "ball", [] }, { "balls", [] }, { "ball_unlimited", [] },
        { "ftue_tooltip_release", [] }, { "ftue_tooltip_destroyer", [] }, { "ftue_ball_select", [] },
        { "ftue_confirm_ball", [] }, { "ftue_choose_buff", [] }, { "ftue_popup_time_limit", [] },
        { "ftue_popup_wind_prompt", [] }, { "ftue_popup_stars_prompt", [] }, { "ftue_tap_chest", [] },
        { "ftue_chest_unlock", [] }, { "ftue_chest_open", [] }, { "ftue_chest_wait_tooltip", ["x"] },
        { "ftue_finish_earned", ["x", "ball"] }, { "ftue.lvl1.name", [] }, { "ftue.lvl2.name", [] },
        { "gear_stat_power", [] }, { "gear_stat_Guideline", [] }, { "gear_stat_WindResist", [] },
        { "gear_collect_more", ["cards_amount"] }, { "gear_starter_upgrade", [] }, { "gear_max_level", [] },
        { "collection_bonus_label", ["type"] }, { "gear_info_bonus_value", ["bonus"] }, { "gear_info_bonus_value_add", ["bonus"] },
        { "sc", [] }, { "hc", [] }, { "resource", [] }, { "gear", [] }, { "chest", [] },
        { "chest_your_gold", [] }, { "chest_your_pearls", [] }, { "chest_your_balls", [] },
        { "main_chest_open_now", [] }, { "main_chest_open", [] }, { "chest_popup_free", [] }, { "chest_type.star", [] },
        { "win_x_more_rounds", ["X"] }, { "lost_chest_opened", [] },
        { "league_promotion", [] }, { "league_demotion", [] }, { "league_stay", [] },
        { "league_bonus_desc", ["%_amount"] }, { "league_bonus_none", [] },
        { "league_winnings", [] }, { "league_trophies", [] }, { "league_positions", [] },
        { "room_trophies_req", ["trophies_req"] },
        { "settings_fb_connected", [] }, { "settings_fb_connect", [] }, { "settings_player_ID", [] }, { "settings_ver", [] },
        { "settings_change_name_taken", [] }, { "settings_change_name_invalid", [] }, { "settings_mail_subject", [] },
        { "settings_mail_body", ["player_id", "player_name", "device_model", "device_name", "operating_system"] },
        { "account_conflict_text", ["player"] }, { "social_confirm_title", [] }, { "social_confirm_overwrite", ["player"] },
        { "social_confirm_switch", [] }, { "social_link_overwrite_button", [] }, { "social_link_switch_button", [] },
        { "button_cancel", [] }, { "button_ok", [] }, { "button_store", [] },
        { "store_insuficient_hc_header", [] }, { "store_insuficient_sc_header", [] }, { "store_insuficient_hc_desc", [] },
    };

    private readonly Model model;

    public DefaultModelTests()
    {
        model = Model.ParseJson(ContentFolder.ReadAllText("config/model.json"));
    }

    public void Dispose() => Model.instance = null;

    /// <summary>
    /// The indexer throws if the "en" table is missing, so the text tests fail instead of passing
    /// on nothing.
    /// </summary>
    private IReadOnlyDictionary<string, string> English => model.langToLockit!["en"];

    [Theory]
    [MemberData(nameof(GameTexts))]
    public void Every_text_the_game_shows_is_in_the_english_table_with_its_placeholders(string id, string[] placeholders)
    {
        Assert.True(English.TryGetValue(id, out string? text), $"missing text {id}");
        Assert.False(string.IsNullOrWhiteSpace(text));
        // Each name is looked for in braces and with its exact case, so "x" needs {x} while "X"
        // needs {X}. Placeholders in the text that are not listed here go unnoticed.
        foreach (string name in placeholders)
            Assert.Contains("{" + name + "}", text);
    }

    [Fact]
    public void The_room_trophy_text_splits_into_its_two_lines()
    {
        // The two lines are separated by '^', so the text must hold exactly one of them.
        Assert.Equal(2, English["room_trophies_req"].Split('^').Length);
    }

    [Fact]
    public void Every_text_id_the_records_name_is_in_the_english_table()
    {
        // All ids are collected first and compared once at the end, so a failure shows the missing
        // ids together instead of stopping at the first.
        var ids = new List<string>();
        ids.AddRange(model.rooms!.Values.Select(room => room.name));
        ids.AddRange(model.rarities!.Values.Select(rarity => rarity.name));
        ids.AddRange(model.gear!.Values.Select(club => club.name));
        ids.AddRange(model.gearTypes!.Values.SelectMany(type => new[] { type.name, type.lockit }));
        ids.AddRange(model.chestTypes!.Values.Select(type => type.name));
        ids.AddRange(model.leagues!.Values.Select(league => league.name));
        ids.AddRange(model.protips!.Values.Select(tip => tip.lockit));
        // Ball description keys are built from the ball's name, so renaming a ball also means
        // renaming its "ball_..._ability_desc" text.
        ids.AddRange(model.balls!.Values.SelectMany(ball => new[] { ball.name, "ball_" + ball.name + "_ability_desc" }));
        ids.AddRange(BuffIds.SelectMany(buff => new[] { "buff_" + buff, "buff_" + buff + "_desc" }));
        // All five texts of a group must be valid ids; there is no exemption for blank ones as
        // there is for item labels below.
        ids.AddRange(model.offerGroups!.Values.SelectMany(group =>
            new[] { group.ribbonText, group.descriptionText, group.popupLongText, group.bannerTextTop, group.bannerTextBig }));
        // An item may go without a label, so blank labels are left out before the comparison.
        ids.AddRange(model.offerItems!.Values.Select(item => item.label).Where(label => label.Length > 0));

        // Distinct lists a missing id once, however many records name it.
        Assert.Empty(ids.Where(id => !English.ContainsKey(id)).Distinct());
    }

    [Fact]
    public void Arenas_have_names_move_times_and_courses_from_our_scenes()
    {
        Assert.NotEmpty(model.rooms!);
        foreach (RoomModel room in model.rooms!.Values)
        {
            Assert.True(room.turnTime > 0, $"room {room.id} has no move time");
            // Minimum and maximum wind may be equal, which gives an arena a fixed wind strength;
            // the chest and pendulum values must be above zero.
            Assert.True(room.starChest > 0 && room.maxWind >= room.minWind && room.minPendulumSpeed > 0);
            Assert.NotEmpty(model.GetAllLevelsForRoom(room.id));
        }
        foreach (LevelModel level in model.levels!.Values)
        {
            Assert.Contains(level.sceneName, CourseScenes);
            Assert.True(level.par > 0);
            // The indexer already fails for a level whose arena does not exist; Assert.Same then
            // requires GetRoomModel to return that very record, not an equal copy.
            Assert.Same(model.rooms[level.roomId], model.GetRoomModel(level.roomId));
        }
        // Works in the other direction from the loop: each course scene must be used by at least
        // one level, so an unused course fails here.
        Assert.Equal(CourseScenes, model.levels.Values.Select(level => level.sceneName).Distinct().Order());
        Assert.All(model.tutorialScenes!, scene => Assert.Contains(scene, CourseScenes));
        Assert.Equal(2, model.tutorialScenes!.Count);
    }

    [Fact]
    public void Every_ball_has_a_level_to_play_at_in_every_arena_it_is_available_in()
    {
        // The level row has to resolve to the same ball record that the model returns for its id.
        foreach (BallLevelModel level in model.ballLevels!.Values)
            Assert.Same(model.GetBallModel(level.ballId), level.getBallModel());
        foreach (BallModel ball in model.balls!.Values)
        {
            Assert.Contains(model.ballLevels.Values, level => level.ballId == ball.id && level.level == 1);
            // A ball with arenaId 2 is checked in arenas 2, 3 and up, and each needs a level whose
            // unlockArenaId is not above that arena's id. The lowest such arena is the strictest
            // case.
            foreach (RoomModel room in model.rooms!.Values.Where(room => room.id >= ball.arenaId))
                Assert.Contains(model.ballLevels.Values, level => level.ballId == ball.id && level.unlockArenaId <= room.id);
        }
        // The keys are ball ids, so each ball a player starts with must have a record.
        Assert.All(model.initialBallsCount.Keys, ball => model.GetBallModel(ball));
        Assert.NotEmpty(model.initialBallsCount);
        Assert.All(model.ballPacks!.Values, pack => model.GetBallModel(pack.ballId));
    }

    [Fact]
    public void Clubs_name_known_types_rarities_and_arenas_and_show_at_most_ten_levels()
    {
        foreach (GearModel club in model.GetClubs())
        {
            Assert.True(model.gearTypes!.ContainsKey(club.type));
            model.GetRarityModel(club.rarity);
            model.GetRoomModel(club.arena);
            int levels = model.HowManyUpgradesForGear(club.id);
            Assert.InRange(levels, 1, 10);
            // Levels count from 0, so a club with 10 upgrades must end at level 9. A gap in the
            // numbering or a row too many breaks this equality.
            Assert.Equal(levels - 1, club.GetLastLvlStats()!.level);
            foreach (GearUpgradeModel upgrade in model.gearToUpgrades![club.id].Values)
                Assert.InRange(upgrade.power, 1.0, 60.0);
        }
        // Property rows point back to their club by gearId, and a row for a club that does not
        // exist must be caught.
        foreach (GearPropertyModel property in model.gearProperty!.Values)
            model.GetGearModel(property.gearId);
        // The comparison is strict, so the power range of each club type is never empty.
        Assert.All(model.gearTypes!.Keys, type => Assert.True(model.maxClubStats[type].power > model.minClubStats[type].power));
    }

    [Fact]
    public void Every_club_level_has_its_accuracy_and_the_opponent_fallback_level_exists()
    {
        foreach (GearUpgradeModel upgrade in model.gearUpgrades!.Values)
        {
            Assert.True(upgrade.GetPropertyVal1(EGearProperty.accuracy) > 0);
            // A row's accuracy is the ball's wind resistance, a fraction: at 1 or above the club alone
            // would cancel every wind.
            Assert.InRange(upgrade.accuracy, 0.0, 0.9);
        }
        // Every club also needs its own accuracy row at level 0 with param1 filled in, so the
        // value has a starting point in the table.
        Assert.All(model.GetClubs(), club => Assert.Contains(model.gearProperty!.Values,
            row => row.gearId == club.id && row.property == EGearProperty.accuracy.id && row.level == 0 && row.param1 is not null));
        // The row with id 1 is the fallback. It must be a level 0 row, and looking up its club at
        // level 0 must lead back to that same row.
        Assert.Equal(0, model.gearUpgrades[1].level);
        Assert.Equal(1, model.gearToUpgrades![model.gearUpgrades[1].gearId][0].id);
    }

    [Fact]
    public void Presets_hold_one_club_of_each_type_in_bag_order_and_the_bot_bag_is_one_of_them()
    {
        // A preset lists upgrade ids, not club ids, so each goes through its upgrade to the club's
        // type. Comparing whole sequences checks number, types and order at once: 3, 1, 2, 4, 5.
        foreach (PresetModel preset in model.presets!.Values)
            Assert.Equal(PresetTypeOrder, preset.clubs.Select(id => model.gearUpgrades![id].GetGearModel().type));
        // The initial bag is stored as a preset id, so it must be a key of the preset table.
        Assert.True(model.presets.ContainsKey(model.initialBag));
    }

    [Fact]
    public void Chests_rewards_and_shop_rows_refer_to_records_that_exist()
    {
        foreach (ChestModel chest in model.chests!.Values)
        {
            Assert.True(model.chestTypes!.ContainsKey(chest.type));
            model.GetRoomModel(chest.arenaId);
            // A chest needs at least one item row; the indexer throws if it has no entry at all.
            Assert.NotEmpty(model.chestToItems![chest.id]);
        }
        foreach (ChestItemModel item in model.chestToItems!.Values.SelectMany(items => items))
        {
            Assert.Contains(item.type, new[] { "sc", "hc", "gear", "ball" });
            // The filter ignores the id and tests the item's type, so for anything but a ball the
            // set becomes empty and the check passes. Gear ids are not looked up here.
            Assert.All(item.idSet.Where(_ => item.type == "ball"), ball => model.GetBallModel(ball));
            // Equal bounds are allowed and mean a fixed quantity.
            Assert.True(item.minQuantity <= item.maxQuantity);
        }
        foreach (RoomModel room in model.rooms!.Values)
            Assert.Equal(room.starChest, model.GetStarChestRequiredForArena(room.id));
        foreach (LeagueModel league in model.leagues!.Values)
        {
            // Only the first and the last place of a division are tested for a reward, and only
            // the first place's chest is looked up.
            Assert.NotNull(model.GetLeagueReward(league.id, 1));
            Assert.NotNull(model.GetLeagueReward(league.id, league.divisionMaxSize));
            Assert.True(model.chests.ContainsKey(model.GetLeagueReward(league.id, 1)!.chestId));
        }
        // The last division is the league with the highest order value, whatever its position in
        // the table.
        Assert.Equal(model.leagues.Values.Max(league => league.order), model.lastDivision!.order);
        Assert.All(model.dailyDeals!.Values, deal => Assert.Contains(deal.priceType, new[] { "sc", "hc" }));
        Assert.NotEmpty(model.scPacks!);
        Assert.NotEmpty(model.hcPacks!);
    }

    [Fact]
    public void Offers_refer_to_their_groups_and_their_items_to_records_that_exist()
    {
        // The dictionary key is the group id, so each offer filed under it must name that same
        // group.
        foreach ((int group, List<OfferModel> offers) in model.offerGroupToOffers!)
            Assert.All(offers, offer => Assert.Equal(group, offer.offerGroupId));
        foreach ((int offer, List<OfferItemModel> items) in model.offerPackToItems!)
        {
            Assert.True(model.offers!.ContainsKey(offer));
            foreach (OfferItemModel item in items)
            {
                // Only gear and ball items carry an id to look up; items of other types pass
                // without a check.
                if (item.itemType == "gear") model.GetGearModel(item.itemId);
                if (item.itemType == "ball") model.GetBallModel(item.itemId);
            }
        }
    }

    [Fact]
    public void Tuning_values_are_set()
    {
        // The delay is in milliseconds, so it must lie between 1 and 30 seconds.
        Assert.InRange(model.millisToShowConnectionLost, 1000, 30000);
        Assert.True(model.maxNameCharacters > 0 && model.jumpAngle > 0 && model.maxWindPowerDiff > 0 && model.maxWindDirectionDiff > 0);
        Assert.True(model.shortTermGoalParameter > 0);
        // The win ratio and the memory factor below are fractions, with both ends, 0 and 1,
        // allowed.
        Assert.InRange(model.adaptTargetWinRatio, 0.0, 1.0);
        Assert.InRange(model.adaptMemory, 0.0, 1.0);
        Assert.True(model.adaptMaxDegreeNoise > 0 && model.adaptCurveSteepness > 0);
        Assert.Contains("en", model.availableLanguages!);
        // The tutorial is found by its name, so renaming this step in the configuration fails
        // here.
        Assert.Contains(model.tutorials!.Values, tutorial => tutorial.tutorialName == "MAIN_STEP_3");
        Assert.StartsWith("https://", model.storeURL);
    }
}
