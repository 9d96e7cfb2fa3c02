/*
 * Checks the gear rules against the small club table that GearFixture installs, and how the gear
 * manager merges server answers into its own state. State builds an answer, OnGearResponse applies
 * it, and the tests then read the owned pieces, the bag (club type to club id), the collection
 * bonus and the decks. Owned pieces are updated in place, so object identity matters as much as
 * values in many checks. A level record's id is club x 100 + level, except club 1's level 0, which
 * is 1.
 */
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;
using GearPieceMsg = Com.Quillmoor.Plume.Golf.Messages.GearPiece;

namespace Golf.Tests;

/// <summary>The gear rules on the records (levels, stat bars, properties) and the gear manager's copy of the server's gear state.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class GearManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the model is in place before the manager is
    /// created.
    /// </summary>
    private readonly Model model = GearFixture.Install();
    private readonly GearManager gear = GearManager.instance = new GearManager();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        // A gear answer also passes its default ball on to the balls manager, so that instance has
        // to be cleared along with the gear manager.
        BallsManager.instance = null;
        GearManager.instance = null;
        Model.instance = null;
    }

    /// <summary>
    /// A null bag leaves the preset out of the message altogether, which is how a test sends an
    /// answer without a bag. A piece is given as club id, level and number of cards.
    /// </summary>
    private static GearResponse State(int[]? bag, params (int Id, int Level, int Cards)[] pieces)
    {
        var message = new GearResponse { DefaultSelectedBall = 3 };
        if (bag is not null)
        {
            message.Preset = new GearPreset();
            message.Preset.Bag.AddRange(bag);
        }
        foreach ((int id, int level, int cards) in pieces) message.Pieces.Add(new GearPieceMsg { ModelId = id, Level = level, Quantity = cards });
        return message;
    }

    [Theory]
    [InlineData(0, 200, 50, 25)]
    [InlineData(20, 60, 40, 55)]   // half way: 0.5 x 90 + 10
    [InlineData(20, 60, 41, 57)]   // 57.25 truncated
    [InlineData(20, 60, 0, 0)]     // no value
    [InlineData(7, 7, 3, 100)]     // equal bounds
    [InlineData(7, 7, 0, 0)]
    [InlineData(20, 60, 80, 145)]  // not clamped above
    [InlineData(20, 60, 10, -12)]  // nor below: -12.5 truncated toward zero
    public void A_stat_percentage_places_the_value_between_the_bounds(double min, double max, double value, int expected)
    {
        // With a lower bound of 0 the result is the plain share: 50 of 200 is 25. Otherwise it is
        // 10 + 90 x (value - min) / (max - min), so a value at the lower bound shows 10. A value
        // of 0 gives 0 before either rule, and equal bounds give 100.
        Assert.Equal(expected, GearStats.GetStatPercentage(min, max, value));
    }

    [Fact]
    public void Power_bars_use_the_bonus_raised_power_and_accuracy_is_a_percentage_of_itself()
    {
        var row = new GearUpgradeModel { power = 50, guideline = 4, accuracy = 0.235, top_spin = 40, back_spin = 0, rough_resistance = 60 };
        var min = new GearStats { power = 0, guideline = 2, top_spin = 20, back_spin = 0, rough_resistance = 60 };
        var max = new GearStats { power = 110, guideline = 6, top_spin = 60, back_spin = 10, rough_resistance = 60 };
        // The bonus of 10 percent raises power from 50 to 55, half of 110, hence 50. Accuracy
        // ignores the bounds: 0.235 becomes 23.5, cut to 23. Guideline and top spin lie half way
        // between theirs and give 55.
        GearStats percent = row.GetStatPercent(min, max, 10);
        Assert.Equal((50.0, 55.0, 23.0, 55.0, 0.0, 100.0),
            (percent.power, percent.guideline, percent.accuracy, percent.top_spin, percent.back_spin, percent.rough_resistance));
        // The display values keep power as the raised number, 55, and accuracy with its fraction,
        // 23.5. Guideline becomes 3, neither its raw 4 nor its percentage, while the spins and
        // rough resistance match the percentages. The nine decimals allow for floating-point
        // error.
        GearStats display = row.GetStatDisplay(min, max, 10);
        Assert.Equal(55.0, display.power, 9);
        Assert.Equal((3.0, 55.0, 0.0, 100.0), (display.guideline, display.top_spin, display.back_spin, display.rough_resistance));
        Assert.Equal(23.5, display.accuracy, 9);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(-1)]
    public void A_stat_order_outside_the_six_fails_with_its_number(int order)
    {
        var stats = new GearStats { power = 1, rough_resistance = 6 };
        // Orders run from 0 to 5, and 5 is rough resistance. Numbers on either side throw, both
        // for the value and for the name.
        Assert.Equal(6, stats.GetValue(5));
        Assert.Contains("Missing stats order=" + order, Assert.Throws<ArgumentOutOfRangeException>(() => stats.GetValue(order)).Message);
        Assert.Contains("Missing stats order=" + order, Assert.Throws<ArgumentOutOfRangeException>(() => GearStats.GetName(order)).Message);
    }

    [Fact]
    public void A_club_with_one_level_shows_ten_and_never_counts_as_upgradable()
    {
        var piece = new GearPiece(3, 0, 500);
        // The shown level is level + 11 - number of rows, so a single level 0 gives 0 + 11 - 1 =
        // 10. Even 500 cards do not make the piece upgradable, since there is no next level.
        Assert.Equal(10, piece.DisplayLevel());
        Assert.Null(piece.GetUpgradeModel().GetNextLevel());
        Assert.Same(piece.GetUpgradeModel(), piece.GetModel().GetLastLvlStats());
        Assert.False(GearManager.IsPieceToUpgrade(piece));
        Assert.Equal(10, GearManager.UnlockAtLevel(1));
    }

    [Fact]
    public void A_club_with_a_gap_in_its_levels_ends_at_the_gap_but_shows_levels_by_its_row_count()
    {
        GearModel club = model.GetGearModel(4);
        // The last level is found by going up while the next one exists, so it stops at 2 although
        // a row for level 4 is there. With four rows, level 2 is shown as 2 + 11 - 4 = 9.
        Assert.Equal(2, club.GetLastLvlStats()!.level);
        Assert.Equal(9, club.GetUpgrade(2)!.DisplayLevel());
        Assert.Equal(11, club.GetUpgrade(4)!.DisplayLevel()); // level + 11 - rows, gap or not
        Assert.Null(club.GetUpgrade(2)!.GetNextLevel()); // level 3 is missing
        Assert.Same(club.GetUpgrade(1), club.GetUpgrade(0)!.GetNextLevel());
        // UnlockAtLevel gives 11 minus its argument in both tests: 7 for 4 here and 10 for 1
        // above.
        Assert.Equal(7, GearManager.UnlockAtLevel(4));
    }

    [Theory]
    [InlineData(2, 0, 2, true)]   // the cards of its level and a next level
    [InlineData(2, 0, 1, false)]  // a card short
    [InlineData(2, 2, 99, false)] // the last level
    [InlineData(1, 0, 2, true)]   // a starter counts like any other
    public void A_piece_is_to_upgrade_with_its_cards_and_a_next_level(int club, int level, int cards, bool expected)
    {
        // The fixture asks for 2 + level cards, so level 0 needs 2: two cards are enough and one
        // is not.
        var piece = new GearPiece(club, level, cards);
        Assert.Equal(expected, GearManager.IsPieceToUpgrade(piece));
        gear.ownedPieces[club] = piece;
        // Club 3 has a single level, so its 99 cards must add nothing; the count stays at 1 or 0
        // according to the piece under test.
        gear.ownedPieces[3] = new GearPiece(3, 0, 99);
        Assert.Equal(expected ? 1 : 0, gear.HowManyUpgradesAreAvailable());
        Assert.Equal(expected, gear.AreUpgradesAvailable());
    }

    [Fact]
    public void A_gear_state_changes_only_what_it_lists_in_place_and_runs_the_waiting_callbacks_once()
    {
        gear.OnGearResponse(State([1, 5], (1, 0, 0), (5, 0, 1), (2, 1, 4)));
        // These references are kept to show that later answers change the same objects, so whoever
        // holds a piece sees its new level and cards.
        GearPiece starter = gear.ownedPieces[1];
        GearPiece driver = gear.ownedPieces[5];
        var heard = new List<string>();
        gear.callbacks.Add(m => heard.Add("first " + m.Pieces.Count));
        gear.callbacks.Add(m => heard.Add("second " + m.Pieces.Count));

        // The bag now names only iron 2, which replaces iron 1 under type 3, while type 1 keeps
        // driver 5. The list of pieces works the same way: club 1 changes, clubs 2 and 5 stay.
        gear.OnGearResponse(State([2], (1, 1, 3)));
        Assert.Same(starter, gear.ownedPieces[1]);
        Assert.Equal((1, 3), (starter.Level, starter.Quantity));
        Assert.Equal((0, 1), (driver.Level, driver.Quantity)); // not listed: as it was
        Assert.Equal((1, 4), (gear.ownedPieces[2].Level, gear.ownedPieces[2].Quantity));
        Assert.Equal(new Dictionary<int, int> { [3] = 2, [1] = 5 }, gear.golfBag); // the driver keeps its club
        Assert.Equal(["first 1", "second 1"], heard);
        Assert.Empty(gear.callbacks);
        Assert.Equal(3, BallsManager.Get().defaultSelected);

        // The callbacks were removed after running, so this answer adds nothing to heard. The
        // missing bag is logged as a warning, but the piece it lists is still applied.
        gear.OnGearResponse(State(null, (2, 2, 0)));
        Assert.Equal(new Dictionary<int, int> { [3] = 2, [1] = 5 }, gear.golfBag); // no bag sent: kept
        Assert.Equal(2, gear.ownedPieces[2].Level);
        Assert.Equal(["first 1", "second 1"], heard);
        Assert.Contains(log.Entries, e => e.Type == LogType.Warning && e.Message.Contains("without a bag", StringComparison.Ordinal));
    }

    [Fact]
    public void The_upgrade_keeps_a_copy_of_the_piece_as_it_was_before_the_new_state_applies()
    {
        gear.OnGearResponse(State([2], (2, 0, 5)));
        GearPiece piece = gear.ownedPieces[2];
        (GearPiece Before, GearPiece After)? upgraded = null;
        gear.Upgraded += (before, after) => upgraded = (before, after);

        // The answer overwrites the piece passed in, so its old level and cards survive only in a
        // copy taken beforehand. Before is that copy, with level 0 and 5 cards; After is the owned
        // object itself.
        gear.OnGearUpgraded(new GearUpgradeResponse { Gear = State([2], (2, 1, 3)) }, piece);
        Assert.NotNull(upgraded);
        Assert.NotSame(piece, upgraded.Value.Before);
        Assert.Equal((2, 0, 5), (upgraded.Value.Before.ModelId, upgraded.Value.Before.Level, upgraded.Value.Before.Quantity));
        Assert.Same(piece, upgraded.Value.After);
        Assert.Equal((1, 3), (piece.Level, piece.Quantity));
    }

    [Fact]
    public void The_collection_bonus_sums_every_level_of_every_owned_club_of_the_type_and_is_rebuilt_after_a_state()
    {
        gear.OnGearResponse(State([2], (2, 2, 0), (4, 0, 0)));
        // Both irons are common, rarity 2, so a level adds 20 + level. Club 2 at level 2 counts
        // levels 0, 1 and 2, and club 4 at level 0 counts one: 83 in all.
        Assert.Equal(20 + 21 + 22 + 20, gear.GetCollectionBonus((int)EGearType.Iron));
        // A type listed in the model without an owned club gives 0; Putter is not in the fixture's
        // type table, so asking for it throws.
        Assert.Equal(0, gear.GetCollectionBonus((int)EGearType.Driver));
        Assert.Throws<KeyNotFoundException>(() => gear.GetCollectionBonus((int)EGearType.Putter));

        gear.OnGearResponse(State(null, (5, 1, 0)));
        // An answer drops the stored sums, and the next request builds them again from the owned
        // pieces, now with driver 5 at level 1.
        Assert.Null(gear.collectionBonus);
        Assert.Equal(20 + 21, gear.GetCollectionBonus((int)EGearType.Driver));
    }

    [Fact]
    public void Each_opponent_starts_a_fresh_bag_and_a_type_it_lacks_takes_level_record_1()
    {
        var first = new OpponentInfoResponse();
        first.Bag.Add(new OpponentClubInfo { ModelId = 2, Level = 1 });
        first.Bag.Add(new OpponentClubInfo { ModelId = 5, Level = 1 });
        gear.SetOpponentGearPreset(first);
        Assert.Equal(201, gear.GetOpponentClubOfType(EGearType.Iron).id);
        Assert.Equal(501, gear.GetOpponentClubOfType(EGearType.Driver).id);

        var second = new OpponentInfoResponse();
        second.Bag.Add(new OpponentClubInfo { ModelId = 4, Level = 2 });
        gear.SetOpponentGearPreset(second);
        Assert.Equal(402, gear.GetOpponentClubOfType(EGearType.Iron).id);
        // The second bag has no driver. The look-up then falls back to level record 1, which is an
        // iron, so callers get a record but not one of the type they asked for; the error log
        // tells of it.
        Assert.Equal(1, gear.GetOpponentClubOfType(EGearType.Driver).id); // not the first opponent's driver
        Assert.Contains(log.Entries, e => e.Type == LogType.Error && e.Message == "There is no club of type Driver in opponent bag");
    }

    [Fact]
    public void The_local_deck_shares_the_managers_pieces_and_a_preset_deck_takes_the_rows_levels()
    {
        gear.OnGearResponse(State([2, 5], (2, 0, 1), (5, 1, 0)));
        // The deck holds the manager's own piece objects, so the level sent afterwards shows in it
        // without building the deck again.
        var deck = new GolfDeck(gear.golfBag);
        Assert.Same(gear.ownedPieces[2], deck.GetCurrentClubOfType(EGearType.Iron));
        gear.OnGearResponse(State(null, (2, 1, 0)));
        Assert.Equal(1, deck.GetCurrentClubOfType(EGearType.Iron).Level);
        Assert.Same(gear.ownedPieces[5], gear.GetCurrentClubOfType(EGearType.Driver));
        Assert.Equal(501, gear.GetStatsForTypeInBag(EGearType.Driver).id);

        // A preset deck is built from level record ids: 402 is club 4 at level 2 and 501 is club 5
        // at level 1. The bag is keyed by club type, so 402 overwrites record 1 under type 3.
        // These pieces are new and hold no cards.
        var preset = new GolfDeck([1, 402, 501]); // two irons: the later one is carried
        Assert.Equal((4, 2, 0), (preset.golfBag[3].ModelId, preset.golfBag[3].Level, preset.golfBag[3].Quantity));
        Assert.Equal(5, preset.golfBag[1].ModelId);
        var opponent = new GolfDeck(new Dictionary<int, OpponentClubInfo> { [3] = new() { ModelId = 4, Level = 1 } });
        Assert.Equal((4, 1, 0), (opponent.golfBag[3].ModelId, opponent.golfBag[3].Level, opponent.golfBag[3].Quantity));
    }

    [Fact]
    public void Chest_cards_add_to_an_owned_club_or_start_a_new_one_at_level_0()
    {
        gear.OnGearResponse(State([2], (2, 1, 1)));
        // The 4 cards join the one already owned and the level stays 1; cards alone do not upgrade
        // a club.
        Assert.Same(gear.ownedPieces[2], gear.AddGearFromChest(new Item { Type = "gear", ModelId = 2, Quantity = 4 }));
        Assert.Equal((1, 5), (gear.ownedPieces[2].Level, gear.ownedPieces[2].Quantity));
        GearPiece added = gear.AddGearFromChest(new Item { Type = "gear", ModelId = 4, Quantity = 3 });
        Assert.Equal((4, 0, 3), (added.ModelId, added.Level, added.Quantity));
        Assert.Same(added, gear.ownedPieces[4]);
        Assert.True(GearManager.IsStarter(1));
        Assert.False(GearManager.IsStarter(2));
        Assert.True(gear.IsInBag(2));
        // A club gained from a chest is owned but not carried; the bag stays as the last answer
        // set it.
        Assert.False(gear.IsInBag(4));
    }

    [Fact]
    public void A_preset_finds_its_level_of_a_type_and_a_property_value_applies_from_its_first_equal_row()
    {
        var preset = new PresetModel { ironId = 401, driverId = 501 };
        // The ids are set before init is called, and the look-up by type comes after it. A type
        // without a club in the preset gives null.
        preset.init();
        Assert.Equal(401, preset.GetGearModelByType((int)EGearType.Iron)!.id);
        Assert.Equal(501, preset.GetGearModelByType((int)EGearType.Driver)!.id);
        Assert.Null(preset.GetGearModelByType((int)EGearType.Putter));

        model.gearProperty![1] = new GearPropertyModel { id = 1, gearId = 4, property = "accuracy", param1 = 50, level = 0 };
        model.gearProperty[2] = new GearPropertyModel { id = 2, gearId = 4, property = "accuracy", param1 = 60, level = 1 };
        model.gearProperty[3] = new GearPropertyModel { id = 3, gearId = 4, property = "accuracy", param1 = 60, level = 2 };
        model.gearProperty[4] = new GearPropertyModel { id = 4, gearId = 4, property = "accuracy", param1 = 60, level = 4 };
        // Looks back to the first row of this club and property with the same value: 60 begins at
        // level 1, so the row for level 4 answers 1, and the missing level 3 does not matter. The
        // 50 at level 0 is a different value and answers 0.
        Assert.Equal(1, model.gearProperty[4].availableFromLevel());
        Assert.Equal(0, model.gearProperty[1].availableFromLevel());
        Assert.Equal(60f, model.GetGearModel(4).GetUpgrade(2)!.GetPropertyVal1(EGearProperty.accuracy));
        Assert.Same(model.gearProperty[1], model.GetGearModel(4).GetUpgrade(0)!.GetProperty(EGearProperty.accuracy));
    }
}
