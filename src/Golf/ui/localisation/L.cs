using System.Globalization;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The game's texts: looks an id up in the configuration's table of the current language, falling
/// back to English, and fills named parameters. The current language is the player's choice, saved
/// under <see cref="PREFS_KEY"/>, else the system's. Game thread only.
/// </summary>
public sealed class L : Singleton<L>
{
    /// <summary>The settings key of the chosen language.</summary>
    public const string PREFS_KEY = "currentLang";

    /// <summary>The language every table falls back to.</summary>
    public const string FallbackLang = "en";

    /// <summary>The current language code once asked for; null before.</summary>
    public static string? currentLang;

    /// <summary>
    /// The text of <paramref name="id"/> in the current language (else English) with every "{name}"
    /// replaced by its value, the pairs applied in order; "???" when there is no text.
    /// </summary>
    public static string Loc(string id, params string[] parameters)
    {
        var tables = Model.instance?.langToLockit;
        OrderedDictionary<string, string>? table = null;
        if (tables != null && !tables.TryGetValue(CurrentLang, out table)) tables.TryGetValue(FallbackLang, out table);

        string? text = null;
        if (table == null || !table.TryGetValue(id, out text))
        {
            Log.Error("missing lockit id=" + id);
            if (tables != null && tables.TryGetValue(FallbackLang, out var english)) english.TryGetValue(id, out text);
        }

        if (string.IsNullOrEmpty(text)) return "???";
        // Plain replacement in order: a value holding a placeholder is filled by a later pair.
        for (int i = 0; i + 1 < parameters.Length; i += 2)
            text = text.Replace("{" + parameters[i] + "}", parameters[i + 1], StringComparison.Ordinal);
        return text.Length == 0 ? "???" : text;
    }

    /// <summary>The saved language when the key exists (even empty), else the system's; cached.</summary>
    public static string CurrentLang
    {
        get
        {
            currentLang ??= Settings.HasKey(PREFS_KEY) ? Settings.GetString(PREFS_KEY) : DefaultPlayerLanguage;
            return currentLang;
        }
    }

    /// <summary>
    /// Saves and switches to another language; the caller restarts the game scene so that every text
    /// is built again.
    /// </summary>
    public void ChangeLang(string code)
    {
        if (code == currentLang) return;
        Settings.SetString(PREFS_KEY, code);
        currentLang = code;
    }

    /// <summary>The system's UI language as a code.</summary>
    public static string DefaultPlayerLanguage => SystemLanguages.CodeOf(CultureInfo.CurrentUICulture);
}
