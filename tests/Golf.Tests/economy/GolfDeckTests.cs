/*
 * Checks that a gear piece resolves its model and upgrade records from the loaded configuration,
 * and that a deck answers with a substitute club when it holds none of the requested type. The
 * constructor parses config/model.json into the shared Model.instance and Dispose clears it, so
 * each test starts from freshly loaded data. The expected ids, levels and power come from that
 * configuration, so editing it can break these tests.
 */
using Golf.Platform;

namespace Golf.Tests;

/// <summary>A participant's clubs by type, and a piece's records in our default configuration.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class GolfDeckTests : IDisposable
{
    public GolfDeckTests() => Model.ParseJson(ContentFolder.ReadAllText("config/model.json"));

    public void Dispose() => Model.instance = null;

    [Fact]
    public void A_piece_finds_its_club_and_its_level_and_a_level_the_configuration_lacks_fails()
    {
        var piece = new GearPiece(402, 1, 3);
        Assert.Equal(EGearType.SandWedge, (EGearType)piece.GetModel().type);
        GearUpgradeModel upgrade = piece.GetUpgradeModel();
        Assert.Equal((402, 1, 36.0), (upgrade.gearId, upgrade.level, upgrade.power));
        // Gear 402 has a record but no level 99, while 9999 has no record at all; both kinds of
        // miss must throw, not return null.
        Assert.Throws<KeyNotFoundException>(() => new GearPiece(402, 99, 1).GetUpgradeModel());
        Assert.Throws<KeyNotFoundException>(() => new GearPiece(9999, 0, 1).GetUpgradeModel());
        Assert.Throws<KeyNotFoundException>(() => new GearPiece(9999, 0, 1).GetModel());
    }

    [Fact]
    public void A_deck_without_a_club_of_the_type_logs_it_and_answers_the_first_club()
    {
        var deck = new GolfDeck();
        var iron = new GearPiece(301, 0, 1);
        deck.golfBag[(int)EGearType.Iron] = iron;
        Assert.Same(iron, deck.GetCurrentClubOfType(EGearType.Iron));

        var errors = new List<string>();
        // The log event is static, so the handler is removed in the finally block; otherwise it
        // would go on collecting after a failed assertion.
        LogCallback onLog = (message, _, type) => { if (type == LogType.Error) errors.Add(message); };
        Log.MessageReceived += onLog;
        try
        {
            // Our configuration has no club 1: the stand-in is its first putter, whose records load.
            GearPiece stand = deck.GetCurrentClubOfType(EGearType.Putter);
            Assert.Equal((201, 0, 1), (stand.ModelId, stand.Level, stand.Quantity));
            Assert.Equal((EGearType.Putter, 0), ((EGearType)stand.GetModel().type, stand.GetUpgradeModel().level));
        }
        finally
        {
            Log.MessageReceived -= onLog;
        }
        // Exactly one error is allowed, so reading the substitute's two records must not log
        // anything more.
        Assert.Equal(["There is no club of type 2 in golf deck"], errors);
    }
}
