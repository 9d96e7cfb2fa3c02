using Golf.Platform;

namespace Golf;

/// <summary>
/// The not-enough-currency popup. Until its window is drawn, opening it says in the log which currency
/// is short; the purchase that asked for it has sent nothing.
/// </summary>
public static class NoCurrencyWindow
{
    /// <summary>Raised with the short currency each time the popup is opened.</summary>
    public static event Action<ERersourcePack>? Opened;

    public static void Open(ERersourcePack type)
    {
        Log.Info($"Not enough {(type == ERersourcePack.HardCurrency ? "pearls" : "coins")}: the purchase is not sent");
        Opened?.Invoke(type);
    }
}
