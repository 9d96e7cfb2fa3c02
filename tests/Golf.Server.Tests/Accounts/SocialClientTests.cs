/*
 * Exercises the client's social, push, click-tracking and advertising components against a running
 * local server, then looks into the server's own records to see what arrived. PlayerRecordsClient
 * owns both the server and the logged-in player; Until waits for a condition, while Ask makes a
 * round trip that flushes whatever was sent before it. Settings, the push service and the
 * singletons are process-wide, so the class runs in a shared collection and clears up after each
 * test.
 */
using Com.Quillmoor.Convene.Messages;
using Golf.Platform;
using Golf.TestSupport;

namespace Golf.Server.Tests;

/// <summary>
/// The game's social account, push id and disabled-button clicks against the local server over
/// loopback: the real connection handler, a scripted social network, and the server's records.
/// </summary>
[Collection(StarPointsCollection.Name)]
public sealed class SocialClientTests : IAsyncLifetime
{
    private readonly PlayerRecordsClient client = new();
    private readonly ScriptedSocialNetwork network = new();
    private FacebookManager social = null!;

    public Task InitializeAsync()
    {
        Settings.SetString(ServiceSettings.SOCIAL_APP_ID, "app");
        client.StartServer();
        client.Start();
        var obj = new SceneObject("Social");
        // The object stays inactive while the component is added, so the scripted network is in
        // place by the time the manager becomes active.
        obj.SetActive(false);
        social = obj.AddComponent<FacebookManager>();
        social.network = network;
        obj.SetActive(true);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        await client.DisposeAsync();
        AllSingletons.DisposeAll();
    }

    /// <summary>
    /// Reads the server's record, not the client's copy of it; null means that no social id is
    /// linked to the player.
    /// </summary>
    private string? Linked => client.Server.Social.SocialIdOf(client.PlayerId);

    [Fact]
    public void A_link_reaches_the_wallet_and_a_device_not_logged_in_leaves_it_while_the_players_disconnect_removes_it()
    {
        network.NextLogin = "fb-1";
        bool linked = false;
        social.ConnectWithFacebook(() => linked = true);
        // The callback and the updated player record are separate messages, so both have to be
        // awaited before the state is checked.
        client.Until(() => linked && Player.Get().facebookId == "fb-1", "the link was answered and the record came");
        Assert.Equal("fb-1", Linked);
        Assert.True(Player.Get().IsFbConnected);

        network.LogOut(); // the SDK's session ended on this device
        // A disconnect sent by the manager would be handled before this round trip is answered, so
        // a link that still stands afterwards shows that none was sent.
        client.Ask();
        Assert.Equal("fb-1", Linked);
        Assert.Equal("fb-1", Player.Get().facebookId);

        network.StartLoggedIn("fb-2"); // logged in as someone else: logged out, the server not told
        social.Init();
        // Directly after Init the foreign user is still logged in; the mismatch with the linked
        // "fb-1" has led to a log-out only once the client has asked.
        Assert.Equal("fb-2", social.UserId);
        client.Ask();
        Assert.False(social.IsLoggedIn);
        Assert.Equal("fb-1", Linked);

        social.DisconnectFromFacebook("fb-1");
        // The client's record shows an unlinked account as an empty string, while the server's
        // lookup gives null for it.
        client.Until(() => Player.Get().facebookId == "", "the unlinked record came");
        Assert.Null(Linked);
    }

    [Fact]
    public void The_push_id_is_sent_only_when_the_service_has_one_and_a_second_manager_removes_itself()
    {
        try
        {
            PushService.Use(new ConfiguredPush { UserId = "push-0" }); // no app id configured: never started, no id
            var unconfigured = new SceneObject("Push").AddComponent<OneSignalManager>();
            OneSignalManager.SendId();
            // The first manager has to be gone before the next is created, or the next would count
            // as the second one and remove itself.
            EngineObject.Destroy(unconfigured.SceneObject);
            client.Host.Step();

            Settings.SetString(ServiceSettings.PUSH_APP_ID, "5eb5a37e-b458-11e3-ac11-000c2940e62c");
            var push = new ConfiguredPush { UserId = "push-1" };
            PushService.Use(push);
            new SceneObject("Push").AddComponent<OneSignalManager>();
            var second = new SceneObject("Push again").AddComponent<OneSignalManager>();
            client.Host.Step();
            // The duplicate is gone after one step, and the single start shows that it did not
            // start the service again on its way out.
            Assert.False(EngineObject.IsPresent(second));
            Assert.Equal(1, push.Starts);

            OneSignalManager.SendId();
            // The wait ends on any id at all, so a "push-0" wrongly sent by the unconfigured
            // manager would be caught by the comparison that follows.
            client.Until(() => client.Server.Stats.PushId(client.PlayerId) is not null, "the push id arrived");
            Assert.Equal("push-1", client.Server.Stats.PushId(client.PlayerId));
        }
        finally
        {
            // The push service is process-wide; this replaces the test's one even when an
            // assertion has failed.
            PushService.Use(new ConfiguredPush());
        }
    }

    [Fact]
    public void A_click_on_the_disabled_button_is_reported_once_and_on_the_enabled_one_not_at_all()
    {
        var obj = new SceneObject("Change ball");
        Button button = obj.AddComponent<Button>();
        TrackNonInteractableClicks tracker = obj.AddComponent<TrackNonInteractableClicks>();
        // Clicked while the button is still enabled, which must not count. If it did, the total
        // would reach 2 and the last assertion would fail.
        tracker.OnPointerClick(new PointerEventData(null));
        button.Interactable = false;
        tracker.OnPointerClick(new PointerEventData(null));

        client.Until(() => client.Server.Stats.InactiveChangeBallClicks(client.PlayerId) == 1, "the click arrived");
        client.Ask(); // answered after the clicks: nothing else was on its way
        Assert.Equal(1, client.Server.Stats.InactiveChangeBallClicks(client.PlayerId));
    }

    [Fact]
    public void The_advertising_report_posts_its_escaped_values_to_the_servers_tracking_address()
    {
        var tracking = new SceneObject("Tracking").AddComponent<AdvertisingIdTracking>();
        tracking.init("app&1", $"http://127.0.0.1:{client.Server.Port}/advertising");
        tracking.source = new ConfiguredAdvertisingId { Id = "ad 1", Error = "" };
        var log = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // The handler may be called from another thread, hence the concurrent queue. Being named,
        // it can be removed from the process-wide event again in the finally block.
        void Capture(string message, string stack, LogType type) => log.Enqueue(message);
        Log.MessageReceived += Capture;
        try
        {
            tracking.trackUserId("5");
            Eventually.True(() =>
            {
                // The host is stepped on each poll, because the test has no other loop to drive
                // the request forward.
                client.Host.Step();
                return log.Contains("[AdvertisingIdTracking] OK!");
            }, "the report was answered");
        }
        finally
        {
            Log.MessageReceived -= Capture;
        }
        string line = Assert.Single(client.Server.Advertising.Lines());
        // "&" becomes %26 and the space %20, so "app&1" arrives as one value instead of ending at
        // the ampersand. The start of the line is not compared.
        Assert.EndsWith(" app=app%261 player=5 advertisingId=ad%201", line);
    }
}
