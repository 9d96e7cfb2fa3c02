using System.Globalization;

namespace Golf;

/// <summary>
/// Maps the system's language to the code the configuration's tables use. A few codes are the old
/// ISO forms the tables were keyed with (by, iw, in, sh); both written forms of Chinese use the
/// English texts, only a plain "zh" the Chinese ones; anything else is English.
/// </summary>
public static class SystemLanguages
{
    private static readonly Dictionary<string, string> Codes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = "AF", ["ar"] = "AR", ["eu"] = "EU", ["be"] = "BY", ["bg"] = "BG", ["ca"] = "CA",
        ["cs"] = "CS", ["da"] = "DA", ["nl"] = "NL", ["en"] = "EN", ["et"] = "ET", ["fo"] = "FO",
        ["fi"] = "FI", ["fr"] = "FR", ["de"] = "DE", ["el"] = "EL", ["he"] = "IW", ["hu"] = "HU",
        ["is"] = "IS", ["id"] = "IN", ["it"] = "IT", ["ja"] = "JA", ["ko"] = "KO", ["lv"] = "LV",
        ["lt"] = "LT", ["no"] = "NO", ["nb"] = "NO", ["nn"] = "NO", ["pl"] = "PL", ["pt"] = "PT",
        ["ro"] = "RO", ["ru"] = "RU", ["sh"] = "SH", ["hr"] = "SH", ["sr"] = "SH", ["bs"] = "SH",
        ["sk"] = "SK", ["sl"] = "SL", ["es"] = "ES", ["sv"] = "SV", ["th"] = "TH", ["tr"] = "TR",
        ["uk"] = "UK", ["vi"] = "VI",
    };

    /// <summary>The lower-case code of a culture's language; "en" when it is not one we know.</summary>
    public static string CodeOf(CultureInfo culture)
    {
        string iso = culture.TwoLetterISOLanguageName;
        if (iso == "zh") return culture.Name.Equals("zh", StringComparison.OrdinalIgnoreCase) ? "zh" : "en";
        return Codes.TryGetValue(iso, out string? code) ? code.ToLowerInvariant() : "en";
    }
}
