using Golf.Platform;

namespace Golf;

/// <summary>
/// The settings keys of the outside services' app ids and keys: a deployment writes them into the
/// settings store (kept owner-only); none is built in, and each is empty until one is set.
/// </summary>
public static class ServiceSettings
{
    /// <summary>The game's application id at the social network.</summary>
    public const string SOCIAL_APP_ID = "social_app_id";

    /// <summary>The game's application id at the push service (a lower-case GUID text).</summary>
    public const string PUSH_APP_ID = "push_app_id";

    /// <summary>The attribution service's developer key.</summary>
    public const string ATTRIBUTION_DEV_KEY = "attribution_dev_key";

    /// <summary>The application's store package id, as the attribution service knows it.</summary>
    public const string ATTRIBUTION_APP_ID = "attribution_app_id";

    /// <summary>The game's key at the maker's advertising-id tracking service.</summary>
    public const string TRACKING_APP_KEY = "tracking_app_key";

    /// <summary>The tracking service's endpoint (an https address whose path is /advertising).</summary>
    public const string TRACKING_URL = "tracking_url";

    public static string Get(string key) => Settings.GetString(key);
}
