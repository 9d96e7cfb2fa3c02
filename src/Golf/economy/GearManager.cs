using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;
using GearPieceMsg = Com.Quillmoor.Plume.Golf.Messages.GearPiece;

namespace Golf;

/// <summary>
/// The client's copy of the player's clubs, which the server owns: the owned pieces (updated in place,
/// so the local deck that shares them follows), the equipped club of each type, the last opponent's
/// clubs, and the collection bonus that raises shot power, cached per type until the next gear state.
/// Upgrades and bag changes are only sent; their effect comes back as the next gear state. Game thread
/// only.
/// </summary>
public sealed class GearManager : Singleton<GearManager>
{
    public const float minPower = 1.0f;
    public const float maxPower = 60.0f;
    public const float minJumpAngle = 0.0f;
    public const float maxAccuracy = 90.0f;
    public const int maxUpgradesForLevelStartingFromOne = 10;

    /// <summary>Club type to the club id equipped for it.</summary>
    public readonly Dictionary<int, int> golfBag = new();

    /// <summary>Club type to the current opponent's club of that type.</summary>
    public readonly Dictionary<int, OpponentClubInfo> enemyBag = new();

    /// <summary>Club id to the player's piece of it.</summary>
    public readonly Dictionary<int, GearPiece> ownedPieces = new();

    /// <summary>Club type to its collection bonus in percent; null while stale (rebuilt on the next read).</summary>
    public Dictionary<int, float>? collectionBonus;

    /// <summary>Clubs first obtained from a chest since the gear screen was last hidden.</summary>
    public readonly List<int> newGears = new();

    /// <summary>One-shot callbacks run (in order) and cleared by the next gear state applied.</summary>
    public readonly List<Action<GearResponse>> callbacks = new();

    /// <summary>
    /// Raised after an upgrade's answer was applied, with a copy of the piece as it was and the piece
    /// itself as it is now: what the upgrade window animates between.
    /// </summary>
    public event Action<GearPiece, GearPiece>? Upgraded;

    /// <summary>Applies the init reply's gear state (an absent one is not applied) and listens for later ones.</summary>
    public void Init(GearResponse? gear)
    {
        if (gear is not null) OnGearResponse(gear);
        ConnectionHandler handler = ConnectionHandler.Get();
        handler.RegisterResponseCallback<GearResponse>(OnGearResponse, this);
        handler.RegisterResponseCallback<ChangeGearPresetResponse>(OnChangeGearPresetResponse, this);
        Log.Info($"{nameof(GearManager)}: initialised{(gear is null ? " (nothing sent)" : "")}");
    }

    /// <summary>
    /// Applies a gear state: the bonus goes stale, the default ball and the bag follow the message (a
    /// message without a bag leaves the bag as it is), the listed pieces take the sent values in place
    /// and the pieces not listed stay, then the waiting callbacks run once.
    /// </summary>
    public void OnGearResponse(GearResponse message)
    {
        ArgumentNullException.ThrowIfNull(message);
        collectionBonus = null;
        BallsManager.Get().defaultSelected = message.DefaultSelectedBall;
        if (message.Preset is { } preset) SetPreset(preset);
        else Log.Warning("A gear state without a bag: the bag stays as it was");
        foreach (GearPieceMsg sent in message.Pieces)
        {
            if (ownedPieces.TryGetValue(sent.ModelId, out GearPiece? owned)) owned.fromMsg(sent);
            else ownedPieces[sent.ModelId] = new GearPiece(sent);
        }
        BottomBarView.Get()?.SetGearNotification();
        if (callbacks.Count > 0)
        {
            Action<GearResponse>[] waiting = callbacks.ToArray();
            callbacks.Clear();
            foreach (Action<GearResponse> callback in waiting) callback(message);
        }
    }

    public void OnChangeGearPresetResponse(ChangeGearPresetResponse message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (message.Gear is { } gear) OnGearResponse(gear);
    }

    /// <summary>Each club the bag names becomes the equipped club of its type; types it does not name keep theirs.</summary>
    public void SetPreset(GearPreset preset)
    {
        ArgumentNullException.ThrowIfNull(preset);
        Model model = Model.Get();
        foreach (int clubId in preset.Bag) golfBag[model.GetGearModel(clubId).type] = clubId;
    }

    /// <summary>Equips the club for its type here only (the bag is sent by <see cref="ChangeGearPresetRequest"/>).</summary>
    public void SetCurrentGear(GearModel club)
    {
        ArgumentNullException.ThrowIfNull(club);
        if (SoundManager.instance is { } sound) sound.PlaySingle(sound.equipGear, false, SoundManager.ESoundTag.NONE, true);
        golfBag[club.type] = club.id;
    }

    /// <summary>
    /// Sends the bag as held here, with the default ball; onResponse runs when the answer comes, before
    /// the push handler applies it.
    /// </summary>
    public void ChangeGearPresetRequest(Action? onResponse)
    {
        var request = new ChangeGearPreset { Preset = new GearPreset(), DefaultSelectedBall = BallsManager.Get().defaultSelected };
        request.Preset.Bag.AddRange(golfBag.Values);
        ConnectionHandler.Get().SendRequest<ChangeGearPresetResponse>(request, _ => onResponse?.Invoke());
    }

    /// <summary>Asks the server to upgrade the piece (the window has checked the cards and the coins).</summary>
    public void Upgrade(GearPiece piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        ConnectionHandler.Get().SendRequest<GearUpgradeResponse>(new GearUpgradeRequest { PieceId = piece.ModelId },
            response => OnGearUpgraded(response, piece), error => Log.Warning($"The upgrade of club {piece.ModelId} was refused: {error}"));
    }

    /// <summary>Keeps a copy of the piece as it was, applies the new state (which updates the piece in place), then raises <see cref="Upgraded"/>.</summary>
    public void OnGearUpgraded(GearUpgradeResponse response, GearPiece piece)
    {
        ArgumentNullException.ThrowIfNull(response);
        ArgumentNullException.ThrowIfNull(piece);
        var before = new GearPiece(piece.ModelId, piece.Level, piece.Quantity);
        if (response.Gear is { } gear) OnGearResponse(gear);
        Upgraded?.Invoke(before, piece);
    }

    /// <summary>Asks for the gear state; the callback runs when it arrives (through the push handler).</summary>
    public void RefreshGear(Action<GearResponse> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callbacks.Add(callback);
        ConnectionHandler.Get().SendRequest<GearResponse>(new GearRequest());
    }

    /// <summary>A chest's club cards, shown before the server's gear state comes: an owned club gains them, a new one starts at level 0.</summary>
    public GearPiece AddGearFromChest(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (ownedPieces.TryGetValue(item.ModelId, out GearPiece? owned))
        {
            owned.Quantity += item.Quantity;
            return owned;
        }
        var piece = new GearPiece(item);
        ownedPieces[item.ModelId] = piece;
        return piece;
    }

    /// <summary>
    /// The new opponent's clubs by type. The table starts afresh for each opponent, so a type this
    /// opponent lacks takes the fallback rather than an earlier opponent's club.
    /// </summary>
    public void SetOpponentGearPreset(OpponentInfoResponse message)
    {
        ArgumentNullException.ThrowIfNull(message);
        enemyBag.Clear();
        Model model = Model.Get();
        foreach (OpponentClubInfo club in message.Bag)
        {
            // The server's word: a club the configuration does not know is left out, not a crash.
            if (model.gear is { } gear && gear.TryGetValue(club.ModelId, out GearModel? known)) enemyBag[known.type] = club;
            else Log.Error("The opponent's club " + club.ModelId + " is not in the configuration");
        }
    }

    /// <summary>The opponent's club of the type at its level; without one, logged, the configuration's level record 1.</summary>
    public GearUpgradeModel GetOpponentClubOfType(EGearType type)
    {
        if (enemyBag.TryGetValue((int)type, out OpponentClubInfo? club))
            return new GearPiece(club.ModelId, club.Level, 1).GetUpgradeModel();
        Log.Error("There is no club of type " + type + " in opponent bag");
        return Model.Get().gearUpgrades is { } upgrades && upgrades.TryGetValue(1, out GearUpgradeModel? fallback)
            ? fallback
            : throw new KeyNotFoundException("The configuration has no 1 in gearUpgrades");
    }

    /// <summary>The owned piece of the club the bag equips for the type; a type without one fails.</summary>
    public GearPiece GetCurrentClubOfType(int type) =>
        golfBag.TryGetValue(type, out int clubId) && ownedPieces.TryGetValue(clubId, out GearPiece? piece)
            ? piece
            : throw new KeyNotFoundException($"The bag holds no owned club of type {type}");

    public GearPiece GetCurrentClubOfType(EGearType type) => GetCurrentClubOfType((int)type);

    /// <summary>The level record of the club the bag equips for the type.</summary>
    public GearUpgradeModel GetStatsForTypeInBag(EGearType type) => GetCurrentClubOfType(type).GetUpgradeModel();

    public bool IsInBag(int clubId) => golfBag.ContainsValue(clubId);

    public static bool IsStarter(int clubId) => Model.Get().GetGearModel(clubId).rarity == (int)EGearRarity.Starter;

    /// <summary>The piece holds the cards its level asks and its club has a next level.</summary>
    public static bool IsPieceToUpgrade(GearPiece piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        GearUpgradeModel row = piece.GetUpgradeModel();
        return piece.Quantity >= row.duplicatePrice && row.GetNextLevel() is not null;
    }

    /// <summary>The owned pieces that could be upgraded now (starter clubs counted like any other).</summary>
    public int HowManyUpgradesAreAvailable()
    {
        int count = 0;
        foreach (GearPiece piece in ownedPieces.Values)
            if (IsPieceToUpgrade(piece)) count++;
        return count;
    }

    public bool AreUpgradesAvailable() => HowManyUpgradesAreAvailable() > 0;

    /// <summary>The shown level of level 0 of a club with that many levels.</summary>
    public static int UnlockAtLevel(int upgradeCount) => maxUpgradesForLevelStartingFromOne + 1 - upgradeCount;

    /// <summary>The type's collection bonus in percent, rebuilt first when stale; a type without clubs fails.</summary>
    public float GetCollectionBonus(int type)
    {
        if (collectionBonus is null) UpdateCollectionBonus();
        return collectionBonus!.TryGetValue(type, out float bonus)
            ? bonus
            : throw new KeyNotFoundException($"No club of the configuration has the type {type}");
    }

    /// <summary>
    /// Per type, the sum over the owned clubs of that type of the bonuses of each of their levels from
    /// 0 up to the current one; 0 for a type of the configuration with none owned.
    /// </summary>
    public void UpdateCollectionBonus()
    {
        Model model = Model.Get();
        var table = new Dictionary<int, float>();
        foreach (GearModel club in model.GetClubs()) table[club.type] = 0f;
        if (model.gearUpgrades is { } upgrades)
            foreach (GearPiece piece in ownedPieces.Values)
            {
                int type = piece.GetModel().type;
                foreach (GearUpgradeModel row in upgrades.Values)
                    if (row.gearId == piece.ModelId && row.level <= piece.Level)
                        table[type] += model.GetCollectionBonus(row);
            }
        collectionBonus = table;
    }

    public override void Dispose()
    {
        if (ConnectionHandler.instance is { } handler) handler.UnregisterAllCallbacks(this);
        base.Dispose();
    }
}
