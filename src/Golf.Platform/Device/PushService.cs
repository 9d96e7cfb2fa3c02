namespace Golf.Platform;

/// <summary>A push-notification service: started with its app id; it knows the device's push ids once registered.</summary>
public interface IPushService
{
    void Start(string appId);

    /// <summary>Removes the game's notifications from the system tray.</summary>
    void ClearNotifications();

    /// <summary>Asks for the push user id and token; the answer may come later, and its id may be null or empty.</summary>
    void RequestIds(Action<string?, string?> answer);
}

/// <summary>The device's push service; the desktop receives no pushes, so the default one answers an id only when one is configured.</summary>
public static class PushService
{
    public static IPushService Current { get; private set; } = new ConfiguredPush();

    public static void Use(IPushService service) => Current = service ?? throw new ArgumentNullException(nameof(service));
}

/// <summary>
/// A push service that journals its calls ("push") and answers the configured <see cref="UserId"/>
/// only once started with an app id; otherwise the id is empty, so nothing is reported as registered.
/// </summary>
public sealed class ConfiguredPush : IPushService
{
    public ServiceJournal Journal { get; } = new("push");

    public string? UserId { get; set; }

    public string? Token { get; set; }

    public int Starts { get; private set; }

    public bool IsStarted { get; private set; }

    public void Start(string appId)
    {
        Starts++;
        IsStarted = !string.IsNullOrEmpty(appId);
        Journal.Write(IsStarted ? "started" : "not started: no app id is configured");
    }

    public void ClearNotifications() => Journal.Write("notifications cleared");

    public void RequestIds(Action<string?, string?> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        if (IsStarted) answer(UserId, Token);
        else answer(null, null);
    }
}
