using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using GearPieceMsg = Com.Quillmoor.Plume.Golf.Messages.GearPiece;

namespace Golf.Server;

/// <summary>
/// The server's side of the players' clubs: the owned pieces, the bag per club type and its default
/// ball, in the init reply and in answers to <see cref="GearRequest"/> (always with the bag); the
/// upgrade, charged in cards and coins together, and the bag change, each checked against the
/// player's own records before anything changes. A refused request is answered with an error saying
/// why. A new player starts with the starter club of every type and the first unlimited ball. Safe to
/// use from the sessions' handler threads.
/// </summary>
public sealed class GearService
{
    private readonly PlayerStore store;
    private readonly Model model;
    private readonly PlayerService players;
    private readonly Func<ServerSession, Account?> playerOf;
    private readonly Action<string> log;
    private readonly (int ClubId, int Type)[] starters;
    private readonly int defaultBall;

    public GearService(PlayerStore store, Model model, PlayerService players, Func<ServerSession, Account?> playerOf, Action<string> log)
    {
        this.store = store;
        this.model = model;
        this.players = players;
        this.playerOf = playerOf;
        this.log = log;
        // The first starter of each type, in type order.
        starters = model.gear!.Values.Where(club => club.rarity == (int)EGearRarity.Starter).GroupBy(club => club.type)
            .OrderBy(group => group.Key).Select(group => (group.First().id, group.Key)).ToArray();
        defaultBall = model.balls!.Values.FirstOrDefault(ball => ball.unlimited)?.id ?? 0;
    }

    public MessageDispatcher AddTo(MessageDispatcher dispatcher) => dispatcher
        .OnRequest<GearRequest>((session, _, _) => Gear(Required(session).Id))
        .OnRequest<GearUpgradeRequest>((session, number, request) => OnUpgrade(session, number, request))
        .OnRequest<ChangeGearPreset>((session, number, request) => OnChangePreset(session, number, request));

    /// <summary>Fills the init reply's gear block.</summary>
    public void Fill(Account account, InitResponse response) => response.Gear = Gear(account.Id);

    /// <summary>The player's gear state as the client applies it (the starting clubs made on first use).</summary>
    public GearResponse Gear(long id)
    {
        store.EnsureGear(id, starters, defaultBall);
        var response = new GearResponse { Preset = new GearPreset(), DefaultSelectedBall = store.DefaultBall(id) };
        foreach (PlayerStore.OwnedClub club in store.Clubs(id))
            response.Pieces.Add(new GearPieceMsg { ModelId = club.ClubId, Level = club.Level, Quantity = club.Cards });
        response.Preset.Bag.AddRange(store.Bag(id).Values);
        return response;
    }

    private GearUpgradeResponse? OnUpgrade(ServerSession session, int number, GearUpgradeRequest request)
    {
        Account account = Required(session);
        Gear(account.Id);
        PlayerStore.OwnedClub? owned = store.Clubs(account.Id).Cast<PlayerStore.OwnedClub?>().FirstOrDefault(c => c!.Value.ClubId == request.PieceId);
        string? refusal = owned is not { } club ? "the club is not owned"
            : !model.gear!.TryGetValue(club.ClubId, out GearModel? gear) ? "the club is not in the configuration"
            : gear.rarity == (int)EGearRarity.Starter ? "a starter club is not upgraded"
            : Row(club.ClubId, club.Level) is not { } row ? "the club's level is not in the configuration"
            : Row(club.ClubId, club.Level + 1) is null ? "the club is at its last level"
            : club.Cards < row.duplicatePrice ? $"{row.duplicatePrice} cards are needed, {club.Cards} held"
            : !store.UpgradeClub(account.Id, club.ClubId, club.Level, row.duplicatePrice, row.scPrice) ? $"{row.scPrice} coins are needed"
            : null;
        if (refusal is not null)
        {
            log($"session {session.Short}: player {account.Id} upgrade of club {request.PieceId} refused: {refusal}");
            MessageDispatcher.Answer(session, number, new ServerErrorResponse { Error = "upgrade refused: " + refusal });
            return null;
        }
        log($"session {session.Short}: player {account.Id} upgraded club {request.PieceId} to level {owned!.Value.Level + 1}");
        MessageDispatcher.Answer(session, number, new GearUpgradeResponse { Gear = Gear(account.Id) });
        MessageDispatcher.PushSnapshot(session, () => players.Record(account));
        return null;
    }

    private ChangeGearPresetResponse? OnChangePreset(ServerSession session, int number, ChangeGearPreset request)
    {
        Account account = Required(session);
        Gear(account.Id);
        HashSet<int> owned = store.Clubs(account.Id).Select(club => club.ClubId).ToHashSet();
        var bag = new Dictionary<int, int>();
        string? refusal = null;
        foreach (int clubId in request.Preset?.Bag ?? [])
        {
            if (!owned.Contains(clubId) || !model.gear!.TryGetValue(clubId, out GearModel? club))
                refusal ??= $"club {clubId} is not owned";
            else if (!bag.TryAdd(club.type, clubId))
                refusal ??= $"two clubs of type {club.type}";
        }
        int ball = request.DefaultSelectedBall;
        if (!model.balls!.TryGetValue(ball, out BallModel? ballModel) || (!ballModel.unlimited && store.Balls(account.Id).GetValueOrDefault(ball) <= 0))
            refusal ??= $"ball {ball} is not available";
        if (refusal is not null)
        {
            log($"session {session.Short}: player {account.Id} bag change refused: {refusal}");
            MessageDispatcher.Answer(session, number, new ServerErrorResponse { Error = "bag refused: " + refusal });
            return null;
        }
        store.SetBag(account.Id, bag, ball);
        return new ChangeGearPresetResponse { Gear = Gear(account.Id) };
    }

    /// <summary>The player's equipped clubs at their levels, as an opponent sees them.</summary>
    public IEnumerable<OpponentClubInfo> BagClubs(long id)
    {
        store.EnsureGear(id, starters, defaultBall);
        Dictionary<int, PlayerStore.OwnedClub> owned = store.Clubs(id).ToDictionary(club => club.ClubId);
        return store.Bag(id).Values.Where(owned.ContainsKey)
            .Select(club => new OpponentClubInfo { ModelId = club, Level = owned[club].Level }).ToList();
    }

    private GearUpgradeModel? Row(int clubId, int level) =>
        model.gearToUpgrades!.TryGetValue(clubId, out var levels) && levels.TryGetValue(level, out GearUpgradeModel? row) ? row : null;

    private Account Required(ServerSession session) =>
        playerOf(session) ?? throw new InvalidOperationException("a player's request before LoginRequest");
}
