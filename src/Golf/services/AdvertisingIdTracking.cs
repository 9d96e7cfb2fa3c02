using System.Collections;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Reports the player id with the device's advertising id to the maker's tracking service, once per
/// login, as an HTTP POST whose values are escaped into the address. An error of the device, limited
/// ad tracking or an HTTP failure is a log line and the report is dropped (never retried).
/// </summary>
public sealed class AdvertisingIdTracking : Behaviour
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    /// <summary>The game's key at the tracking service.</summary>
    public string appId = "";

    /// <summary>The tracking endpoint (an https address whose path is /advertising).</summary>
    public string trackingUrl = "";

    public bool initialized;

    public IAdvertisingIdSource source = AdvertisingId.Current;

    public HttpService http = HttpService.Shared;

    /// <summary>The last address posted to (tests and the log of a session).</summary>
    public string? lastAddress;

    public void init(string key, string url)
    {
        appId = key ?? "";
        trackingUrl = url ?? "";
        initialized = true;
    }

    public void trackUserId(string playerId)
    {
        if (!initialized)
        {
            Log.Error("[AdvertisingIdTracking] called trackUserId before initialization");
            return;
        }
        source.Request(answer =>
        {
            Log.Info("[AdvertisingIdTracking] id: " + answer.Id);
            if (!string.IsNullOrEmpty(answer.Error))
            {
                Log.Warning("[AdvertisingIdTracking] " + answer.Error);
                return;
            }
            if (!answer.TrackingEnabled)
            {
                Log.Warning("[AdvertisingIdTracking] tracking disabled by user");
                return;
            }
            if (answer.Id is null) Log.Warning("[AdvertisingIdTracking] advertiser id is null");
            if (Address(playerId, answer.Id) is not { } address) return;
            StartRoutine(Post(address));
        });
    }

    /// <summary>The report's address, every value escaped; null (logged) when no https endpoint is configured.</summary>
    public string? Address(string playerId, string? advertisingId)
    {
        if (!Uri.TryCreate(trackingUrl, UriKind.Absolute, out Uri? endpoint) || (endpoint.Scheme != Uri.UriSchemeHttps && !endpoint.IsLoopback))
        {
            Log.Warning("[AdvertisingIdTracking] Error: no tracking address is configured");
            return null;
        }
        return trackingUrl + "?app=" + Uri.EscapeDataString(appId) + "&playerPortalId=" + Uri.EscapeDataString(playerId ?? "") +
            "&advertisingId=" + Uri.EscapeDataString(advertisingId ?? "");
    }

    private IEnumerator Post(string address)
    {
        lastAddress = address;
        HttpExchange exchange = http.Post(address, "ensurePost=", [new("Content-Type", "application/x-www-form-urlencoded")], Timeout);
        try
        {
            while (!exchange.IsDone) yield return null;
        }
        finally
        {
            if (!exchange.IsDone) exchange.Cancel();
        }
        if (exchange.Succeeded) Log.Info("[AdvertisingIdTracking] OK!");
        else Log.Info("[AdvertisingIdTracking] Error: " +
            (exchange.ErrorKind == HttpErrorKind.HttpStatus ? $"the server answered {exchange.StatusCode}" : exchange.Error ?? exchange.ErrorKind.ToString()));
    }
}
