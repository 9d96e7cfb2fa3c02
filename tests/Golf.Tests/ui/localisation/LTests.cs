/*
 * Covers how a text id becomes displayed text, from the lookup in L and the XML store to the saved
 * language choice and the Lockit component. L works from static state: Model.instance holds the
 * tables, and L.currentLang caches the language. The test classes therefore set what they need at
 * the start and put it back or clear it in Dispose. Their collections keep tests that share such
 * state from running side by side.
 */
using System.Globalization;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>Looking texts up in the configuration's tables: the English fall-back, "???", parameters and <see cref="Lockit"/>.</summary>
[Collection(ProcessWideSingletons.Name)]
public sealed class LTests : IDisposable
{
    /// <summary>
    /// Captured by the field initialiser, which runs before the constructor body replaces the
    /// instance.
    /// </summary>
    private readonly Model? previousModel = Model.instance;
    private readonly LogCapture log = new();

    /// <summary>
    /// German deliberately lacks "only_en" and "empty", and there is no French table at all, so the
    /// cases below can reach each stage of the fall-back.
    /// </summary>
    public LTests()
    {
        var model = new Model
        {
            langToLockit = new()
            {
                ["en"] = new() { ["play"] = "Play", ["only_en"] = "Only English", ["count"] = "{N} stars and {M}", ["empty"] = "" },
                ["de"] = new() { ["play"] = "Spielen", ["count"] = "{N} Sterne" },
            },
        };
        Model.instance = model;
    }

    /// <summary>
    /// Clearing the cached language matters as much as restoring the model, or the next test would
    /// inherit it.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        Model.instance = previousModel;
        L.currentLang = null;
    }

    /// <summary>
    /// The last row shows that an empty text counts as absent: the id exists in English, yet
    /// question marks come back.
    /// </summary>
    [Theory]
    [InlineData("de", "play", "Spielen")]
    [InlineData("fr", "play", "Play")] // no French table: English
    [InlineData("", "play", "Play")] // the stored language is empty: English
    [InlineData("de", "only_en", "Only English")]
    [InlineData("de", "nowhere", "???")]
    [InlineData("en", "empty", "???")]
    public void A_text_comes_from_the_current_language_else_english_else_question_marks(string lang, string id, string expected)
    {
        L.currentLang = lang;
        Assert.Equal(expected, L.Loc(id));
    }

    /// <summary>
    /// Two lookups leave one error, since "play" is in the German table and just the fall-back to
    /// English is reported.
    /// </summary>
    [Fact]
    public void An_id_missing_from_the_current_table_is_logged_once_and_shown_in_english()
    {
        L.currentLang = "de";
        Assert.Equal("Only English", L.Loc("only_en"));
        Assert.Equal("Spielen", L.Loc("play"));
        var errors = log.Entries.Where(e => e.Type == LogType.Error).Select(e => e.Message).ToList();
        Assert.Equal(["missing lockit id=only_en"], errors);
    }

    /// <summary>
    /// Names and values alternate and are applied pair by pair to the running result. In the second
    /// row N turns the text into "{M} stars and {M}", and M then fills both places with 7.
    /// </summary>
    [Theory]
    [InlineData(new[] { "N", "5" }, "5 stars and {M}")] // an unmatched placeholder stays
    [InlineData(new[] { "N", "{M}", "M", "7" }, "7 stars and 7")] // a value holding a placeholder is filled again
    [InlineData(new[] { "N", "5", "M" }, "5 stars and {M}")] // a trailing name without a value
    [InlineData(new string[0], "{N} stars and {M}")]
    public void Named_parameters_replace_their_placeholders_in_order(string[] parameters, string expected)
    {
        L.currentLang = "en";
        Assert.Equal(expected, L.Loc("count", parameters));
    }

    /// <summary>
    /// Several codes differ from the culture's own two letters, so the tables' spelling has to win.
    /// Plain "zh" is kept but the forms with a script go to English, as does a language outside the
    /// list.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "de")]
    [InlineData("be-BY", "by")]
    [InlineData("he-IL", "iw")]
    [InlineData("id-ID", "in")]
    [InlineData("nb-NO", "no")]
    [InlineData("zh", "zh")]
    [InlineData("zh-Hans", "en")]
    [InlineData("zh-Hant", "en")]
    [InlineData("sw-KE", "en")]
    [InlineData("", "en")] // the invariant culture
    public void The_system_language_maps_to_the_tables_codes(string culture, string expected) =>
        Assert.Equal(expected, SystemLanguages.CodeOf(CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void The_xml_store_prefers_the_language_whatever_the_order_and_marks_unknown_ids()
    {
        // In a raw string the \n in "help" is a backslash and a letter, as it would be in a file
        // on disk.
        const string xml = """
            <sentences>
              <sentence id="Play"><en>Play</en><de>Spielen</de></sentence>
              <sentence id="quit"><de>Ende</de><en>Quit</en></sentence>
              <sentence id="help"><en>Line one\nline two</en><fr>Aide</fr></sentence>
              <sentence id="blank"><de></de><en>Blank</en></sentence>
              <sentence id=""><de>lost</de></sentence>
            </sentences>
            """;
        var store = new Localization(xml, "de");
        // Stored as "Play" and asked for as "PLAY": ids are matched without regard to case.
        Assert.Equal("Spielen", store.GetLockit("PLAY"));
        Assert.Equal("Ende", store.GetLockit("quit"));
        // There is no German entry, so English is used although French is present, and the two
        // typed characters have become a real line break.
        Assert.Equal("Line one\nline two", store.GetLockit("help"));
        // An empty German element falls through to English just as an absent one does.
        Assert.Equal("Blank", store.GetLockit("blank"));
        // The sentence with an empty id isn't stored, so its text "lost" never shows; the answer
        // is the unknown mark "#" followed by the empty id.
        Assert.Equal("#", store.GetLockit(""));
        Assert.Equal("de", store.localizationModel.LanguageId);

        var model = new Model();
        Assert.Equal("#play", model.GetLocalizationText("play")); // nothing loaded
        model.LoadLocalization(xml);
        Assert.Equal("#unknown", model.GetLocalizationText("unknown"));
        Assert.Equal("Quit", new Localization(xml, "en").GetLockit("quit"));
    }
}

/// <summary>The saved language: read once from the settings, empty kept as it is, a change saved.</summary>
[Collection(SettingsStateCollection.Name)]
public sealed class CurrentLangTests : IDisposable
{
    /// <summary>
    /// A fresh folder per test, so neither earlier runs nor the user's own settings can leak in.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "golf-lang-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The settings must be opened first, and the cache cleared, so that the first read of
    /// CurrentLang goes to this folder.
    /// </summary>
    public CurrentLangTests()
    {
        Settings.Open(folder);
        L.currentLang = null;
    }

    /// <summary>
    /// Empties and saves the settings while the folder still exists, and deletes the folder last.
    /// </summary>
    public void Dispose()
    {
        L.currentLang = null;
        Settings.DeleteAll();
        Settings.Save();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The first read caches the empty string; the later "de" reaches the settings but not the
    /// cached value. Empty is thus a real choice and doesn't trigger the system default.
    /// </summary>
    [Fact]
    public void The_saved_language_wins_even_empty_and_is_cached()
    {
        Settings.SetString(L.PREFS_KEY, "");
        Assert.Equal("", L.CurrentLang);
        Settings.SetString(L.PREFS_KEY, "de");
        Assert.Equal("", L.CurrentLang);
    }

    [Fact]
    public void Without_a_saved_language_the_systems_is_used_and_a_change_is_saved()
    {
        Assert.Equal(L.DefaultPlayerLanguage, L.CurrentLang);
        // ChangeLang has to update both places, the cached value and the stored one, so both are
        // read back.
        new L().ChangeLang("fr");
        Assert.Equal("fr", L.CurrentLang);
        Assert.Equal("fr", Settings.GetString(L.PREFS_KEY));
    }
}

/// <summary>A template's static text localised when it starts.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class LockitTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Model? previousModel = Model.instance;

    public void Dispose()
    {
        host.Dispose();
        Model.instance = previousModel;
        L.currentLang = null;
    }

    /// <summary>
    /// The first row finds the key "Play" through the widget's own text, as its id is empty. The
    /// second needs its spaces trimmed before the lookup and capitals applied after it.
    /// </summary>
    [Theory]
    [InlineData("", false, "Play", "Spielen")] // the widget's text is the id
    [InlineData("  play ", true, "ignored", "SPIELEN")]
    [InlineData("nowhere", false, "x", "???")]
    public void Lockit_replaces_its_text_when_it_starts(string id, bool upper, string shown, string expected)
    {
        L.currentLang = "de";
        // English is present but empty, so an unknown id runs out of tables and ends as question
        // marks.
        Model.instance = new Model { langToLockit = new() { ["en"] = new(), ["de"] = new() { ["play"] = "Spielen", ["Play"] = "Spielen" } } };
        var obj = SceneObject.CreateInactive("label");
        Text text = obj.AddComponent<Text>();
        text.Value = shown;
        Lockit lockit = obj.AddComponent<Lockit>();
        lockit.id = id;
        lockit.upperCase = upper;
        obj.SetActive(true);
        // The replacement is checked after one frame, which gives the activated component its
        // chance to start.
        host.StepFrames(1, 1d / 60d);
        Assert.Equal(expected, text.Value);
    }
}
