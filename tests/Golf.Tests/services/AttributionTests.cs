/*
 * Runs logins through AppsFlyerAnalytics with a journalling attribution service and a configurable
 * advertising-id device, so that both reports can be read back. The constructor opens a settings
 * store in a fresh temporary folder and writes the keys and the tracking address before any
 * component exists; Attribution() then builds the component on top of them. Log lines arrive
 * through the static Log.MessageReceived event, which Dispose has to leave again so that a
 * finished test stops listening.
 */
using System.Collections.Concurrent;
using Golf.Platform;
using Golf.TestSupport;

namespace Golf.Tests;

/// <summary>The login's attribution report and the advertising-id report that follows it.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class AttributionTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("golf-attribution-").FullName;
    private readonly HeadlessHost host = new();
    private readonly ConcurrentQueue<(string Message, LogType Type)> log = new();
    private readonly JournalAttribution attribution = new();
    private readonly ConfiguredAdvertisingId device = new();

    public AttributionTests()
    {
        Settings.Open(Path.Combine(folder, "settings"));
        Settings.SetString(ServiceSettings.ATTRIBUTION_DEV_KEY, "k3y");
        Settings.SetString(ServiceSettings.TRACKING_APP_KEY, "app&key");
        Settings.SetString(ServiceSettings.TRACKING_URL, "https://tracking.invalid/advertising");
        Log.MessageReceived += Capture;
    }

    public void Dispose()
    {
        Log.MessageReceived -= Capture;
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private void Capture(string message, string stack, LogType type) => log.Enqueue((message, type));

    private AppsFlyerAnalytics Attribution()
    {
        // The object stays inactive until the service is assigned, so the component wakes with the
        // journal already in place. The device goes in after activation, when
        // advertisingIdTracking is there to take it, and before a login can ask for an id.
        var obj = new SceneObject("GlobalManager");
        obj.SetActive(false);
        AppsFlyerAnalytics analytics = obj.AddComponent<AppsFlyerAnalytics>();
        analytics.service = attribution;
        obj.SetActive(true);
        analytics.advertisingIdTracking!.source = device;
        return analytics;
    }

    [Theory]
    [InlineData(false, new[] { "customer user id 5", "event af_login" })]
    [InlineData(true, new[] { "customer user id 5", "event af_complete_registration", "event af_login" })]
    public void A_login_tracks_the_registration_first_only_when_registering(bool registration, string[] calls)
    {
        // With tracking limited, the login makes no request to the tracking address, and the test
        // is left with the attribution calls.
        device.LimitTracking = true;
        Attribution().Login("5", registration);

        Assert.Equal(["started for app ''", .. calls], attribution.Journal.Lines());
        // k3y is the key the constructor stored; no journal line may repeat it.
        Assert.DoesNotContain("k3y", string.Concat(attribution.Journal.Lines()));
    }

    /// <summary>
    /// The first row has no id and a device error. The second has a usable id and no error text, so
    /// there it is the limit flag alone that stops the request.
    /// </summary>
    [Theory]
    [InlineData(null, false, ConfiguredAdvertisingId.NoIdError, "[AdvertisingIdTracking] this platform has no advertising id")]
    [InlineData("id-1", true, "", "[AdvertisingIdTracking] tracking disabled by user")]
    public void A_device_error_or_limited_ad_tracking_makes_no_request(string? id, bool limited, string error, string warning)
    {
        device.Id = id;
        device.LimitTracking = limited;
        device.Error = error;
        AppsFlyerAnalytics analytics = Attribution();
        analytics.Login("5", false);

        Assert.Null(analytics.advertisingIdTracking!.lastAddress);
        Assert.Contains((warning, LogType.Warning), log);
    }

    [Fact]
    public void Every_value_is_escaped_into_the_address_and_a_missing_id_goes_empty()
    {
        AdvertisingIdTracking tracking = Attribution().advertisingIdTracking!;

        // The & in the app key becomes %26, the space %20 and the question mark %3F. Unescaped,
        // the & would cut the key short and start a new query parameter.
        Assert.Equal("https://tracking.invalid/advertising?app=app%26key&playerPortalId=5&advertisingId=a%20b%3Fc",
            tracking.Address("5", "a b?c"));
        Assert.EndsWith("&advertisingId=", tracking.Address("5", null));
        // Only the scheme matters here: an ftp address gives null in place of a URL, so a caller
        // has to be ready for null.
        tracking.trackingUrl = "ftp://tracking.invalid/advertising";
        Assert.Null(tracking.Address("5", "x"));
    }

    [Fact]
    public void A_report_before_initialisation_is_an_error()
    {
        // Added on its own, without AppsFlyerAnalytics, the component has not been initialised.
        // The call then logs an error and returns before it asks the device, whose request count
        // stays 0.
        var tracking = new SceneObject("t").AddComponent<AdvertisingIdTracking>();
        tracking.source = device;
        tracking.trackUserId("5");
        Assert.Contains(("[AdvertisingIdTracking] called trackUserId before initialization", LogType.Error), log);
        Assert.Equal(0, device.Requests);
    }
}
