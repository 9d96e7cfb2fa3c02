namespace Golf.Platform;

/// <summary>The result of a social-network login: an error text (empty on success) and the user id logged in.</summary>
public readonly record struct SocialLoginResult(string Error, string? UserId);

/// <summary>The result of a social-network query: an error text (empty on success) and the JSON text of the answer.</summary>
public readonly record struct SocialGraphResult(string Error, string? Json);

/// <summary>
/// A social network's SDK as the game uses it: initialised with the app id, a login with read
/// permissions, its queries, and the address its pictures are fetched from (over HTTP).
/// </summary>
public interface ISocialNetwork
{
    bool IsInitialized { get; }

    /// <summary>Initialises the SDK; <paramref name="done"/> is called when it finished, whether it succeeded or not.</summary>
    void Init(string appId, Action done);

    bool IsLoggedIn { get; }

    /// <summary>The logged-in user's id, or null.</summary>
    string? AccessTokenUserId { get; }

    void LogIn(IReadOnlyList<string> readPermissions, Action<SocialLoginResult> done);

    void LogOut();

    /// <summary>Reports an app activation to the network's app events.</summary>
    void ActivateApp();

    /// <summary>A query of the network's graph ("/me/friends").</summary>
    void GraphGet(string path, Action<SocialGraphResult> done);

    /// <summary>The address of a user's square picture of at least the given side, the id escaped; null when there is no picture service.</summary>
    string? PictureAddress(string userId, int side);
}

/// <summary>The device's social network; the desktop has none, so the default one is a scripted network with no users.</summary>
public static class SocialNetwork
{
    public static ISocialNetwork Current { get; private set; } = new ScriptedSocialNetwork();

    public static void Use(ISocialNetwork network) => Current = network ?? throw new ArgumentNullException(nameof(network));
}
