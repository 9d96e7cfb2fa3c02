using System.Security.Cryptography.X509Certificates;

namespace Golf.Server;

/// <summary>
/// The local game server put together: accounts and the players' records (in the server's folder, or
/// in memory), login and initialisation, the configuration both ways, level downloads, rooms with
/// their snapshot relay and the match's records, on one listener. The server's executable and the game's desktop (its embedded server) start it the same way.
/// </summary>
public sealed class LocalServer : IAsyncDisposable
{
    private LocalServer(GameServer server, AccountStore accounts, RoomRelay relay, PlayerStore records, PlayerService players, LoginService logins,
        StatsRecord stats, ChestService chests, TurnReports reports, DuelOutcomes outcomes, DuelRewards rewards, EndedDuels duels, SocialLinks social,
        AdvertisingEndpoint advertising, RejoinRecords rejoins)
    {
        Rejoins = rejoins;
        Stats = stats;
        Chests = chests;
        Reports = reports;
        Outcomes = outcomes;
        Rewards = rewards;
        Duels = duels;
        Social = social;
        Advertising = advertising;
        Server = server;
        Accounts = accounts;
        Relay = relay;
        Records = records;
        Players = players;
        Logins = logins;
    }

    public GameServer Server { get; }

    public AccountStore Accounts { get; }

    /// <summary>The rooms and their snapshot relay.</summary>
    public RoomRelay Relay { get; }

    /// <summary>The players' wallets, balls, arenas and tutorial records.</summary>
    public PlayerStore Records { get; }

    public PlayerService Players { get; }

    public LoginService Logins { get; }

    /// <summary>The game's statistics: tutorial steps, performance samples, clubs of shots, push ids.</summary>
    public StatsRecord Stats { get; }

    /// <summary>The players' chests; a duel's end grants its chest and round here.</summary>
    public ChestService Chests { get; }

    /// <summary>The players' turn reports, star changes, buff uses and course updates.</summary>
    public TurnReports Reports { get; }

    /// <summary>The running duels' outcomes.</summary>
    public DuelOutcomes Outcomes { get; }

    /// <summary>What the players of running duels need to rejoin them.</summary>
    public RejoinRecords Rejoins { get; }

    /// <summary>What duels move in the players' records: the entry fee, the pot, trophies, the won chest, statistics.</summary>
    public DuelRewards Rewards { get; }

    /// <summary>The duels just ended (who may upload learned points).</summary>
    public EndedDuels Duels { get; }

    /// <summary>The links of social-network and game-services identities to accounts.</summary>
    public SocialLinks Social { get; }

    /// <summary>The advertising-id reports of the tracking address.</summary>
    public AdvertisingEndpoint Advertising { get; }

    public int Port => Server.Port;

    /// <summary>What a local server is started with.</summary>
    public sealed record Settings
    {
        /// <summary>The port on 127.0.0.1 (0 picks a free one).</summary>
        public int Port { get; init; }

        /// <summary>The server's own folder (its account and player databases); null keeps them in memory.</summary>
        public string? Folder { get; init; }

        public required ConfigurationService Configuration { get; init; }

        /// <summary>Serve TLS with this certificate; null serves plain TCP.</summary>
        public X509Certificate2? Certificate { get; init; }

        /// <summary>The lowest client version served without a forced update.</summary>
        public int MinimumVersion { get; init; }

        public Action<string> Log { get; init; } = Golf.Platform.Log.Info;

        /// <summary>The folder of the bot's seed records per course ("&lt;scene&gt;.cloud"); null: content/bots.</summary>
        public string? BotSeeds { get; init; }

        /// <summary>A new player's wallet; null: our starting wallet.</summary>
        public PlayerRecord? StartingWallet { get; init; }

        /// <summary>How rooms are filled and their matches started.</summary>
        public RoomOptions Rooms { get; init; } = new();

        /// <summary>The clock of the chests' and the deals' timers.</summary>
        public TimeProvider Clock { get; init; } = TimeProvider.System;

        /// <summary>Draws chest contents and deals; null: a generator of its own.</summary>
        public Random? Random { get; init; }

        /// <summary>Whether a game-services sign-in's (auth code, player id) is genuine; null: no sign-in is taken.</summary>
        public Func<string, string, bool>? GameServicesVerifier { get; init; }

        /// <summary>How long a session whose connection dropped waits for a resume; null: the transport's default.</summary>
        public TimeSpan? SessionExpiry { get; init; }

        /// <summary>The timers of session expiry and of the rooms' rejoin wait (unless the rooms name their own); null: the system's.</summary>
        public Golf.ITimerService? Timers { get; init; }
    }

    /// <summary>Our course scenes, each with the centre of its cloud cube (every course is laid out around the origin).</summary>
    public static readonly IReadOnlyDictionary<string, System.Numerics.Vector3> OurCourses =
        new[] { "Course01", "Course02", "Course03", "Course04", "Course05", "Course06" }.ToDictionary(name => name, _ => System.Numerics.Vector3.Zero);

    /// <summary>
    /// Opens the accounts and starts listening. A port in use fails with a
    /// <see cref="System.Net.Sockets.SocketException"/>, an unusable folder with an
    /// <see cref="IOException"/>, <see cref="UnauthorizedAccessException"/> or
    /// <see cref="Microsoft.Data.Sqlite.SqliteException"/>; nothing is left open then.
    /// </summary>
    public static LocalServer Start(Settings settings)
    {
        AccountStore accounts = settings.Folder is null ? AccountStore.InMemory() : AccountStore.Open(settings.Folder);
        PlayerStore? records = null;
        StatsRecord? stats = null;
        SocialLinks? social = null;
        try
        {
            records = settings.Folder is null ? PlayerStore.InMemory() : PlayerStore.Open(settings.Folder);
            GameServer? server = null;
            LoginService? logins = null;
            stats = settings.Folder is null
                ? StatsRecord.InMemory(session => logins!.PlayerOf(session), settings.Log)
                : StatsRecord.Open(settings.Folder, session => logins!.PlayerOf(session), settings.Log);
            var players = new PlayerService(records, settings.Configuration.Model, session => logins!.PlayerOf(session), settings.Log,
                settings.StartingWallet);
            logins = new LoginService(accounts, () => ConfigurationService.ModelUrl(server!.Port), settings.Log, players.Record);
            Func<ServerSession, Account?> playerOf = session => logins!.PlayerOf(session);
            Model model = settings.Configuration.Model;
            Random random = settings.Random ?? new Random();
            var gear = new GearService(records, model, players, playerOf, settings.Log);
            var chests = new ChestService(records, model, players, gear, playerOf, settings.Log, settings.Clock, random);
            var shop = new ShopService(records, model, players, gear, playerOf, settings.Log, settings.Clock, random) { ShopChest = chests.ShopChest };
            chests.ShopChestBought = (session, account) => MessageDispatcher.Push(session, shop.State(account));
            social = settings.Folder is null
                ? SocialLinks.InMemory(accounts, playerOf, players.Record, settings.GameServicesVerifier, settings.Log)
                : SocialLinks.Open(settings.Folder, accounts, playerOf, players.Record, settings.GameServicesVerifier, settings.Log);
            players.SocialIdOf = social.SocialIdOf;
            var advertising = new AdvertisingEndpoint(settings.Folder);
            RoomOptions rooms = settings.Timers is null || settings.Rooms.Timers is not null ? settings.Rooms : settings.Rooms with { Timers = settings.Timers };
            var relay = new RoomRelay(logins, players, records, settings.Configuration.Model, rooms, settings.Log, gear.BagClubs);
            var duels = new EndedDuels { AdaptMemory = model.adaptMemory };
            var cloudPoints = new CloudPointStore(OurCourses, id => settings.Configuration.Model.ballLevels?.ContainsKey(id) ?? false, duels, settings.Log);
            cloudPoints.Seed(settings.BotSeeds ?? Golf.Platform.ContentFolder.Resolve("bots"));
            var reports = new TurnReports();
            var outcomes = new DuelOutcomes(logins, duels, settings.Log);
            var rejoins = new RejoinRecords(logins, relay, outcomes, model, settings.Clock, settings.Log);
            var rewards = new DuelRewards(records, players, chests, logins, accounts, model, settings.Log);
            outcomes.Rewards = rewards;
            relay.Leaving = outcomes.Left;
            // The entry fee is taken first; the outcome and the rejoin record follow.
            relay.MatchStarted = rewards.Begin;
            relay.MatchStarted += outcomes.Begin;
            relay.MatchStarted += rejoins.Begin;
            relay.DuelRunning = id => outcomes.DuelOf(id) is not null;
            relay.Abandoned = outcomes.Abandoned;
            reports.Reported += rejoins.OnReport;
            var init = new InitService(logins, settings.MinimumVersion, players, stats, gear.Fill, chests.Fill, shop.Fill,
                (account, response) => response.WinRatio = (float)duels.WinRatio(account.Id)) { Rejoin = rejoins.For };
            // The reports come last: they are also the players' records' (ball choices).
            MessageDispatcher dispatcher = social.AddTo(new EmojiRelay(relay, playerOf, model, settings.Log).AddTo(outcomes.AddTo(reports.AddTo(rewards.AddTo(stats.AddTo(cloudPoints.AddTo(players.AddTo(relay.AddTo(
                init.AddTo(logins.AddTo(
                    settings.Configuration.AddTo(new MessageDispatcher(settings.Log)))))), session => logins!.PlayerOf(session))))), reports)));
            shop.AddTo(chests.AddTo(gear.AddTo(dispatcher)));
            var options = new GameServerOptions
            {
                Port = settings.Port,
                Certificate = settings.Certificate,
                Http = advertising.AddTo(new LevelEndpoint().AddTo(settings.Configuration.AddTo(new HttpEndpoints()))),
                Log = settings.Log,
            };
            if (settings.SessionExpiry is { } expiry) options = options with { SessionExpiry = expiry };
            if (settings.Timers is { } timers) options = options with { Timers = timers };
            server = new GameServer(options, dispatcher).Start();
            return new LocalServer(server, accounts, relay, records, players, logins, stats, chests, reports, outcomes, rewards, duels, social, advertising, rejoins);
        }
        catch
        {
            social?.Dispose();
            stats?.Dispose();
            records?.Dispose();
            accounts.Dispose();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        Relay.Dispose();
        Social.Dispose();
        Stats.Dispose();
        Records.Dispose();
        Accounts.Dispose();
    }
}
