/*
 * Accepts session, login, screen, event and timing reports through empty virtual methods, so
 * arguments go unchecked, no state is kept and no call order matters.
 */
using Golf.Platform;

namespace Golf;

/// <summary>An analytics facade whose operations do nothing; a service-backed one would override them.</summary>
public class Analytics : Behaviour
{
    public virtual void StartSession() { }

    public virtual void StopSession() { }

    /// <summary>
    /// AppsFlyerAnalytics has a Login with this signature but derives from Behaviour, so a call
    /// made here does not reach it.
    /// </summary>
    public virtual void Login(string playerId, bool registration) { }

    public virtual void LogScreen(string title) { }

    public virtual void LogEvent(string eventCategory, string eventAction, string eventLabel, long value) { }

    public virtual void LogException(string exceptionDescription, bool isFatal) { }

    public virtual void LogTiming(string timingCategory, long timingInterval, string timingName, string timingLabel) { }

    public virtual void LogSocial(string socialNetwork, string socialAction, string socialTarget) { }

    public virtual void Dispose() { }
}
