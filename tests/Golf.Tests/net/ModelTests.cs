/*
 * Loads one small configuration document and checks the tables derived from it, the lookups over
 * them, and the errors for faulty documents. Model.ParseJson and Model.ParseHttpJson build a model
 * and make it the current one that Model.Get returns, while Model.FromJson only builds it. The
 * current model and the connection handler are static, so the constructor and Dispose reset both
 * around each test. Faulty documents are made by editing a parsed copy of the fixture with
 * Mutated.
 */
using System.Text.Json.Nodes;

namespace Golf.Tests;

/// <summary>
/// These tests replace static instances, so they must not run beside other tests that use them;
/// sharing a collection keeps such classes from running in parallel.
/// </summary>
[Collection(ProcessWideSingletons.Name)]
public sealed class ModelTests : IDisposable
{
    // Two club types. Iron: club 10 (rarity 1, levels 0, 1, 2 and a stray 4), club 11 (rarity 2,
    // levels 0 and 1), club 12 unavailable. Putter: club 20 (rarity 1, level 0). Bonuses are 1, 2, 3
    // for rarity 1 at levels 0, 1, 2 and 4, 5 for rarity 2 at levels 0, 1.
    private const string Fixture = """
        {
          "unknownMember": {"ignored": true},
          "millisToShowConnectionLost": 4500,
          "rooms": {"1": {"id": 1, "name": "Meadow", "turnTime": 20, "starChest": 10}, "2": {"id": 2, "starChest": 12}},
          "levels": {"1": {"id": 1, "roomId": 1}, "2": {"id": 2, "roomId": 2}, "3": {"id": 3, "roomId": 1}},
          "leagues": {"1": {"id": 1, "order": 1}, "2": {"id": 2, "order": 3}, "3": {"id": 3, "order": 3}, "4": {"id": 4, "order": 2}},
          "leagueRewards": {
            "1": {"leagueId": 2, "chestId": 7, "minPosition": 1, "maxPosition": 3},
            "2": {"leagueId": 2, "chestId": 8, "minPosition": 4, "maxPosition": 10}
          },
          "presets": {"1": {"name": "bot", "ironId": 100, "driverId": 200, "putterId": 110, "sandWedgeId": 101, "roughCutterId": 111, "clubs": [9]}},
          "initialBalls": [3, 2, 5, 1],
          "gearTypes": {"1": {"id": 1, "name": "iron"}, "2": {"id": 2, "name": "putter"}},
          "gear": {
            "10": {"id": 10, "type": 1, "rarity": 1, "available": true},
            "11": {"id": 11, "type": 1, "rarity": 2, "available": true},
            "12": {"id": 12, "type": 1, "rarity": 2, "available": false},
            "20": {"id": 20, "type": 2, "rarity": 1, "available": true}
          },
          "gearUpgrades": {
            "100": {"id": 100, "gearId": 10, "level": 0},
            "101": {"id": 101, "gearId": 10, "level": 1},
            "102": {"id": 102, "gearId": 10, "level": 2},
            "110": {"id": 110, "gearId": 11, "level": 0},
            "111": {"id": 111, "gearId": 11, "level": 1},
            "120": {"id": 120, "gearId": 12, "level": 0},
            "200": {"id": 200, "gearId": 20, "level": 0}
          },
          "gearToUpgrades": {
            "10": {
              "0": {"id": 100, "gearId": 10, "level": 0, "power": 10, "accuracy": 6, "top_spin": 1},
              "1": {"id": 101, "gearId": 10, "level": 1, "power": 15, "accuracy": 5, "top_spin": 2},
              "2": {"id": 102, "gearId": 10, "level": 2, "power": 20, "accuracy": 4, "top_spin": 3},
              "4": {"id": 104, "gearId": 10, "level": 4, "power": 50, "accuracy": 50, "top_spin": 50}
            },
            "11": {
              "0": {"id": 110, "gearId": 11, "level": 0, "power": 8, "accuracy": 9, "top_spin": 0.5},
              "1": {"id": 111, "gearId": 11, "level": 1, "power": 16, "accuracy": 7, "top_spin": 4}
            },
            "12": {"0": {"id": 120, "gearId": 12, "level": 0, "power": 99}},
            "20": {"0": {"id": 200, "gearId": 20, "level": 0, "power": 3, "guideline": 2}}
          },
          "collectionBonus": {
            "1": {"id": 1, "rarity": 1, "level": 0, "bonus": 1},
            "2": {"id": 2, "rarity": 1, "level": 1, "bonus": 2},
            "3": {"id": 3, "rarity": 1, "level": 2, "bonus": 3},
            "4": {"id": 4, "rarity": 2, "level": 0, "bonus": 4},
            "5": {"id": 5, "rarity": 2, "level": 1, "bonus": 5},
            "6": {"id": 6, "rarity": 2, "level": 1, "bonus": 40}
          }
        }
        """;

    /// <summary>
    /// xunit creates a new test class object for each test case, so a limit set by one test is not
    /// seen by the next.
    /// </summary>
    private readonly ConnectionHandler handler = new();

    /// <summary>
    /// With no instance set, Model.Get answers with an empty model, so a test sees only what it
    /// loads itself.
    /// </summary>
    public ModelTests()
    {
        Model.instance = null;
        ConnectionHandler.instance = handler;
    }

    public void Dispose()
    {
        Model.instance = null;
        ConnectionHandler.instance = null;
    }

    /// <summary>
    /// Parses the fixture anew on each call, so one change cannot reach another document. Assigning
    /// null to a member in the change stores a JSON null there; Remove takes the member out
    /// altogether.
    /// </summary>
    private static string Mutated(Action<JsonObject> change)
    {
        JsonObject document = JsonNode.Parse(Fixture)!.AsObject();
        change(document);
        return document.ToJsonString();
    }

    [Fact]
    public void Before_any_load_the_model_is_the_empty_one_of_the_constructor()
    {
        Model empty = Model.Get();

        // Before a load the document's tables are null, but the derived collections below exist
        // and are empty.
        Assert.Null(empty.rooms);
        Assert.Null(empty.langToLockit);
        Assert.Empty(empty.initialBallsCount);
        Assert.Empty(empty.maxClubStats);
        Assert.Equal(0, empty.millisToShowConnectionLost);
    }

    [Fact]
    public void Loading_makes_the_new_model_current_and_hands_on_the_slow_response_limit()
    {
        Model loaded = Model.ParseJson(Fixture);

        Assert.Same(loaded, Model.Get());
        // 4500 is the fixture's millisToShowConnectionLost, which the load copies to the handler.
        Assert.Equal(4500, handler.millisToShowConnectionLost);
        Assert.Equal("Meadow", Model.Get().GetRoomModel(1).name);
    }

    [Fact]
    public void The_last_division_is_the_highest_order_and_the_later_among_equals()
    {
        // Leagues 2 and 3 share the highest order, 3. The later one wins, so the comparison must
        // accept equals; a strict one would stay at league 2.
        Assert.Equal(3, Model.ParseJson(Fixture).lastDivision!.id);
    }

    [Fact]
    public void Presets_list_their_clubs_in_club_type_order()
    {
        // The list is built from the five id members, iron, driver, putter, sand wedge and rough
        // cutter, and replaces the [9] that the document gives as clubs.
        Assert.Equal([100, 200, 110, 101, 111], Model.ParseJson(Fixture).presets![1].clubs);
    }

    [Fact]
    public void Unavailable_clubs_leave_gear_and_gear_upgrades_but_not_their_level_table()
    {
        Model model = Model.ParseJson(Fixture);

        Assert.Equal([10, 11, 20], model.gear!.Keys);
        // Upgrade 120 belongs to the unavailable club 12, so six of the seven upgrades remain.
        Assert.DoesNotContain(120, model.gearUpgrades!.Keys);
        Assert.Equal(6, model.gearUpgrades.Count);
        Assert.True(model.gearToUpgrades!.ContainsKey(12));
        // Counts the entries of the club's level table, levels 0, 1, 2 and the stray 4, so it is
        // not the number of levels that follow each other without a gap.
        Assert.Equal(4, model.HowManyUpgradesForGear(10));
    }

    [Fact]
    public void Initial_balls_become_counts_by_ball()
    {
        Model model = Model.ParseJson(Fixture);

        // The flat list [3, 2, 5, 1] is read in pairs of ball and count: two of ball 3, one of
        // ball 5.
        Assert.Equal([new(3, 2), new KeyValuePair<int, int>(5, 1)], model.initialBallsCount);
        // Step 1 gives the ball of the second pair. Counting single balls instead would give ball
        // 3 again.
        Assert.Equal(5, model.GetInitialBallForFtueStep(1));
    }

    [Fact]
    public void Club_type_stats_are_the_field_wise_extremes_with_power_raised_by_the_collection_bonus()
    {
        Model model = Model.ParseJson(Fixture);

        // Iron: bonuses 1 + 2 + 3 (club 10) + 4 + 5 (club 11; the first matching record wins) = 15.
        Assert.Equal(15f, model.typeToMaxPowerBonus[1]);
        // Each maximum is taken field by field over the clubs' last levels, so it may match no
        // single club: power comes from club 10, accuracy and top_spin from club 11. The
        // unavailable club 12, with power 99, does not count.
        GearStats ironMax = model.maxClubStats[1];
        // Last levels: club 10 stops at level 2 (level 3 is missing), club 11 at level 1.
        Assert.Equal(20 * (double)(1f + 15f * 0.01f), ironMax.power, 9);
        // The last levels have accuracy 4 and 7. Taking the maximum over all levels would give 9,
        // from club 11's level 0.
        Assert.Equal(7, ironMax.accuracy);
        Assert.Equal(4, ironMax.top_spin);
        GearStats ironMin = model.minClubStats[1];
        // Minimums come from the first levels only: accuracy is 6, though club 10 falls to 4
        // later. Power stays at 8, without the bonus.
        Assert.Equal((8.0, 6.0, 0.5), (ironMin.power, ironMin.accuracy, ironMin.top_spin));

        Assert.Equal(1f, model.typeToMaxPowerBonus[2]);
        // The factor is computed as a float and then widened. 1.01f is slightly below 1.01, and a
        // double 1.01 here would differ within the nine decimals compared.
        Assert.Equal(3 * (double)1.01f, model.maxClubStats[2].power, 9);
        Assert.Equal(2, model.maxClubStats[2].guideline);
        Assert.Equal(3, model.minClubStats[2].power);
    }

    [Fact]
    public void Lookups_answer_from_the_loaded_tables()
    {
        Model model = Model.ParseJson(Fixture);

        Assert.Equal(12, model.GetStarChestRequiredForArena(2));
        // Levels are chosen by their roomId and keep the order of the document.
        Assert.Equal([1, 3], model.GetAllLevelsForRoom(1).Select(level => level.id));
        Assert.Equal([10, 11], model.GetGearModelOfType(1).Select(club => club.id));
        // Position bounds are inclusive: 3 still falls in 1 to 3, and 4 starts the next range. A
        // position past the last range, or a league without rewards, gives null, not an exception.
        Assert.Equal(7, model.GetLeagueReward(2, 3)!.chestId);
        Assert.Equal(8, model.GetLeagueReward(2, 4)!.chestId);
        Assert.Null(model.GetLeagueReward(2, 11));
        Assert.Null(model.GetLeagueReward(1, 2));
        // The last level is the one before the first gap. Level 3 is missing, so the answer is
        // upgrade 102 at level 2, not 104 at level 4.
        Assert.Equal(102, model.GetGearModel(10).GetLastLvlStats()!.id);
        Assert.Equal(100, model.GetGearModel(10).GetFirstLvlStats()!.id);
        Assert.Null(model.GetGearModel(11).GetUpgrade(2));
        // An upgrade leads back to the very club object held in the gear table, not to an equal
        // one.
        Assert.Same(model.GetGearModel(11), model.gearUpgrades![111].GetGearModel());
    }

    /// <summary>
    /// Unlike GetLeagueReward and GetUpgrade, which answer null, these lookups throw, and the
    /// message is compared in full.
    /// </summary>
    [Theory]
    [InlineData("rooms", "The configuration has no 99 in rooms")]
    [InlineData("gear", "The configuration has no 99 in gear")]
    [InlineData("levels", "The club 99 has no levels in gearToUpgrades")]
    public void A_lookup_of_a_missing_record_fails_naming_the_table(string table, string message)
    {
        Model model = Model.ParseJson(Fixture);

        // The cast gives the switch a common type, since its last arm returns a boxed int.
        var failure = Assert.Throws<KeyNotFoundException>(() => table switch
        {
            "rooms" => (object)model.GetRoomModel(99),
            "gear" => model.GetGearModel(99),
            _ => model.HowManyUpgradesForGear(99),
        });
        Assert.Equal(message, failure.Message);
    }

    /// <summary>
    /// Each row pairs a faulty document with a part of the message it must cause. Paths in messages
    /// join member names with slashes, and list positions count from zero, so chestToItems/1/1 is
    /// the second item of chest 1. Some rows are well-formed JSON that breaks a link between
    /// tables: without collection bonus 3, club 10's level 2 (upgrade 102) has no bonus for rarity
    /// 1.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { Mutated(d => d.Remove("leagues")), "no leagues" },
        { Mutated(d => d["gearUpgrades"]!["999"] = JsonNode.Parse("""{"id": 999, "gearId": 77}""")), "gear upgrade 999 names the club 77" },
        { Mutated(d => d["gearTypes"]!["3"] = JsonNode.Parse("""{"id": 3}""")), "club type 3 has no available club" },
        { Mutated(d => d["gearToUpgrades"]!["20"] = JsonNode.Parse("""{"1": {"id": 201, "gearId": 20, "level": 1}}""")), "club 20 has no level 0" },
        { Mutated(d => d["gearToUpgrades"]!.AsObject().Remove("11")), "club 11 has no levels in gearToUpgrades" },
        { Mutated(d => d["collectionBonus"]!.AsObject().Remove("3")), "no record for rarity 1 at level 2 (gear upgrade 102)" },
        { Mutated(d => d["initialBalls"] = JsonNode.Parse("[3, 2, 5]")), "pairs of ball id and count, but it has 3 numbers" },
        { Mutated(d => d["rooms"]!["2"]!["turnTime"] = "abc"), "at rooms/2/turnTime: Cannot convert string to int" },
        { Mutated(d => d["levels"] = JsonNode.Parse("[1]")), "at levels: Cannot convert array to OrderedDictionary<int, LevelModel> [1 elements]" },
        { Mutated(d => d["gear"]!["x1"] = JsonNode.Parse("{}")), "at gear/x1:" },
        { Mutated(d => d["gear"]!["5"] = null), "null record at gear/5" },
        { Mutated(d => d["presets"]!["2"] = null), "null record at presets/2" },
        { Mutated(d => d["gearUpgrades"]!["103"] = null), "null record at gearUpgrades/103" },
        { Mutated(d => d["leagues"]!["5"] = null), "null record at leagues/5" },
        { Mutated(d => d["gearToUpgrades"]!["10"]!["3"] = null), "null record at gearToUpgrades/10/3" },
        { Mutated(d => d["chestToItems"] = JsonNode.Parse("""{"1": [{"id": 1}, null]}""")), "null record at chestToItems/1/1" },
        { Fixture[..(Fixture.Length / 2)], "is not valid JSON: Malformed JSON at line" },
        { "[]", "not a JSON object" },
    };

    /// <summary>
    /// The null check covers records only. A null inside a text table or a record's text member
    /// must load, and the test accepts either null or an empty string as the result.
    /// </summary>
    [Fact]
    public void Null_texts_and_null_numbers_are_values_not_null_records()
    {
        Model model = Model.ParseJson(Mutated(d =>
        {
            d["langToLockit"] = JsonNode.Parse("""{"en": {"greeting": null}}""");
            d["rooms"]!["1"]!["name"] = null;
        }));

        Assert.True(string.IsNullOrEmpty(model.langToLockit!["en"]["greeting"]));
        Assert.True(string.IsNullOrEmpty(model.GetRoomModel(1).name));
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_document_fails_clearly_and_keeps_the_previous_model_current(string document, string message)
    {
        // A valid load comes first, so there is a current model that the failed load could wrongly
        // replace.
        Model previous = Model.ParseJson(Fixture);
        // The first load set the limit to 4500. Resetting it makes a failed load visible if it
        // still hands the limit on.
        handler.millisToShowConnectionLost = ConnectionHandler.DefaultMillisToShowConnectionLost;

        var failure = Assert.Throws<ModelLoadException>(() => Model.ParseJson(document));

        Assert.Contains(message, failure.Message);
        Assert.Same(previous, Model.Get());
        Assert.Equal(ConnectionHandler.DefaultMillisToShowConnectionLost, handler.millisToShowConnectionLost);
    }

    [Fact]
    public void A_model_built_without_publishing_leaves_the_current_one_and_the_handler_alone()
    {
        Model current = Model.ParseJson(Fixture);
        // A value different from the fixture's 4500, so that a write by FromJson would show.
        handler.millisToShowConnectionLost = 1234;

        Model built = Model.FromJson(Fixture);

        Assert.NotSame(current, built);
        Assert.Same(current, Model.Get());
        Assert.Equal(1234, handler.millisToShowConnectionLost);
        // The derived values are computed while building, so they are ready without publishing.
        Assert.Equal(3, built.lastDivision!.id);
    }

    [Fact]
    public void Without_a_connection_handler_a_load_creates_none()
    {
        // Undoes the constructor's setup. The load must then skip handing on the limit, not bring
        // a handler into being.
        ConnectionHandler.instance = null;

        Model.ParseJson(Fixture);

        Assert.Null(ConnectionHandler.instance);
    }

    [Fact]
    public void A_missing_text_is_a_failure()
    {
        // Assert.Throws accepts this exact type only, so a null text must be reported as a load
        // failure and not as an argument error.
        Assert.Throws<ModelLoadException>(() => Model.ParseJson(null));
    }

    [Fact]
    public void The_http_reply_carries_the_model_in_its_result_member()
    {
        // The fixture is joined into the reply as text, and the final brace closes the outer
        // object. The result is published just as with ParseJson.
        Model model = Model.ParseHttpJson("""{"jsonrpc": "2.0", "id": 1, "result": """ + Fixture + "}");

        Assert.Same(model, Model.Get());
        Assert.Equal(3, model.lastDivision!.id);
    }

    /// <summary>
    /// A missing result and a null result give different messages. An array has no members, so it
    /// is reported as lacking a result, and an error reply passes on the server's own message.
    /// </summary>
    [Theory]
    [InlineData("""{"error": {"code": -32601, "message": "no such method"}}""", "answered with an error: no such method")]
    [InlineData("""{"id": 1}""", "no \"result\" member")]
    [InlineData("""{"result": null}""", "not a JSON object")]
    [InlineData("""[1]""", "no \"result\" member")]
    public void An_http_reply_without_a_model_fails_clearly(string reply, string message)
    {
        var failure = Assert.Throws<ModelLoadException>(() => Model.ParseHttpJson(reply));

        Assert.Contains(message, failure.Message);
    }
}
