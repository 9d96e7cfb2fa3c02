using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Protocol;

namespace Golf.Server;

/// <summary>
/// Answers a logged-in client's <see cref="InitRequest"/> with <see cref="InitResponse"/>: the
/// server's table of message codes and names (from the generated schemas, which the client checks
/// against its own), and <c>updateNeeded</c> when the client's version is below the minimum this
/// server accepts. The player's arena, ball, tutorial and economy blocks come from the player's records;
/// <c>rejoinMatch</c> only when the player has a match to rejoin and no update is forced.
/// </summary>
public sealed class InitService
{
    private readonly LoginService logins;
    private readonly int minimumVersion;
    private readonly PlayerService? players;
    private readonly StatsRecord? stats;
    private readonly Action<Account, InitResponse>[] fills;
    private readonly (int[] Codes, string[] Names) table = CodeTable();

    /// <param name="minimumVersion">The lowest client version served without a forced update.</param>
    /// <param name="players">Fills the arena, ball and tutorial blocks; null leaves them empty.</param>
    /// <param name="stats">Says whether the player's tutorial reports are complete; null: never.</param>
    /// <param name="fills">Fill the economy's other blocks, in order.</param>
    public InitService(LoginService logins, int minimumVersion, PlayerService? players = null, StatsRecord? stats = null,
        params Action<Account, InitResponse>[] fills)
    {
        this.fills = fills;
        this.players = players;
        this.stats = stats;
        this.logins = logins;
        this.minimumVersion = minimumVersion;
    }

    /// <summary>The record of the player's interrupted match for its new session, or null; unset: none.</summary>
    public Func<ServerSession, Account, RejoinMatch?>? Rejoin { get; set; }

    public MessageDispatcher AddTo(MessageDispatcher dispatcher) =>
        dispatcher.OnRequest<InitRequest>((session, _, request) => Init(session, request));

    /// <exception cref="InvalidOperationException">The session has not logged in (answered with an error).</exception>
    public InitResponse Init(ServerSession session, InitRequest request)
    {
        if (logins.PlayerOf(session) is not { } account)
            throw new InvalidOperationException("InitRequest before LoginRequest");
        var response = new InitResponse { UpdateNeeded = request.Version < minimumVersion };
        players?.Fill(account, response);
        response.LastTallyholdTutorialStepSent = stats?.LastTutorialStepSent(account.Id) ?? false;
        foreach (Action<Account, InitResponse> fill in fills) fill(account, response);
        // A client that must update first cannot play the match: its seat stays away.
        if (!response.UpdateNeeded && Rejoin?.Invoke(session, account) is { } rejoin) response.RejoinMatch = rejoin;
        response.MessageCodes.AddRange(table.Codes);
        response.MessageTypes.AddRange(table.Names);
        return response;
    }

    /// <summary>Every message code of both schemas with its message's short name, by code.</summary>
    private static (int[] Codes, string[] Names) CodeTable()
    {
        MessageCodeMap.Init(GolfMessagesReflection.Descriptor);
        var pairs = MessageCodeMap.codeMap.Pairs.OrderBy(pair => pair.Value).ToArray();
        return (pairs.Select(pair => pair.Value).ToArray(), pairs.Select(pair => pair.Key.Name).ToArray());
    }
}
