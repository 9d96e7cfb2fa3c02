using System.Collections;
using System.Numerics;
using System.Text.Json;
using Com.Quillmoor.Convene.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The player's social-network account: starts the network's SDK, logs in with read permissions,
/// links and unlinks the game account on the server, lists the player's friends and loads profile
/// pictures (over HTTP) as sprites, cached by user id ("me": the player's own). Each failed login,
/// friends query or picture is one log line naming the operation, and its callback is not called.
/// Lives on an object of "Initial". Game thread only.
/// </summary>
public sealed class FacebookManager : Behaviour
{
    public static readonly string[] ReadPermissions = ["public_profile", "user_friends"];

    /// <summary>The side of the picture asked for, and the least side taken.</summary>
    public const int PictureSide = 128;
    public const int MinPictureSide = 127;

    public static readonly TimeSpan PictureTimeout = TimeSpan.FromSeconds(20);

    public static FacebookManager? instance;

    /// <summary>The user id the SDK's token was for, or null after a logout.</summary>
    public string? accessToken;

    public readonly Dictionary<string, Sprite> avatarTextures = new(StringComparer.Ordinal);

    /// <summary>The SDK (the device's social network unless set).</summary>
    public ISocialNetwork network = SocialNetwork.Current;

    /// <summary>Where pictures are fetched through.</summary>
    public HttpService http = HttpService.Shared;

    public static FacebookManager? Get() => instance;

    public string appId => ServiceSettings.Get(ServiceSettings.SOCIAL_APP_ID);

    public bool IsLoggedIn => network.IsLoggedIn;

    public string UserId => accessToken ?? "";

    protected override void Awake()
    {
        instance = this;
        Init();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void Init()
    {
        if (network.IsInitialized) OnInitialized();
        else network.Init(appId, OnInitialized);
    }

    private void OnInitialized()
    {
        if (!network.IsInitialized)
        {
            Log.Info("Facebook initialization error");
            return;
        }
        accessToken = network.AccessTokenUserId;
        network.ActivateApp();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) return;
        if (network.IsInitialized) network.ActivateApp();
        else Init();
    }

    /// <summary>Links the game account to the network's user, logging in first when needed; onOK once the server answered.</summary>
    public void ConnectWithFacebook(Action? onOK = null)
    {
        if (IsLoggedIn)
        {
            SendLink(onOK);
            return;
        }
        network.LogIn(ReadPermissions, result =>
        {
            if (!Passes("Login", result.Error) || !network.IsLoggedIn) return;
            accessToken = result.UserId;
            SendLink(onOK);
        });
    }

    private void SendLink(Action? onOK) =>
        ConnectionHandler.Get().SendRequest<ConnectWithFacebookResponse>(new ConnectWithFacebookRequest { FacebookUserId = UserId },
            _ => onOK?.Invoke());

    /// <summary>The player's unlink: out of the SDK, the server told to drop the link, and the token and own picture forgotten.</summary>
    public void DisconnectFromFacebook(string fbID, Action? onOk = null)
    {
        if (IsLoggedIn) network.LogOut();
        ConnectionHandler.Get().SendNotification(new DisconnectFromFacebookRequest { FacebookUserId = fbID ?? "" });
        onOk?.Invoke();
        Forget();
    }

    /// <summary>Out of the SDK only (the server is not told); nothing when not logged in.</summary>
    public void LogOut()
    {
        if (!IsLoggedIn) return;
        network.LogOut();
        Forget();
    }

    private void Forget()
    {
        accessToken = null;
        avatarTextures.Remove("me");
    }

    /// <summary>The ids of the player's friends on the network, in the network's order.</summary>
    public void GetFriends(Action<List<string>> callback)
    {
        network.GraphGet("/me/friends", result =>
        {
            if (!Passes("GetFriends", result.Error)) return;
            List<string>? ids = FriendIds(result.Json);
            if (ids is null) Log.Warning("GetFriends error: the answer has no list of friends");
            else callback(ids);
        });
    }

    /// <summary>The "id" of each entry under "data", or null when the answer has no such list.</summary>
    public static List<string>? FriendIds(string? json)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(json ?? "");
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("data", out JsonElement data)
                || data.ValueKind != JsonValueKind.Array) return null;
            var ids = new List<string>();
            foreach (JsonElement entry in data.EnumerateArray())
                if (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("id", out JsonElement id) && id.ValueKind == JsonValueKind.String)
                    ids.Add(id.GetString()!);
            return ids;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// The user's square picture: at once from the cache, else fetched; a picture smaller than
    /// <see cref="MinPictureSide"/> either way, a failed fetch or a damaged image end without a callback.
    /// </summary>
    public void GetAvatar(string userId, Action<string, Sprite> callback)
    {
        if (avatarTextures.TryGetValue(userId ?? "", out Sprite? cached))
        {
            callback(userId!, cached);
            return;
        }
        if (string.IsNullOrEmpty(userId)) return;
        if (network.PictureAddress(userId, PictureSide) is not { } address)
        {
            Log.Info("GetAvatar error: the network serves no pictures");
            return;
        }
        StartRoutine(FetchAvatar(userId, address, callback));
    }

    private IEnumerator FetchAvatar(string userId, string address, Action<string, Sprite> callback)
    {
        HttpExchange exchange = http.Get(address, PictureTimeout);
        try
        {
            while (!exchange.IsDone) yield return null;
        }
        finally
        {
            if (!exchange.IsDone) exchange.Cancel();
        }
        if (!exchange.Succeeded)
        {
            Passes("GetAvatar", exchange.ErrorKind == HttpErrorKind.HttpStatus ? $"the server answered {exchange.StatusCode}" : exchange.Error ?? exchange.ErrorKind.ToString());
            yield break;
        }
        Texture2D texture;
        try
        {
            texture = Png.Decode(exchange.Bytes, "avatar " + userId);
        }
        catch (FormatException e)
        {
            Passes("GetAvatar", e.Message);
            yield break;
        }
        if (texture.Width < MinPictureSide || texture.Height < MinPictureSide) yield break;
        Sprite sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
        avatarTextures[userId] = sprite;
        callback(userId, sprite);
    }

    public void GetMyAvatar(Action<string, Sprite> callback)
    {
        if (IsLoggedIn) GetAvatar("me", callback);
    }

    /// <summary>Puts the player's own picture into image, if the image is still there when it comes.</summary>
    public void SetMyAvatar(Image image)
    {
        if (!IsLoggedIn) return;
        GetAvatar("me", (_, sprite) =>
        {
            if (IsPresent(image)) image.Sprite = sprite;
        });
    }

    /// <summary>The result check of login, friends and pictures: an error is one line naming the operation.</summary>
    private static bool Passes(string operation, string? error)
    {
        if (string.IsNullOrEmpty(error)) return true;
        Log.Info(operation + " error: " + error);
        return false;
    }
}
