/*
 * Runs ConnectionLost in a headless scene with a canvas for the popup and a recording backend that
 * keeps tracker events as text. Tests show and hide the popup, calling host.Step before they look
 * at what hiding did, and compare the recorded events. The remaining tests need no popup: they
 * check the built-in texts for each language and the rounding helpers of GlobalManager.
 * Singletons, model, language and tracker are process-wide, so Dispose puts them back after each
 * test.
 */
using Golf.Platform;
using Golf.TestSupport;

namespace Golf.Tests;

/// <summary>The connection-lost popup: one popup however often it is shown, pinned against hiding, and its built-in texts.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class ConnectionLostTests : IDisposable
{
    private readonly HeadlessHost host = new(new SceneFileSource());
    private readonly RecordingTrackerBackend recorder = new();

    public ConnectionLostTests()
    {
        // The popup is parented to Canvas.Root, so a canvas has to be in the scene before a test
        // shows one.
        new SceneObject("Canvas").AddComponent<Canvas>();
        recorder.Attach();
        host.Step();
    }

    public void Dispose()
    {
        recorder.Detach();
        AllSingletons.DisposeAll();
        Model.instance = null;
        L.currentLang = null;
        host.Dispose();
    }


    [Fact]
    public void Showing_twice_makes_one_popup_and_one_event_and_a_pinned_popup_stays_until_released()
    {
        ConnectionLost lost = ConnectionLost.Get();
        lost.ShowPopup("first");
        ConnectionLostPopup popup = lost.popup!;
        lost.ShowPopup("second");

        // The second call only replaces the text: the popup object stays the same, and the event
        // list still has one entry.
        Assert.Same(popup, lost.popup);
        Assert.Equal("second", popup.message!.Value);
        Assert.Equal(["ConnectionLost state=ui"], recorder.events);
        Assert.Same(Canvas.Root!.Transform, popup.Transform.Parent);

        // While pinned, HidePopup has no effect even after a step. Once the pin is cleared, the
        // test asks for hiding again.
        lost.forceVisible = true;
        lost.HidePopup();
        host.Step();
        Assert.True(lost.Visible);
        lost.forceVisible = false;
        lost.HidePopup();
        host.Step();
        Assert.False(lost.Visible);
        // The popup object itself must be gone, not merely invisible.
        Assert.False(EngineObject.IsPresent(popup));

        lost.ShowPopup("again");
        // A popup shown after a real hide counts as a new loss and sends a second event.
        Assert.Equal(2, recorder.events.Count);
    }

    [Fact]
    public void In_a_match_the_event_says_minigame()
    {
        // A GameState in the scene is the only difference from the test above, and it turns the
        // reported state from ui into minigame.
        new SceneObject("Match").AddComponent<GameState>();
        host.Step();
        ConnectionLost.Get().ShowPopup("late");
        Assert.Equal(["ConnectionLost state=minigame"], recorder.events);
    }

    /// <summary>
    /// Portuguese and Italian use one text for both messages, Polish has two, and German has none
    /// of its own and gets the English pair.
    /// </summary>
    [Theory]
    [InlineData("pl", "NASTĄPIŁO ROZŁĄCZENIE. SPRAWDŹ POŁĄCZENIE SIECIOWE I SPRÓBUJ PONOWNIE PÓŹNIEJ.", "UTRACONO POŁĄCZENIE")]
    [InlineData("pt", "CONEXÃO PERDIDA", "CONEXÃO PERDIDA")]
    [InlineData("it", "CONNESSIONE PERSA", "CONNESSIONE PERSA")]
    [InlineData("de", "YOU HAVE BEEN DISCONNECTED. CHECK YOUR INTERNET CONNECTION AND TRY AGAIN LATER.", "CONNECTION LOST")]
    public void Before_the_configuration_the_texts_are_the_built_in_ones_of_the_language(string lang, string check, string lostText)
    {
        Model.instance = null;
        L.currentLang = lang;
        Assert.Equal(check, ConnectionLost.GetConnectionCheckLocalized());
        Assert.Equal(lostText, ConnectionLost.GetConnectionLostLocalized());
    }

    /// <summary>
    /// 2.3456 at two places is 234.56 hundredths, giving 2.34 and 2.35. -1.25 at one place gives
    /// -1.3 and -1.2, so floor goes towards minus infinity, not towards zero. 7.0 is already exact
    /// and stays.
    /// </summary>
    [Theory]
    [InlineData(2.3456, 2, 2.34, 2.35)]
    [InlineData(2.3411, 2, 2.34, 2.35)]
    [InlineData(-1.25, 1, -1.3, -1.2)]
    [InlineData(7.0, 0, 7.0, 7.0)]
    public void Floor_and_ceil_round_to_the_decimal_places(double number, int precision, double floor, double ceil)
    {
        // Compared to nine decimals, since values such as 2.34 have no exact binary form.
        Assert.Equal(floor, GlobalManager.Floor(number, precision), 9);
        Assert.Equal(ceil, GlobalManager.Ceil(number, precision), 9);
    }
}
