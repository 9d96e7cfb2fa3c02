namespace Golf;

/// <summary>Keys of the persistent settings store shared by the login and the consent popups.</summary>
public static class Constants
{
    /// <summary>The stored login identity.</summary>
    public const string AUTH_ID = "AuthID";
    public const string GDPR_SEEN = "GDPR_SEEN";
    public const string PRIVACY_UPDATE_SEEN = "PRIVACY_UPDATE_SEEN";
}
