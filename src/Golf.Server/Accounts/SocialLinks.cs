using System.Security.Cryptography;
using System.Text;
using Com.Quillmoor.Convene.Messages;
using Microsoft.Data.Sqlite;

namespace Golf.Server;

/// <summary>
/// The links of outside identities to game accounts, in SQLite (social.db beside the accounts): a
/// social-network user id and a game-services id each belong to at most one account. A client's
/// link is taken only when no other account holds the id; its unlink removes only its own link. A
/// game-services identity is reported (<see cref="LinkedAccountInfoResponse"/>) only after the
/// sign-in's proof was verified, with a signature this server makes for that identity and the
/// caller's account; <see cref="AccountLinkRequest"/> must bring that signature and the caller's
/// own auth id. Safe from the sessions' threads (one connection, under a lock).
/// </summary>
public sealed class SocialLinks : IDisposable
{
    public const string FileName = "social.db";

    /// <summary>Longest outside id taken.</summary>
    public const int MaxIdLength = 128;

    private readonly SqliteConnection connection;
    private readonly object gate = new();
    private readonly byte[] signingKey = RandomNumberGenerator.GetBytes(32);
    private readonly AccountStore accounts;
    private readonly Func<ServerSession, Account?> playerOf;
    private readonly Func<Account, PlayerMessage> recordOf;
    private readonly Func<string, string, bool> verifyGameServices;
    private readonly Action<string> log;

    /// <param name="verifyGameServices">Whether a game-services sign-in's (auth code, player id) is genuine; no verifier refuses every one.</param>
    private SocialLinks(string connectionString, AccountStore accounts, Func<ServerSession, Account?> playerOf,
        Func<Account, PlayerMessage> recordOf, Func<string, string, bool>? verifyGameServices, Action<string> log)
    {
        this.accounts = accounts;
        this.playerOf = playerOf;
        this.recordOf = recordOf;
        this.verifyGameServices = verifyGameServices ?? ((_, _) => false);
        this.log = log;
        connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            using SqliteCommand create = connection.CreateCommand();
            create.CommandText = """
                CREATE TABLE IF NOT EXISTS social_links (social_id TEXT PRIMARY KEY, player_id INTEGER NOT NULL UNIQUE);
                CREATE TABLE IF NOT EXISTS game_service_links (social_id TEXT PRIMARY KEY, player_id INTEGER NOT NULL UNIQUE);
                """;
            create.ExecuteNonQuery();
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public static SocialLinks Open(string folder, AccountStore accounts, Func<ServerSession, Account?> playerOf,
        Func<Account, PlayerMessage> recordOf, Func<string, string, bool>? verifyGameServices, Action<string> log) =>
        new(SqliteFile.In(folder, FileName), accounts, playerOf, recordOf, verifyGameServices, log);

    public static SocialLinks InMemory(AccountStore accounts, Func<ServerSession, Account?> playerOf,
        Func<Account, PlayerMessage> recordOf, Func<string, string, bool>? verifyGameServices, Action<string> log) =>
        new("Data Source=:memory:", accounts, playerOf, recordOf, verifyGameServices, log);

    public MessageDispatcher AddTo(MessageDispatcher dispatcher) => dispatcher
        .OnRequest<ConnectWithFacebookRequest>((session, _, request) => Connect(session, request.FacebookUserId))
        .OnNotification<DisconnectFromFacebookRequest>((session, request) => Disconnect(session, request.FacebookUserId))
        .OnNotification<GpgLinkedAccountInfoRequest>((session, request) => ReportGameServices(session, request))
        .OnRequest<AccountLinkRequest>((session, _, request) => LinkGameServices(session, request));

    /// <summary>The social-network user id linked to the player, or null.</summary>
    public string? SocialIdOf(long playerId) => Owned("social_links", playerId);

    /// <summary>The game-services id linked to the player, or null.</summary>
    public string? GameServicesIdOf(long playerId) => Owned("game_service_links", playerId);

    /// <exception cref="InvalidOperationException">No login, a bad id, or the id belongs to another account; nothing changes.</exception>
    private ConnectWithFacebookResponse Connect(ServerSession session, string socialId)
    {
        Account account = Required(session, "ConnectWithFacebookRequest");
        CheckId(socialId);
        lock (gate)
        {
            long? owner = Owner("social_links", socialId);
            if (owner is { } other && other != account.Id)
                throw new InvalidOperationException("that social account is linked to another player");
            Link("social_links", socialId, account.Id);
        }
        log($"session {session.Short}: player {account.Id} linked a social account");
        MessageDispatcher.PushSnapshot(session, () => recordOf(account));
        return new ConnectWithFacebookResponse();
    }

    private void Disconnect(ServerSession session, string socialId)
    {
        if (playerOf(session) is not { } account) return;
        int removed;
        lock (gate) removed = Run("DELETE FROM social_links WHERE social_id = $s AND player_id = $p", socialId ?? "", account.Id);
        if (removed == 0)
        {
            log($"session {session.Short}: unlink of a social account player {account.Id} does not hold ignored");
            return;
        }
        log($"session {session.Short}: player {account.Id} unlinked its social account");
        MessageDispatcher.PushSnapshot(session, () => recordOf(account));
    }

    /// <summary>
    /// A verified game-services sign-in: an identity of no account is reported with an empty auth id
    /// (the client links it); one of another account with a further auth id of that account, made for
    /// this report (the client may switch to it; the account's own devices keep theirs); one already
    /// the caller's is not reported.
    /// </summary>
    private void ReportGameServices(ServerSession session, GpgLinkedAccountInfoRequest request)
    {
        if (playerOf(session) is not { } account) return;
        if (string.IsNullOrEmpty(request.GpgsId) || request.GpgsId.Length > MaxIdLength || !verifyGameServices(request.AuthCode ?? "", request.GpgsId))
        {
            log($"session {session.Short}: game-services sign-in of player {account.Id} not verified; nothing reported");
            return;
        }
        long? owner;
        lock (gate) owner = Owner("game_service_links", request.GpgsId);
        if (owner == account.Id) return;
        var report = new LinkedAccountInfoResponse { SocialId = request.GpgsId, Signature = Sign(request.GpgsId, account.Id) };
        if (owner is { } other && accounts.FindById(other) is { } holder && accounts.AddKey(other) is { } authId)
        {
            report.AuthId = authId;
            report.PlayerName = holder.Name;
        }
        MessageDispatcher.Push(session, report);
    }

    /// <exception cref="InvalidOperationException">The auth id is not the caller's, or the signature is not this server's for the identity and the caller.</exception>
    private AccountLinkResponse LinkGameServices(ServerSession session, AccountLinkRequest request)
    {
        Account account = Required(session, "AccountLinkRequest");
        CheckId(request.SocialId);
        if (accounts.Find(request.AuthId)?.Id != account.Id)
            throw new InvalidOperationException("the auth id is not the caller's own");
        byte[] expected = Encoding.ASCII.GetBytes(Sign(request.SocialId, account.Id));
        if (!CryptographicOperations.FixedTimeEquals(expected, Encoding.ASCII.GetBytes(request.Signature ?? "")))
            throw new InvalidOperationException("the signature was not issued by this server for that identity and account");
        lock (gate) Link("game_service_links", request.SocialId, account.Id);
        log($"session {session.Short}: player {account.Id} linked a game-services account");
        return new AccountLinkResponse();
    }

    private string Sign(string socialId, long playerId) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(signingKey, Encoding.UTF8.GetBytes(playerId + "\n" + socialId)));

    private Account Required(ServerSession session, string what) =>
        playerOf(session) ?? throw new InvalidOperationException(what + " before LoginRequest");

    private static void CheckId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxIdLength) throw new InvalidOperationException("no usable outside account id");
    }

    /// <summary>The id now belongs to the player alone: its earlier link of that kind and the id's earlier owner are dropped.</summary>
    private void Link(string table, string socialId, long playerId)
    {
        using SqliteTransaction transaction = connection.BeginTransaction();
        Run($"DELETE FROM {table} WHERE player_id = $p OR social_id = $s", socialId, playerId, transaction);
        Run($"INSERT INTO {table} (social_id, player_id) VALUES ($s, $p)", socialId, playerId, transaction);
        transaction.Commit();
    }

    private long? Owner(string table, string socialId)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = $"SELECT player_id FROM {table} WHERE social_id = $s";
        command.Parameters.AddWithValue("$s", socialId);
        return command.ExecuteScalar() is long id ? id : null;
    }

    private string? Owned(string table, long playerId)
    {
        lock (gate)
        {
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = $"SELECT social_id FROM {table} WHERE player_id = $p";
            command.Parameters.AddWithValue("$p", playerId);
            return command.ExecuteScalar() as string;
        }
    }

    private int Run(string sql, string socialId, long playerId, SqliteTransaction? transaction = null)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.Parameters.AddWithValue("$s", socialId);
        command.Parameters.AddWithValue("$p", playerId);
        return command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        lock (gate) connection.Dispose();
    }
}
