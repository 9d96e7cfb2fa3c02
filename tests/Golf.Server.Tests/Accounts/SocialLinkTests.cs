/*
 * Checks the server's rules for linking outside identities with two logged-in players, Ada and Bo,
 * each on a raw connection. Replies are read in the order they arrive, and a message that must go
 * unanswered is followed by a wait for silence. The state behind the replies is then read from
 * server.Social and server.Accounts, since a refusal on the wire does not by itself show that
 * nothing was stored.
 */
using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;
using Golf.TestSupport;

namespace Golf.Server.Tests;

/// <summary>
/// The local server's links of outside identities, for two players on plain session clients: a
/// social id belongs to one account and only its holder unlinks it; a game-services identity is
/// reported only after a verified sign-in, and linked only with this server's signature for that
/// identity and the caller's own auth id.
/// </summary>
public sealed class SocialLinkTests : IAsyncLifetime
{
    /// <summary>
    /// How long a connection must stay silent to count as unanswered. A longer time makes the
    /// silence checks stricter, but also slows the tests.
    /// </summary>
    private static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(300);
    private readonly ManualTimers timers = new();
    private LocalServer server = null!;
    private RawPlayer ada = null!;
    private RawPlayer bo = null!;

    public Task InitializeAsync()
    {
        // The verifier accepts just the code "genuine" and ignores its second argument, so a test
        // chooses a verified or a refused sign-in by the AuthCode it sends.
        server = LocalServer.Start(new LocalServer.Settings
        {
            Configuration = new ConfigurationService(ContentFolder.ReadAllText(ConfigurationService.DefaultResource)),
            Log = _ => { },
            GameServicesVerifier = (authCode, _) => authCode == "genuine",
        });
        ada = new RawPlayer(server.Port, timers).LogIn("Ada");
        bo = new RawPlayer(server.Port, timers).LogIn("Bo");
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        ada.Dispose();
        bo.Dispose();
        await server.DisposeAsync();
    }

    [Fact]
    public void A_social_id_links_to_the_first_account_only_and_only_that_account_unlinks_it()
    {
        ada.Send(new ConnectWithFacebookRequest { FacebookUserId = "fb-1" }, requestNo: 1);
        // The updated player record is expected before the response to the request, so these two
        // reads cannot be swapped.
        Assert.Equal("fb-1", ada.Receive<PlayerMessage>().FacebookUserId);
        ada.Receive<ConnectWithFacebookResponse>();

        // The same id from a second account is refused with an error, and the first link stays as
        // it was.
        bo.Send(new ConnectWithFacebookRequest { FacebookUserId = "fb-1" }, requestNo: 1);
        Assert.Contains("ConnectWithFacebookRequest failed", bo.Receive<ServerErrorResponse>().Error);
        // Sent without a request number and refused without a word, so only the silence and the
        // server's records can show that Ada's link survived.
        bo.Send(new DisconnectFromFacebookRequest { FacebookUserId = "fb-1" });
        Assert.False(bo.AnythingWithin(Quiet));
        Assert.Equal("fb-1", server.Social.SocialIdOf(ada.PlayerId));
        Assert.Null(server.Social.SocialIdOf(bo.PlayerId));

        ada.Send(new DisconnectFromFacebookRequest { FacebookUserId = "fb-1" });
        Assert.Equal("", ada.Receive<PlayerMessage>().FacebookUserId);
        Assert.Null(server.Social.SocialIdOf(ada.PlayerId));
    }

    [Fact]
    public void A_game_services_identity_is_reported_only_when_verified_and_linked_only_with_the_signature_for_the_callers_own_account()
    {
        ada.Send(new GpgLinkedAccountInfoRequest { AuthCode = "forged", GpgsId = "g-1" });
        Assert.False(ada.AnythingWithin(Quiet));

        ada.Send(new GpgLinkedAccountInfoRequest { AuthCode = "genuine", GpgsId = "g-1" });
        LinkedAccountInfoResponse report = ada.Receive<LinkedAccountInfoResponse>();
        // Nobody holds "g-1" yet, so the report has no auth id and no name; the signature is what
        // Ada needs for the link request.
        Assert.Equal(("g-1", "", ""), (report.SocialId, report.AuthId, report.PlayerName));

        // Three refusals follow, each with one thing wrong: an altered signature, then Bo's auth
        // id sent by Ada, then Bo sending his own auth id with the signature issued to Ada.
        ada.Send(new AccountLinkRequest { SocialId = "g-1", Signature = report.Signature + "0", AuthId = ada.AuthId }, requestNo: 1);
        ada.Receive<ServerErrorResponse>();
        ada.Send(new AccountLinkRequest { SocialId = "g-1", Signature = report.Signature, AuthId = bo.AuthId }, requestNo: 2);
        ada.Receive<ServerErrorResponse>();
        bo.Send(new AccountLinkRequest { SocialId = "g-1", Signature = report.Signature, AuthId = bo.AuthId }, requestNo: 1);
        bo.Receive<ServerErrorResponse>(); // the signature was made for Ada's account
        Assert.Null(server.Social.GameServicesIdOf(ada.PlayerId));

        // The same signature still works after the refused attempts, so a failed try does not use
        // it up.
        ada.Send(new AccountLinkRequest { SocialId = "g-1", Signature = report.Signature, AuthId = ada.AuthId }, requestNo: 3);
        ada.Receive<AccountLinkResponse>();
        Assert.Equal("g-1", server.Social.GameServicesIdOf(ada.PlayerId));

        ada.Send(new GpgLinkedAccountInfoRequest { AuthCode = "genuine", GpgsId = "g-1" });
        Assert.False(ada.AnythingWithin(Quiet)); // already Ada's: nothing to report

        // Bo signs in with an identity that is already Ada's. Unlike the first report, this one
        // names the holder and carries an auth id that leads to her account but differs from the
        // one her device uses.
        bo.Send(new GpgLinkedAccountInfoRequest { AuthCode = "genuine", GpgsId = "g-1" });
        LinkedAccountInfoResponse conflict = bo.Receive<LinkedAccountInfoResponse>();
        Assert.Equal("Ada", conflict.PlayerName);
        Assert.NotEqual(ada.AuthId, conflict.AuthId);
        Assert.Equal(ada.PlayerId, server.Accounts.Find(conflict.AuthId)!.Id); // a key to Ada's account for the switch
        Assert.Equal(ada.PlayerId, server.Accounts.Find(ada.AuthId)!.Id); // and Ada's own device keeps its own
    }
}
