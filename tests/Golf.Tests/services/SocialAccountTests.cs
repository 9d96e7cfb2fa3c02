/*
 * Tests two managers apart from the game: SocialManager, which compares the AuthId of an identity
 * report with the stored one, and FacebookManager, which gets pictures, friends and logins from a
 * scripted network. Picture requests pass a counting handler on their way to the network's own, so
 * a test can tell a cached answer from a fetched one. Manager() has to wire in the network and the
 * HTTP service before the component wakes. Much of the outcome is read from captured log lines, so
 * their wording is part of what is tested.
 */
using System.Collections.Concurrent;
using Com.Quillmoor.Convene.Messages;
using Golf.Platform;
using Golf.TestSupport;

namespace Golf.Tests;

/// <summary>
/// The social managers on their own: identity reports that link at once, stop or conflict; the
/// network's pictures (cached, size-checked, fetched over HTTP from the scripted network); friends;
/// a logout that was not logged in.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class SocialAccountTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("golf-social-").FullName;
    private readonly HeadlessHost host = new();
    private readonly ConcurrentQueue<string> log = new();
    private readonly ScriptedSocialNetwork network = new();
    /// <summary>
    /// Wraps the scripted picture handler and has to exist before the HTTP service that is built on
    /// it.
    /// </summary>
    private readonly CountingHandler pictures;
    private readonly HttpService http;

    public SocialAccountTests()
    {
        Settings.Open(Path.Combine(folder, "settings"));
        Settings.SetString(ServiceSettings.SOCIAL_APP_ID, "app");
        Log.MessageReceived += Capture;
        pictures = new CountingHandler(network.PictureHandler());
        http = new HttpService(handler: pictures);
        // bo's picture sits exactly on the limit at 127 by 127. The one of small is 126 by 200, so
        // a single short side is enough to have it refused.
        network.Add(new ScriptedSocialNetwork.ScriptedUser("ada", ["bo", "cy"]))
            .Add(new ScriptedSocialNetwork.ScriptedUser("bo", [], 127, 127))
            .Add(new ScriptedSocialNetwork.ScriptedUser("small", [], 126, 200));
    }

    public void Dispose()
    {
        Log.MessageReceived -= Capture;
        // SocialManager.Get() hands out a shared instance, which would otherwise take its last
        // report into the next test.
        AllSingletons.DisposeAll();
        host.Dispose();
        http.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private void Capture(string message, string stack, LogType type) => log.Enqueue(message);

    private FacebookManager Manager()
    {
        // The object is inactive while the two services are assigned, so the manager wakes with
        // both. A user logged in on the network before this call is therefore known to the manager
        // as soon as it returns.
        var obj = new SceneObject("Social");
        obj.SetActive(false);
        FacebookManager manager = obj.AddComponent<FacebookManager>();
        manager.network = network;
        manager.http = http;
        obj.SetActive(true);
        return manager;
    }

    [Fact]
    public void Identity_reports_link_an_unowned_identity_at_once_stop_on_our_own_and_hand_another_accounts_to_the_conflict()
    {
        Settings.SetString(Constants.AUTH_ID, "mine");
        var conflicts = new List<(string Name, bool Silent)>();
        SocialManager social = SocialManager.Get();
        // Conflicts are only recorded here. The silent flag that arrives with them is the one
        // given to AuthenticateSocial, true in this test.
        social.Init((report, silent) => conflicts.Add((report.PlayerName, silent)));
        social.AuthenticateSocial(silent: true, signOut: false);

        // The first report carries no AuthId, so nobody owns g1 and it is linked. Of the later
        // ones, mine equals the stored id and stops, while theirs differs and goes to the conflict
        // callback. Only the first report links, so each connect line is logged once.
        social.OnLinkedAccountInfo(new LinkedAccountInfoResponse { SocialId = "g1", Signature = "s" });
        social.OnLinkedAccountInfo(new LinkedAccountInfoResponse { SocialId = "g1", Signature = "s" }); // the same again: ignored
        social.OnLinkedAccountInfo(new LinkedAccountInfoResponse { SocialId = "g1", AuthId = "mine" });
        social.OnLinkedAccountInfo(new LinkedAccountInfoResponse { SocialId = "g1", AuthId = "theirs", PlayerName = "Bo" });
        social.OnLinkedAccountInfo(new LinkedAccountInfoResponse { AuthId = "other" }); // no identity: kept, nothing else

        Assert.Equal(1, log.Count(line => line == "### DoConnectSocial"));
        Assert.Equal(1, log.Count(line => line == "### Connect social!"));
        Assert.Equal([("Bo", true)], conflicts);
        Assert.Contains("### AuthenticateSocial(silent:True, signOut:False)", log);
        Assert.Equal("other", social.lastAccountInfoResponse!.AuthId);
        Assert.False(social.Authenticated);
    }

    [Fact]
    public void A_cached_picture_answers_at_once_without_a_fetch_and_a_picture_under_127_pixels_a_side_is_refused()
    {
        FacebookManager manager = Manager();
        var got = new List<(string Id, Sprite Sprite)>();

        // Four requests make three fetches, because the empty id never reaches the handler. bo is
        // delivered, small is fetched and then refused for its size, and nobody ends in a 404.
        manager.GetAvatar("bo", (id, sprite) => got.Add((id, sprite)));
        manager.GetAvatar("small", (id, sprite) => got.Add((id, sprite)));
        manager.GetAvatar("nobody", (id, sprite) => got.Add((id, sprite)));
        manager.GetAvatar("", (id, sprite) => got.Add((id, sprite)));
        // Frames are stepped inside the condition so that work waiting for a frame can go on while
        // the fetches run. The request count alone would not do, as it rises before the reply is
        // in.
        Eventually.True(() =>
        {
            host.Step();
            return pictures.Count == 3 && http.PendingCount == 0 && log.Any(line => line.StartsWith("GetAvatar error", StringComparison.Ordinal));
        }, "the three fetches ended");
        // A few more frames let a late callback come out before the answers are counted.
        host.StepFrames(3);

        // A refused or failed picture brings no callback, so a caller that waits for one gets no
        // word of the failure except in the log.
        var (first, sprite) = Assert.Single(got);
        Assert.Equal("bo", first);
        Assert.Equal((127f, 127f), (sprite.rect.Width, sprite.rect.Height));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.pivot);
        Assert.Contains(log, line => line.StartsWith("GetAvatar error: the server answered 404", StringComparison.Ordinal));

        manager.GetAvatar("bo", (id, again) => got.Add((id, again)));
        Assert.Equal(2, got.Count); // synchronously
        Assert.Same(sprite, got[1].Sprite);
        Assert.Equal(3, pictures.Count);
    }

    [Fact]
    public void Friends_come_in_the_networks_order_and_a_logout_while_logged_out_keeps_the_own_picture()
    {
        network.StartLoggedIn("ada");
        FacebookManager manager = Manager();
        Assert.Equal("ada", manager.UserId);
        List<string>? friends = null;
        manager.GetFriends(ids => friends = ids);
        Assert.Equal(["bo", "cy"], friends);

        var picture = Sprite.Create(new Texture2D(1, 1), new Rect(0, 0, 1, 1), default);
        manager.avatarTextures["me"] = picture;
        // The network logs out behind the manager's back, so the manager's own LogOut meets a
        // session that is already gone and leaves picture and token as they were.
        network.LogOut();
        manager.LogOut(); // not logged in any more: nothing changes
        Assert.Same(picture, manager.avatarTextures["me"]);
        Assert.Equal("ada", manager.accessToken);

        manager.GetFriends(ids => friends = ids);
        Assert.Contains("GetFriends error: not logged in", log);
        // Valid JSON without the expected list gives null and not an empty list.
        Assert.Null(FacebookManager.FriendIds("""{"nodata":[]}"""));
    }

    [Fact]
    public void A_failed_or_cancelled_login_is_logged_and_links_nothing()
    {
        FacebookManager manager = Manager();
        bool linked = false;
        // Two failures follow each other: a login error, then a cancelled login. The error text is
        // cleared in between, or the second attempt would end like the first.
        network.LoginError = "denied";
        manager.ConnectWithFacebook(() => linked = true);
        network.LoginError = "";
        network.NextLogin = null; // the player cancels
        manager.ConnectWithFacebook(() => linked = true);

        // Both callbacks set the same flag, so false shows that neither of them ran.
        Assert.False(linked);
        Assert.Contains("Login error: denied", log);
        Assert.Equal("", manager.UserId);
    }

    /// <summary>Counts the requests that reach the inner handler.</summary>
    private sealed class CountingHandler(HttpMessageHandler inner) : DelegatingHandler(inner)
    {
        private int count;

        public int Count => Volatile.Read(ref count);

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Requests may come in on several threads at once, hence the atomic increment and the
            // volatile read. Counting happens before the inner handler runs, so a request that
            // ends in a 404 counts as well.
            Interlocked.Increment(ref count);
            return base.SendAsync(request, cancellationToken);
        }
    }
}
