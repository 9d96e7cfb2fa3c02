using Golf.Platform;

namespace Golf;

/// <summary>
/// Install attribution and the login report: configures the device's attribution service (the
/// developer key and store package id are settings, empty until a deployment sets them) and owns
/// the advertising-id report on the same object. Game thread only.
/// </summary>
public sealed class AppsFlyerAnalytics : Behaviour
{
    /// <summary>The object the attribution service delivers its callbacks to.</summary>
    public SceneObject? listener;

    public AdvertisingIdTracking? advertisingIdTracking;

    /// <summary>The service (the device's unless set before the object starts).</summary>
    public IAttributionService service = AttributionService.Current;

    /// <summary>The last login reported: the player id as text and whether it was a registration.</summary>
    public (string PlayerId, bool Registration)? lastLogin;

    protected override void Awake()
    {
        listener = new SceneObject("AppsFlyerTrackerCallbacks");
        listener.Transform.SetParent(Transform, false);
        advertisingIdTracking = SceneObject.AddComponent<AdvertisingIdTracking>();
        advertisingIdTracking.appId = ServiceSettings.Get(ServiceSettings.TRACKING_APP_KEY);
        advertisingIdTracking.trackingUrl = ServiceSettings.Get(ServiceSettings.TRACKING_URL);
        advertisingIdTracking.initialized = true;
        StartSession();
    }

    public void StartSession() =>
        service.Start(ServiceSettings.Get(ServiceSettings.ATTRIBUTION_DEV_KEY), ServiceSettings.Get(ServiceSettings.ATTRIBUTION_APP_ID));

    /// <summary>The login reply arrived: the player's id to the service, a registration and the login tracked, then the advertising id reported.</summary>
    public void Login(string playerId, bool registration)
    {
        lastLogin = (playerId, registration);
        service.SetCustomerUserId(playerId);
        if (registration) service.TrackEvent("af_complete_registration");
        service.TrackEvent("af_login");
        if (advertisingIdTracking is { } tracking) tracking.trackUserId(playerId);
        else Log.Error("[AdvertisingIdTracking] called trackUserId before initialization");
    }
}
