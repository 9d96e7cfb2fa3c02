using Golf.Platform;

namespace Golf;

/// <summary>
/// Install attribution's hooks. No attribution service runs on the desktop: each report is kept in
/// the session log, so that what would have been sent can be checked.
/// </summary>
public sealed class AppsFlyerAnalytics : Behaviour
{
    /// <summary>The last login reported: the player id as text and whether it was a registration.</summary>
    public (string PlayerId, bool Registration)? lastLogin;

    public void Login(string playerId, bool registration)
    {
        lastLogin = (playerId, registration);
        Log.Info($"attribution: login of player {playerId}{(registration ? " (registration)" : "")} (no attribution service on this platform)");
    }
}
