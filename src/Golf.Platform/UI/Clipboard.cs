namespace Golf.Platform;

/// <summary>
/// The system clipboard's text as the window backend reaches it; without a backend (headless runs)
/// a clipboard of this process only.
/// </summary>
public static class Clipboard
{
    private static string local = "";

    /// <summary>Backend: reads the system clipboard.</summary>
    public static Func<string?>? Reader { get; set; }

    /// <summary>Backend: writes the system clipboard.</summary>
    public static Action<string>? Writer { get; set; }

    public static string Text
    {
        get => (Reader is { } read ? read() : local) ?? "";
        set
        {
            value ??= "";
            if (Writer is { } write) write(value);
            else local = value;
        }
    }
}
