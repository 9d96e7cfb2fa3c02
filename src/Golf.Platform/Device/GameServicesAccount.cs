namespace Golf.Platform;

/// <summary>A game-services account (the platform's player sign-in); the desktop has none.</summary>
public interface IGameServicesAccount
{
    bool IsSignedIn { get; }

    /// <summary>Tries a sign-in; <paramref name="done"/> gets the authorization code and player id, or null on failure.</summary>
    void SignIn(bool silent, Action<(string AuthCode, string PlayerId)?> done);
}

/// <summary>The device's game-services account; the default one has no sign-in and journals each attempt.</summary>
public static class GameServicesAccount
{
    public static IGameServicesAccount Current { get; private set; } = new AbsentGameServices();

    public static void Use(IGameServicesAccount account) => Current = account ?? throw new ArgumentNullException(nameof(account));
}

/// <summary>No game services: every sign-in fails, and the attempt is written to the journal "game-services".</summary>
public sealed class AbsentGameServices : IGameServicesAccount
{
    public ServiceJournal Journal { get; } = new("game-services");

    public bool IsSignedIn => false;

    public void SignIn(bool silent, Action<(string AuthCode, string PlayerId)?> done)
    {
        Journal.Write($"sign-in attempt (silent: {silent}): no game services on this platform");
        done(null);
    }
}
