using Com.Quillmoor.Convene.Messages;

namespace Golf.Server;

/// <summary>
/// Logs players in: a <see cref="LoginRequest"/> (a notification) is answered by a pushed
/// <see cref="LoginResponse"/> with the player's account, the configuration's address and whether
/// the account is new. An empty or unknown auth id makes a new account with a new auth id. A player
/// who logs in again while an older session of theirs is still alive takes over: the older session
/// alone is told with <see cref="ServerErrorResponse"/> <see cref="SessionSuperseded"/>. Safe to use
/// from the sessions' handler threads.
/// </summary>
public sealed class LoginService
{
    /// <summary>The error text the session that was taken over receives.</summary>
    public const string SessionSuperseded = "SessionSupersededException";

    private readonly AccountStore accounts;
    private readonly Func<Account, PlayerMessage>? players;
    private readonly Func<string> modelUrl;
    private readonly Action<string> log;
    private readonly Dictionary<ServerSession, Account> bySession = new();
    private readonly Dictionary<long, ServerSession> byPlayer = new();
    private readonly object gate = new();

    /// <param name="modelUrl">The configuration's address as a login reply names it (asked at each login,
    /// since the port is known only once the server listens).</param>
    /// <param name="players">Fills the login reply's record with the player's wallet; null leaves it empty.</param>
    public LoginService(AccountStore accounts, Func<string> modelUrl, Action<string> log, Func<Account, PlayerMessage>? players = null)
    {
        this.players = players;
        this.accounts = accounts;
        this.modelUrl = modelUrl;
        this.log = log;
    }

    /// <summary>The account the session logged in as, or null.</summary>
    public Account? PlayerOf(ServerSession session)
    {
        lock (gate) return bySession.GetValueOrDefault(session);
    }

    /// <summary>The live session the player last logged in on, or null.</summary>
    public ServerSession? SessionOf(long playerId)
    {
        lock (gate) return byPlayer.GetValueOrDefault(playerId);
    }

    /// <summary>Takes <see cref="LoginRequest"/> on the dispatcher and forgets a session when it ends.</summary>
    public MessageDispatcher AddTo(MessageDispatcher dispatcher)
    {
        Action<ServerSession>? previous = dispatcher.SessionEnded;
        dispatcher.SessionEnded = session =>
        {
            previous?.Invoke(session);
            Forget(session);
        };
        return dispatcher.OnNotification<LoginRequest>((session, request) => MessageDispatcher.Push(session, Login(session, request)));
    }

    /// <summary>The reply to a login on session; tells an older live session of the same player that it was taken over.</summary>
    public LoginResponse Login(ServerSession session, LoginRequest request)
    {
        Account? known = accounts.Find(request.Id);
        string authId;
        Account account;
        if (known is null)
        {
            (account, authId) = accounts.Register(request.Name);
            log($"session {session.Short}: new player {account.Id}");
        }
        else
        {
            account = accounts.Rename(known, request.Name);
            authId = request.Id; // the id it logged in with: the one the client already keeps
            log($"session {session.Short}: player {account.Id} logged in");
        }

        ServerSession? superseded = null;
        lock (gate)
        {
            if (bySession.Remove(session, out Account? before) && before.Id != account.Id && byPlayer.GetValueOrDefault(before.Id) == session)
                byPlayer.Remove(before.Id);
            if (byPlayer.TryGetValue(account.Id, out ServerSession? older) && older != session) superseded = older;
            byPlayer[account.Id] = session;
            bySession[session] = account;
        }
        if (superseded is not null)
        {
            log($"session {superseded.Short}: player {account.Id} logged in elsewhere (session {session.Short})");
            MessageDispatcher.Push(superseded, new ServerErrorResponse { Error = SessionSuperseded });
        }

        PlayerMessage player = players?.Invoke(account) ?? new PlayerMessage { Id = account.Id, Name = account.Name };
        player.AuthId = authId; // the player's own record, and the one answer that has it in the clear
        return new LoginResponse
        {
            Player = player,
            ModelUrl = modelUrl(),
            Registration = known is null,
        };
    }

    private void Forget(ServerSession session)
    {
        lock (gate)
        {
            if (!bySession.Remove(session, out Account? account)) return;
            if (byPlayer.GetValueOrDefault(account.Id) == session) byPlayer.Remove(account.Id);
        }
    }
}
