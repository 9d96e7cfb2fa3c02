using System.Diagnostics;

namespace Golf.Platform;

/// <summary>What hands a web address to the device's browser.</summary>
public interface IUrlOpener
{
    /// <summary>Called only with an absolute http or https address; true when the browser was asked.</summary>
    bool Open(Uri address);
}

/// <summary>
/// Opens web addresses for the game (legal links in texts, the store page). The addresses come from
/// downloaded texts and configuration, so only absolute http and https addresses are passed on:
/// anything else (files, other schemes, relative or malformed text) is refused with one log line.
/// The default opener only records; the desktop installs <see cref="SystemUrlOpener"/>.
/// </summary>
public static class UrlOpener
{
    public static IUrlOpener Current { get; private set; } = new RecordingUrlOpener();

    public static void Use(IUrlOpener opener) => Current = opener ?? throw new ArgumentNullException(nameof(opener));

    /// <summary>Opens the address when it is an absolute http or https one; false (and a warning) when refused or when it failed.</summary>
    public static bool Open(string? url)
    {
        if (!TryParse(url, out Uri? address, out string? reason))
        {
            Log.Warning($"Not opening '{url}': {reason}");
            return false;
        }
        return Current.Open(address);
    }

    /// <summary>An absolute http or https address with a host, else the reason it is refused.</summary>
    public static bool TryParse(string? url, out Uri address, out string reason)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "no address";
            return false;
        }
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out Uri? parsed))
        {
            reason = "not an absolute address";
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"only http and https addresses are opened, not {parsed.Scheme}";
            return false;
        }
        if (string.IsNullOrEmpty(parsed.Host))
        {
            reason = "the address names no host";
            return false;
        }
        address = parsed;
        reason = "";
        return true;
    }
}

/// <summary>An opener that keeps the last addresses asked for (at most <see cref="Capacity"/>) instead of opening them.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public const int Capacity = 64;

    private readonly Queue<Uri> opened = new();

    public IReadOnlyCollection<Uri> Opened => opened;

    public bool Open(Uri address)
    {
        if (opened.Count == Capacity) opened.Dequeue();
        opened.Enqueue(address);
        return true;
    }

    public void Clear() => opened.Clear();
}

/// <summary>
/// The desktop's browser: the system's opener program (xdg-open, open, or the Windows shell) started
/// with the address as its one argument, never through a shell command line.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public bool Open(Uri address)
    {
        string url = address.AbsoluteUri;
        ProcessStartInfo start = OperatingSystem.IsWindows()
            ? new ProcessStartInfo(url) { UseShellExecute = true }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        if (!OperatingSystem.IsWindows()) start.ArgumentList.Add(url);
        try
        {
            using Process? process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open '{url}': {e.Message}");
            return false;
        }
    }
}
