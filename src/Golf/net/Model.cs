using System.Buffers;
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The game configuration the server hands out at every start: arenas, levels, balls, gear with its
/// levels and prices, chests, leagues, offers, shop packs, tutorials, every localised text and the
/// tuning values. Built from the downloaded JSON by field name (<see cref="ParseJson"/>,
/// <see cref="ParseHttpJson"/>), completed by <see cref="initModel"/>, then read-only.
///
/// Fields the document lacks keep the constructor's values: maps, lists and texts absent, numbers 0,
/// flags false; only the four derived maps start empty. Maps enumerate in document order. A load that
/// fails anywhere, in the mapping or in <see cref="initModel"/>, leaves the previous model current.
/// Game thread only.
/// </summary>
public sealed class Model : Singleton<Model>
{
    /// <summary>Arenas by id.</summary>
    public OrderedDictionary<int, RoomModel>? rooms;

    /// <summary>Course levels by id.</summary>
    public OrderedDictionary<int, LevelModel>? levels;

    /// <summary>Rarity names by id.</summary>
    public OrderedDictionary<int, RarityModel>? rarities;

    /// <summary>In-match emotes by id.</summary>
    public OrderedDictionary<int, EmojiModel>? emojis;

    /// <summary>Tips shown while matchmaking, by id.</summary>
    public OrderedDictionary<int, ProtipModel>? protips;

    /// <summary>Balls by id.</summary>
    public OrderedDictionary<int, BallModel>? balls;

    /// <summary>Ball levels by id, with their buff counts.</summary>
    public OrderedDictionary<int, BallLevelModel>? ballLevels;

    /// <summary>Ball packs by id.</summary>
    public OrderedDictionary<int, BallPackModel>? ballPacks;

    /// <summary>The first-time tutorial's balls as pairs: ball id, count, ball id, count, ...</summary>
    public List<int>? initialBalls;

    /// <summary>Derived from <see cref="initialBalls"/>: ball id to count.</summary>
    public OrderedDictionary<int, int> initialBallsCount = new();

    /// <summary>The tutorial registry's entries by id.</summary>
    public OrderedDictionary<int, ContextualTutorialModel>? tutorials;

    /// <summary>Offers by id.</summary>
    public OrderedDictionary<int, OfferModel>? offers;

    /// <summary>Offer groups by id.</summary>
    public OrderedDictionary<int, OfferGroupModel>? offerGroups;

    /// <summary>Offer items by id.</summary>
    public OrderedDictionary<int, OfferItemModel>? offerItems;

    /// <summary>Offer triggers by id.</summary>
    public OrderedDictionary<int, OfferTriggerModel>? offerTriggers;

    /// <summary>Offer id to the items of that pack.</summary>
    public OrderedDictionary<int, List<OfferItemModel>>? offerPackToItems;

    /// <summary>Offer group id to its offers.</summary>
    public OrderedDictionary<int, List<OfferModel>>? offerGroupToOffers;

    /// <summary>Clubs by id; unavailable ones are removed at load.</summary>
    public OrderedDictionary<int, GearModel>? gear;

    /// <summary>Special properties of gear by level, by id.</summary>
    public OrderedDictionary<int, GearPropertyModel>? gearProperty;

    /// <summary>Club types by id.</summary>
    public OrderedDictionary<int, GearTypeModel>? gearTypes;

    /// <summary>Club levels by id; those of unavailable clubs are removed at load.</summary>
    public OrderedDictionary<int, GearUpgradeModel>? gearUpgrades;

    /// <summary>Collection bonus percentages by rarity and level, by id.</summary>
    public OrderedDictionary<int, CollectionBonusModel>? collectionBonus;

    /// <summary>Club id to (level to that level's record), as the document gives it (never pruned).</summary>
    public OrderedDictionary<int, OrderedDictionary<int, GearUpgradeModel>>? gearToUpgrades;

    /// <summary>Derived: club type to the best stats of that type, power raised by the collection bonus.</summary>
    public OrderedDictionary<int, GearStats> maxClubStats = new();

    /// <summary>Derived: club type to the lowest stats of that type.</summary>
    public OrderedDictionary<int, GearStats> minClubStats = new();

    /// <summary>Derived: club type to its summed collection bonus, in percent.</summary>
    public OrderedDictionary<int, float> typeToMaxPowerBonus = new();

    /// <summary>Club sets by id (the tutorial's and the bot's bags).</summary>
    public OrderedDictionary<int, PresetModel>? presets;

    /// <summary>Chest kinds by id.</summary>
    public OrderedDictionary<int, ChestTypeModel>? chestTypes;

    /// <summary>Club rarity weights of chests by id.</summary>
    public OrderedDictionary<int, ChestGearRarityModel>? chestGearRarities;

    /// <summary>Chests by id.</summary>
    public OrderedDictionary<int, ChestModel>? chests;

    /// <summary>Chest contents by id.</summary>
    public OrderedDictionary<int, ChestItemModel>? chestItems;

    /// <summary>Chest id to its possible contents.</summary>
    public OrderedDictionary<int, List<ChestItemModel>>? chestToItems;

    /// <summary>Seconds between free chests.</summary>
    public int freeChestCooldownSeconds;

    /// <summary>Seconds between round chests.</summary>
    public int roundChestCooldownSeconds;

    /// <summary>Seconds the server keeps an interrupted match open for a rejoin.</summary>
    public int rejoinTimeout;

    /// <summary>Order of the chest kinds that duels award.</summary>
    public List<int>? duelChestTypeQueue;

    /// <summary>Leagues by id.</summary>
    public OrderedDictionary<int, LeagueModel>? leagues;

    /// <summary>End-of-season chests by league and position range, by id.</summary>
    public OrderedDictionary<int, LeagueRewardModel>? leagueRewards;

    /// <summary>Upgrade prices by rarity, by id.</summary>
    public OrderedDictionary<int, RaritiesPricesModel>? raritiesPrices;

    /// <summary>Coin packs of the shop by id.</summary>
    public OrderedDictionary<int, ScPacksModel>? scPacks;

    /// <summary>Premium-currency packs of the shop by id.</summary>
    public OrderedDictionary<int, HcPacksModel>? hcPacks;

    /// <summary>Daily deals by id.</summary>
    public OrderedDictionary<int, DailyDealModel>? dailyDeals;

    /// <summary>Language code to (text id to text): every localised text.</summary>
    public OrderedDictionary<string, OrderedDictionary<string, string>>? langToLockit;

    /// <summary>An XML text store, set by <see cref="LoadLocalization"/>; null until then.</summary>
    public Localization? localization;

    /// <summary>Language codes the language chooser offers.</summary>
    public List<string>? availableLanguages;

    /// <summary>Scene names of the first-time tutorial's levels, in order.</summary>
    public List<string>? tutorialScenes;

    /// <summary>Milliseconds a request may wait before the slow-response report.</summary>
    public int millisToShowConnectionLost;

    /// <summary>Pause between rounds, in milliseconds.</summary>
    public int miniRoundBreak;

    /// <summary>Longest player name the rename popup accepts.</summary>
    public int maxNameCharacters;

    /// <summary>Whether ball movement records shot points for the bot's learning.</summary>
    public bool botLearning;

    /// <summary>Numbers of won duels at which the rate-us prompt is offered, once each.</summary>
    public List<int>? rateUsAfterXDuelsWon;

    /// <summary>Seconds between daily-deal refreshes.</summary>
    public int dailyDealRefreshSeconds;

    /// <summary>Seconds a missed notification stays shown.</summary>
    public float missedNotificationDisplayTime;

    /// <summary>Where downloadable content comes from.</summary>
    public string? assetBundleDownloadUrl;

    /// <summary>Whether the consent popup may be shown.</summary>
    public bool gdprPopupEnabled;

    /// <summary>Whether rematches are offered.</summary>
    public bool rematchEnabled;

    /// <summary>Derived: the league with the highest order (the last listed among equals).</summary>
    public LeagueModel? lastDivision;

    /// <summary>The store page the forced-update popup opens.</summary>
    public string? storeURL;

    /// <summary>Star-goal tuning of a match for a logged-in player.</summary>
    public float shortTermGoalParameter;

    /// <summary>Largest change of wind power between turns.</summary>
    public float maxWindPowerDiff;

    /// <summary>Largest change of wind direction between turns, in degrees.</summary>
    public float maxWindDirectionDiff;

    /// <summary>Launch angle of a jump shot, in degrees.</summary>
    public float jumpAngle;

    /// <summary>Id of the preset whose clubs the bot plays with.</summary>
    public int initialBag;

    /// <summary>Reward for rating the game.</summary>
    public int rateUsReward;

    /// <summary>The player's win ratio the bot aims at.</summary>
    public double adaptTargetWinRatio;

    /// <summary>The bot's largest aim noise, in degrees.</summary>
    public double adaptMaxDegreeNoise;

    /// <summary>Steepness of the bot's noise curve.</summary>
    public double adaptCurveSteepness;

    /// <summary>Weight of the old win ratio when a match ends.</summary>
    public double adaptMemory;

    /// <summary>Coins the low-coins reward popup gives.</summary>
    public int coinRewardAmount;

    /// <summary>Coin balance at or below which the low-coins reward popup is offered once.</summary>
    public int coinRewardTrigger;

    /// <summary>
    /// Loads the reply of the JSON-RPC style configuration endpoint: its member "result" is the
    /// model. On success the new model is current; on any failure a <see cref="ModelLoadException"/>
    /// says what and where, and the previous model stays current.
    /// </summary>
    public static Model ParseHttpJson(string? replyText)
    {
        object? reply = ParseTree(replyText);
        if (reply is not IDictionary<string, object?> members || !members.TryGetValue("result", out object? result))
            throw new ModelLoadException(reply is IDictionary<string, object?> withError && withError.TryGetValue("error", out object? error)
                ? $"The configuration server answered with an error: {Describe(error)}"
                : "The configuration reply has no \"result\" member");
        return Publish(Build(result));
    }

    /// <summary>
    /// Loads a model document (the text of <c>ModelResponse</c>). On success the new model is
    /// current; on any failure a <see cref="ModelLoadException"/> says what and where, and the
    /// previous model stays current.
    /// </summary>
    public static Model ParseJson(string? modelText) => Publish(FromJson(modelText));

    /// <summary>
    /// Builds and completes a model from a model document without making it current (the server
    /// checks the configuration it hands out this way). Failures as for <see cref="ParseJson"/>.
    /// </summary>
    public static Model FromJson(string? modelText)
    {
        if (modelText is null)
            throw new ModelLoadException("No configuration text was received");
        // Straight from the bytes into the records: the document is large, and its untyped tree
        // would be thrown away at once.
        byte[] buffer = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetByteCount(modelText));
        try
        {
            int length = Encoding.UTF8.GetBytes(modelText, buffer);
            Model? model;
            try
            {
                model = Deserializer.DeserializeObject<Model>(buffer.AsSpan(0, length));
            }
            catch (JsonTreeException e)
            {
                throw new ModelLoadException($"The configuration is not valid JSON: {e.Message}", e);
            }
            catch (Exception e) when (e is DeserializationException or FormatException or OverflowException)
            {
                throw DoesNotFit(e);
            }
            return Complete(model ?? throw new ModelLoadException("The configuration document is not a JSON object"));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static object? ParseTree(string? text)
    {
        if (text is null)
            throw new ModelLoadException("No configuration text was received");
        try
        {
            return JsonTree.Parse(text);
        }
        catch (JsonTreeException e)
        {
            throw new ModelLoadException($"The configuration is not valid JSON: {e.Message}", e);
        }
    }

    private static Model Build(object? document)
    {
        if (document is not IDictionary<string, object?>)
            throw new ModelLoadException("The configuration document is not a JSON object");

        Model model;
        try
        {
            model = Deserializer.Deserialize<Model>(document)!;
        }
        catch (Exception e) when (e is DeserializationException or FormatException or OverflowException)
        {
            throw DoesNotFit(e);
        }
        return Complete(model);
    }

    private static ModelLoadException DoesNotFit(Exception e)
    {
        string trail = Deserializer.TrailOf(e);
        return new ModelLoadException($"The configuration does not fit its model{(trail.Length > 0 ? " at " + trail : "")}: {e.Message}", e);
    }

    /// <summary>Checks a mapped model for null records and completes it.</summary>
    private static Model Complete(Model model)
    {
        // A record written as null would reach the derivations and the lookups as a missing object.
        if (FindNullRecord(model) is { } where)
            throw new ModelLoadException($"The configuration has a null record at {where}");

        // Completed before anything is published, so a failing document never becomes the current model.
        try
        {
            model.initModel();
        }
        catch (KeyNotFoundException e)
        {
            throw new ModelLoadException($"The configuration is incomplete: {e.Message}", e);
        }
        return model;
    }

    /// <summary>
    /// Makes a completed model current and hands its slow-response limit to the connection handler
    /// that exists now (a handler created later starts from its own default).
    /// </summary>
    private static Model Publish(Model model)
    {
        instance = model;
        if (ConnectionHandler.instance is { } handler)
            handler.millisToShowConnectionLost = model.millisToShowConnectionLost;
        return model;
    }

    /// <summary>
    /// Derives the completed model from the loaded document: the last division, the preset club
    /// lists, the removal of unavailable clubs and their levels, the initial ball counts and, per
    /// club type, the best and lowest stats and the collection power bonus. Throws a
    /// <see cref="ModelLoadException"/> naming the record at fault.
    /// </summary>
    public void initModel()
    {
        lastDivision = FindLastDivision();

        if (presets != null)
            foreach (PresetModel preset in presets.Values)
                preset.init();

        RemoveUnavailableGear();
        initialBallsCount = CountInitialBalls();
        DeriveClubTypeStats();
    }

    private LeagueModel FindLastDivision()
    {
        LeagueModel? last = null;
        foreach (LeagueModel league in leagues?.Values ?? Enumerable.Empty<LeagueModel>())
            if (last == null || league.order >= last.order)
                last = league;
        return last ?? throw new ModelLoadException("The configuration has no leagues");
    }

    private void RemoveUnavailableGear()
    {
        if (gearUpgrades != null)
        {
            var dropped = new List<int>();
            foreach ((int id, GearUpgradeModel upgrade) in gearUpgrades)
            {
                if (gear == null || !gear.TryGetValue(upgrade.gearId, out GearModel? club))
                    throw new ModelLoadException($"The gear upgrade {id} names the club {upgrade.gearId}, which is not in gear");
                if (!club.available)
                    dropped.Add(id);
            }
            foreach (int id in dropped)
                gearUpgrades.Remove(id);
        }

        if (gear != null)
            foreach (int id in gear.Where(entry => !entry.Value.available).Select(entry => entry.Key).ToList())
                gear.Remove(id);
    }

    private OrderedDictionary<int, int> CountInitialBalls()
    {
        var counts = new OrderedDictionary<int, int>();
        if (initialBalls == null)
            return counts;
        if (initialBalls.Count % 2 != 0)
            throw new ModelLoadException(
                $"initialBalls must hold pairs of ball id and count, but it has {initialBalls.Count} numbers");
        for (int i = 0; i < initialBalls.Count; i += 2)
            counts[initialBalls[i]] = initialBalls[i + 1];
        return counts;
    }

    private void DeriveClubTypeStats()
    {
        typeToMaxPowerBonus = new OrderedDictionary<int, float>();
        if (gearTypes == null)
            return;

        foreach (int type in gearTypes.Keys)
        {
            List<GearModel> clubs = GetGearModelOfType(type);
            if (clubs.Count == 0)
                throw new ModelLoadException($"The club type {type} has no available club in gear");

            var max = new GearStats(LastStatsOf(clubs[0]));
            var min = new GearStats(FirstUpgradeOf(clubs[0]));

            float bonus = 0f;
            if (gearUpgrades != null)
                foreach (GearUpgradeModel upgrade in gearUpgrades.Values)
                    if (GetGearModel(upgrade.gearId).type == type)
                        bonus += GetCollectionBonus(upgrade);
            typeToMaxPowerBonus[type] = bonus;

            foreach (GearModel club in clubs)
            {
                max = max.GetMaxStats(LastStatsOf(club));
                min = min.GetMinStats(FirstUpgradeOf(club));
            }
            minClubStats[type] = min;

            float factor = 1f + bonus * 0.01f;
            max.power *= factor;
            maxClubStats[type] = max;
        }
    }

    /// <summary>The arena of that id; a missing id fails.</summary>
    public RoomModel GetRoomModel(int roomId) => Find(rooms, roomId, "rooms");

    /// <summary>Stars needed for the star chest of that arena.</summary>
    public int GetStarChestRequiredForArena(int arena) => GetRoomModel(arena).starChest;

    /// <summary>The levels of that arena, in document order.</summary>
    public IEnumerable<LevelModel> GetAllLevelsForRoom(int roomId) =>
        (levels?.Values ?? Enumerable.Empty<LevelModel>()).Where(level => level.roomId == roomId);

    /// <summary>The club of that id; a missing id fails.</summary>
    public GearModel GetGearModel(int gearID) => Find(gear, gearID, "gear");

    /// <summary>The ball of that id; a missing id fails.</summary>
    public BallModel GetBallModel(int ballId) => Find(balls, ballId, "balls");

    /// <summary>Every club, in document order.</summary>
    public List<GearModel> GetClubs() => gear?.Values.ToList() ?? [];

    /// <summary>The clubs of that club type, in document order.</summary>
    public List<GearModel> GetGearModelOfType(int gearType) =>
        gear?.Values.Where(club => club.type == gearType).ToList() ?? [];

    /// <summary>
    /// The collection bonus, in percent, of that upgrade: the first collectionBonus record of the
    /// upgrade's level and of its club's rarity; none fails.
    /// </summary>
    public float GetCollectionBonus(GearUpgradeModel upgrade)
    {
        ArgumentNullException.ThrowIfNull(upgrade);
        int rarity = GetGearModel(upgrade.gearId).rarity;
        if (collectionBonus != null)
            foreach (CollectionBonusModel record in collectionBonus.Values)
                if (record.level == upgrade.level && record.rarity == rarity)
                    return (float)record.bonus;
        throw new KeyNotFoundException(
            $"collectionBonus has no record for rarity {rarity} at level {upgrade.level} (gear upgrade {upgrade.id})");
    }

    /// <summary>The number of levels gearToUpgrades holds for that club; a club without levels fails.</summary>
    public int HowManyUpgradesForGear(int modelId) => LevelsOf(modelId).Count;

    /// <summary>The ball of the first-time tutorial's step: the element at 2 x step of initialBalls.</summary>
    public int GetInitialBallForFtueStep(int step)
    {
        if (initialBalls == null || step < 0 || 2 * step >= initialBalls.Count)
            throw new ArgumentOutOfRangeException(nameof(step), step, "initialBalls has no ball for this tutorial step");
        return initialBalls[2 * step];
    }

    /// <summary>
    /// The first leagueRewards record of that league whose position range (inclusive) holds position,
    /// or null.
    /// </summary>
    public LeagueRewardModel? GetLeagueReward(int leagueId, int position) =>
        leagueRewards?.Values.FirstOrDefault(reward =>
            reward.leagueId == leagueId && reward.minPosition <= position && position <= reward.maxPosition);

    /// <summary>Reads an XML text store for the system's language; a malformed one throws XmlException.</summary>
    public void LoadLocalization(string xml) => localization = new Localization(xml);

    /// <summary>The text of an id from the XML store, "#" and the id when it has none (or none is loaded).</summary>
    public string GetLocalizationText(string id) => localization?.GetLockit(id) ?? "#" + id;

    /// <summary>The rarity of that id; a missing id fails.</summary>
    public RarityModel GetRarityModel(int id) => Find(rarities, id, "rarities");

    /// <summary>The rarity prices of that id; a missing id fails.</summary>
    public RaritiesPricesModel GetRarityPricesModel(int id) => Find(raritiesPrices, id, "raritiesPrices");

    /// <summary>The club's record of that level, or null; a club without levels fails.</summary>
    internal GearUpgradeModel? UpgradeOf(GearModel club, int level) =>
        LevelsOf(club.id).TryGetValue(level, out GearUpgradeModel? upgrade) ? upgrade : null;

    /// <summary>The club's record of its last consecutive level from 1 (level 0 when level 1 is missing).</summary>
    internal GearUpgradeModel? LastUpgradeOf(GearModel club)
    {
        OrderedDictionary<int, GearUpgradeModel> byLevel = LevelsOf(club.id);
        int last = 0;
        while (byLevel.ContainsKey(last + 1))
            last++;
        return byLevel.TryGetValue(last, out GearUpgradeModel? upgrade) ? upgrade : null;
    }

    private GearUpgradeModel LastStatsOf(GearModel club) => LastUpgradeOf(club) ?? FirstUpgradeOf(club);

    private GearUpgradeModel FirstUpgradeOf(GearModel club) =>
        UpgradeOf(club, 0) ?? throw new ModelLoadException($"The club {club.id} has no level 0 in gearToUpgrades");

    private OrderedDictionary<int, GearUpgradeModel> LevelsOf(int clubId) =>
        gearToUpgrades != null && gearToUpgrades.TryGetValue(clubId, out OrderedDictionary<int, GearUpgradeModel>? byLevel)
            ? byLevel
            : throw new KeyNotFoundException($"The club {clubId} has no levels in gearToUpgrades");

    private static T Find<T>(OrderedDictionary<int, T>? table, int id, string name) =>
        table != null && table.TryGetValue(id, out T? record)
            ? record
            : throw new KeyNotFoundException($"The configuration has no {id} in {name}");

    private static readonly ConcurrentDictionary<Type, Type?> NullableElements = new();

    // The model's fields that may hold tables of records, lists or maps, each with the type of its elements.
    private static readonly (FieldInfo Field, Type Element)[] ModelTables = typeof(Model)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(field => NullableElementOf(field.FieldType) is not null)
        .Select(field => (field, NullableElementOf(field.FieldType)!))
        .ToArray();

    /// <summary>
    /// The place (as "gear/5") of the first null among the records, lists and maps the model's tables
    /// hold, at any depth, or null when there is none. Texts may be null: a missing text is a value.
    /// </summary>
    private static string? FindNullRecord(Model model)
    {
        foreach ((FieldInfo field, Type element) in ModelTables)
            if (field.GetValue(model) is ICollection table && FindNullRecord(table, element) is { } where)
                return where.Length == 0 ? field.Name : field.Name + "/" + where;
        return null;
    }

    /// <summary>
    /// The type of a generic table's elements where an element may be a null record, list or map
    /// (not a text nor a value), else null; looked up once per type.
    /// </summary>
    private static Type? NullableElementOf(Type tableType) => NullableElements.GetOrAdd(tableType, static type =>
    {
        if (!type.IsGenericType)
            return null;
        Type element = type.GetGenericArguments()[^1];
        return element == typeof(string) || element.IsValueType ? null : element;
    });

    /// <summary>
    /// Where in a table of records one is null, as "key" or "key/inner key" (the trail is spelled
    /// out only once one is found: the tables are large), or null.
    /// </summary>
    private static string? FindNullRecord(ICollection table, Type element)
    {
        if (table is IDictionary map)
        {
            // Values only: the keys are mostly integers, boxed at every step of a walk of the entries.
            int index = 0;
            foreach (object? value in map.Values)
            {
                if (Where(value, element) is { } inner)
                    return Join(Convert.ToString(KeyAt(map, index), CultureInfo.InvariantCulture)!, inner);
                index++;
            }
            return null;
        }
        var list = (IList)table;
        for (int i = 0; i < list.Count; i++)
            if (Where(list[i], element) is { } inner)
                return Join(i.ToString(CultureInfo.InvariantCulture), inner);
        return null;
    }

    // A map's keys and values enumerate in the same order.
    private static object KeyAt(IDictionary map, int index)
    {
        foreach (object key in map.Keys)
            if (index-- == 0)
                return key;
        throw new InvalidOperationException("The map changed while it was checked");
    }

    // "" for the value itself being null, else where inside it, else null.
    private static string? Where(object? value, Type element) =>
        value is null ? "" : value is ICollection table && NullableElementOf(element) is { } inner ? FindNullRecord(table, inner) : null;

    private static string Join(string key, string inner) => inner.Length == 0 ? key : key + "/" + inner;

    private static string Describe(object? value) => value switch
    {
        IDictionary<string, object?> members when members.TryGetValue("message", out object? message) => $"{message}",
        null => "null",
        _ => value.ToString() ?? "",
    };
}
