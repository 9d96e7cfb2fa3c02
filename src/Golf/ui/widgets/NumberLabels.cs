using System.Globalization;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The decimal texts of whole numbers, each made once, so a counter that changes every frame (coins
/// flowing, a pot filling) allocates nothing once it has shown its values; the cache is bounded and a
/// number past it is formatted afresh. Main thread only.
/// </summary>
public static class NumberLabels
{
    /// <summary>How many texts are kept.</summary>
    public const int Capacity = 4096;

    private static readonly Dictionary<int, string> texts = new();

    public static string Of(int value)
    {
        if (texts.TryGetValue(value, out string? text)) return text;
        text = value.ToString(CultureInfo.InvariantCulture);
        if (texts.Count < Capacity) texts[value] = text;
        return text;
    }

    /// <summary>Shows the number in the label, touching the label only when its text changes.</summary>
    public static void Show(Text? label, int value)
    {
        if (label is null) return;
        string text = Of(value);
        if (!ReferenceEquals(label.Value, text) && label.Value != text) label.Value = text;
    }
}
