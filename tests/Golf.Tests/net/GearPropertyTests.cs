/*
 * Checks how a club upgrade finds its accuracy among the property rows of the model, first on the
 * shipped configuration and then on small hand-written tables. Each test parses its own model,
 * picks an upgrade by club id and level, and calls GetPropertyVal1. The static Model.instance is
 * cleared after each test, and the shared collection keeps these tests from running in parallel
 * with others in it.
 */
using Golf.Platform;

namespace Golf.Tests;

/// <summary>A club's level-dependent properties: the row in force at a level, and the accuracy every club must have.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class GearPropertyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case and disposes it afterwards, so
    /// this runs between cases as well.
    /// </summary>
    public void Dispose() => Model.instance = null;

    private static Model Shipped() => Model.ParseJson(ContentFolder.ReadAllText("config/model.json"));

    [Fact]
    public void Every_club_at_every_level_has_an_accuracy_and_a_later_row_takes_over_from_its_level()
    {
        Model model = Shipped();
        foreach (GearModel club in model.GetClubs())
            foreach (GearUpgradeModel upgrade in model.gearToUpgrades![club.id].Values)
                Assert.InRange(upgrade.GetPropertyVal1(EGearProperty.accuracy), 1f, 90f);
        // Club 304 goes from 60 to 65 at level 2, and level 3 still gives 65: a row stays in force
        // until a later one replaces it.
        GearUpgradeModel level1 = model.gearToUpgrades![304][1], level2 = model.gearToUpgrades[304][2], level3 = model.gearToUpgrades[304][3];
        Assert.Equal(60f, level1.GetPropertyVal1(EGearProperty.accuracy));
        Assert.Equal(65f, level2.GetPropertyVal1(EGearProperty.accuracy));
        Assert.Equal(65f, level3.GetPropertyVal1(EGearProperty.accuracy));
    }

    [Theory]
    [InlineData("""[{"id": 1, "gearId": 101, "property": "accuracy", "param1": 40, "level": 1}]""", 0, null)]   // only from a later level
    [InlineData("""[{"id": 1, "gearId": 101, "property": "accuracy", "level": 0}]""", 0, null)]                // the row has no value
    [InlineData("""[{"id": 1, "gearId": 102, "property": "accuracy", "param1": 40, "level": 0}]""", 0, null)]  // another club's
    [InlineData("""[{"id": 1, "gearId": 101, "property": "accuracy", "param1": 40, "level": 0}, {"id": 2, "gearId": 101, "property": "accuracy", "param1": 50, "level": 0}]""", 0, 40f)] // the first of equal levels
    public void A_club_without_an_accuracy_value_at_its_level_is_a_clear_error(string rows, int level, float? expected)
    {
        Model model = Shipped();
        // Replaces the table after parsing, so the cases rely on GetPropertyVal1 consulting the
        // current rows when it is called.
        model.gearProperty = new OrderedDictionary<int, GearPropertyModel>();
        // Keys come from this counter and not from the "id" in the text, so they are unique and
        // follow row order, which the case of equal levels depends on.
        int id = 0;
        foreach (System.Text.Json.JsonElement row in System.Text.Json.JsonDocument.Parse(rows).RootElement.EnumerateArray())
            model.gearProperty.Add(++id, new GearPropertyModel
            {
                id = id,
                gearId = row.GetProperty("gearId").GetInt32(),
                property = row.GetProperty("property").GetString()!,
                param1 = row.TryGetProperty("param1", out var value) ? value.GetSingle() : null,
                level = row.GetProperty("level").GetInt32(),
            });
        GearUpgradeModel upgrade = model.gearToUpgrades![101][level];
        // A null expectation means that the lookup must throw.
        if (expected is { } value1) Assert.Equal(value1, upgrade.GetPropertyVal1(EGearProperty.accuracy));
        else
        {
            var error = Assert.Throws<InvalidOperationException>(() => upgrade.GetPropertyVal1(EGearProperty.accuracy));
            // The message must name both the property and the club, so that the faulty row can be
            // found.
            Assert.Contains("\"accuracy\"", error.Message);
            Assert.Contains("101", error.Message);
        }
    }
}
