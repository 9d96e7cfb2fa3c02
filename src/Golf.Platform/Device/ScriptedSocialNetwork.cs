using System.Net;
using System.Text.Json;

namespace Golf.Platform;

/// <summary>
/// A social network of scripted users and friends in place of one on the device: init succeeds
/// when an app id is given; a login logs in as <see cref="NextLogin"/> (none: cancelled) or fails
/// with <see cref="LoginError"/>; "/me/friends" lists the logged-in user's friends; each user's
/// picture is a PNG it draws, served over HTTP by <see cref="PictureHandler"/> under
/// <see cref="PictureHost"/>. Every call is journalled ("social"). Game thread, except the handler.
/// </summary>
public sealed class ScriptedSocialNetwork : ISocialNetwork
{
    /// <summary>The address base the pictures are served under (through <see cref="PictureHandler"/>).</summary>
    public const string PictureHost = "https://social.invalid/";

    private readonly Dictionary<string, ScriptedUser> users = new(StringComparer.Ordinal);

    public ServiceJournal Journal { get; } = new("social");

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => AccessTokenUserId is not null;

    public string? AccessTokenUserId { get; private set; }

    /// <summary>Who the next login logs in as; null: the player cancels it.</summary>
    public string? NextLogin { get; set; }

    /// <summary>When not empty, the next logins fail with this error.</summary>
    public string LoginError { get; set; } = "";

    public int Activations { get; private set; }

    /// <summary>A user of the network: id, friends' ids and the side of the picture it serves.</summary>
    public sealed record ScriptedUser(string Id, IReadOnlyList<string> Friends, int PictureWidth = 128, int PictureHeight = 128);

    public ScriptedSocialNetwork Add(ScriptedUser user)
    {
        lock (users) users[user.Id] = user;
        return this;
    }

    /// <summary>Starts logged in as this user (a session the SDK kept from an earlier run).</summary>
    public void StartLoggedIn(string? userId) => AccessTokenUserId = userId;

    public void Init(string appId, Action done)
    {
        IsInitialized = !string.IsNullOrEmpty(appId);
        Journal.Write(IsInitialized ? "initialised" : "not initialised: no app id is configured");
        done();
    }

    public void LogIn(IReadOnlyList<string> readPermissions, Action<SocialLoginResult> done)
    {
        Journal.Write("login asked for " + string.Join(",", readPermissions));
        if (!IsInitialized) done(new SocialLoginResult("the SDK is not initialised", null));
        else if (LoginError.Length > 0) done(new SocialLoginResult(LoginError, null));
        else if (NextLogin is null) done(new SocialLoginResult("", null)); // cancelled: no error, no user
        else
        {
            AccessTokenUserId = NextLogin;
            done(new SocialLoginResult("", NextLogin));
        }
    }

    public void LogOut()
    {
        Journal.Write("logout");
        AccessTokenUserId = null;
    }

    public void ActivateApp()
    {
        Activations++;
        Journal.Write("app activated");
    }

    public void GraphGet(string path, Action<SocialGraphResult> done)
    {
        Journal.Write("graph GET " + path);
        if (AccessTokenUserId is not { } me) done(new SocialGraphResult("not logged in", null));
        else if (path != "/me/friends") done(new SocialGraphResult("unknown path " + path, null));
        else
        {
            IReadOnlyList<string> friends;
            lock (users) friends = users.TryGetValue(me, out ScriptedUser? user) ? user.Friends : [];
            done(new SocialGraphResult("", JsonSerializer.Serialize(new { data = friends.Select(id => new { id }).ToArray() })));
        }
    }

    public string? PictureAddress(string userId, int side)
    {
        string id = userId == "me" ? AccessTokenUserId ?? "me" : userId;
        return PictureHost + Uri.EscapeDataString(id) + "/picture?type=square&height=" + side + "&width=" + side;
    }

    /// <summary>Serves the users' pictures: GET &lt;host&gt;&lt;id&gt;/picture gives the user's PNG; an unknown user is a 404.</summary>
    public HttpMessageHandler PictureHandler() => new Pictures(this);

    /// <summary>A picture of the user: a colour from the id with a light square in the middle.</summary>
    public static byte[] DrawPicture(string id, int width, int height)
    {
        int hash = StringComparer.Ordinal.GetHashCode(id) & 0xFFFFFF;
        var ground = new Color((hash & 0xFF) / 255f, ((hash >> 8) & 0xFF) / 255f, ((hash >> 16) & 0xFF) / 255f);
        var texture = new Texture2D(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                bool middle = Math.Abs(x - width / 2) < width / 4 && Math.Abs(y - height / 2) < height / 4;
                texture.SetPixel(x, y, middle ? new Color(0.95f, 0.95f, 0.9f) : ground);
            }
        return Png.Encode(texture);
    }

    private sealed class Pictures(ScriptedSocialNetwork network) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            string[] parts = request.RequestUri!.AbsolutePath.Trim('/').Split('/');
            ScriptedUser? user = null;
            if (parts.Length == 2 && parts[1] == "picture" && request.Method == HttpMethod.Get)
                lock (network.users) network.users.TryGetValue(Uri.UnescapeDataString(parts[0]), out user);
            if (user is null) return Task.FromResult(new HttpResponseMessage(HttpStatusCode.NotFound));
            var reply = new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(DrawPicture(user.Id, user.PictureWidth, user.PictureHeight)) };
            reply.Content.Headers.ContentType = new("image/png");
            return Task.FromResult(reply);
        }
    }
}
