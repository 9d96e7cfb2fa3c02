/*
 * Pins the numbers by which message classes are known on the wire. Room messages take their
 * one-based position in the schema, with 41 to 44 left out, and game messages take 1000 plus their
 * zero-based position. The static constructor fills the shared MessageCodeMap, and the tests read
 * it in both directions, class to code and code to class. The tests on partial filling and on
 * duplicates build a BiDirectionalDictionary of their own, so the shared map stays as it was.
 */
using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Google.Protobuf.Reflection;
using Golf.Protocol;

namespace Golf.Protocol.Tests;

public class MessageCodeMapTests
{
    // Both schemas' top-level messages in wire order. Moving, adding or removing one anywhere but at
    // the end changes codes that the server relies on.
    private static readonly string[] RoomOrder =
    [
        "LoginRequest", "PlayerMessage", "LoginResponse", "JoinRoomRequest", "RoomPlayerMessage",
        "JoinRoomResponse", "LeaveRoomRequest", "LeaveRoomResponse", "PlayerReady", "RoomInfoRequest",
        "RoomInfoResponse", "StartRoundMessage", "RoundWinnerMessage", "EndRoundMessage", "ServerErrorResponse",
        "DevResetSoftCurrency", "JoinRoundRequest", "JoinRoundResponse", "ModelRequest", "ModelResponse",
        "PlayerRequest", "GpgLinkedAccountInfoRequest", "LinkedAccountInfoResponse", "AccountLinkRequest",
        "AccountLinkResponse", "ConnectWithFacebookRequest", "ConnectWithFacebookResponse", "KickedOut",
        "OpponentReady", "DevCommand", "PlayerRank", "RankingRequest", "RankingResponse", "AssetBundleModel",
        "FriendsRankingRequest", "FriendsRankingResponse", "DevCommandResponse", "ChangeNameRequest",
        "ChangeNameResponse", "Ping", "ReservedMessage41", "ReservedMessage42", "ReservedMessage43",
        "ReservedMessage44", "Disconnect", "DisconnectResponse", "DisconnectFromFacebookRequest",
        "OnOpponentJoinRound",
    ];

    /// <summary>
    /// The code is 1000 plus the index here, so InitRequest is 1000 and DiscardLostChest, the
    /// ninetieth name, is 1089. An insertion in the middle shifts the codes of the names after it.
    /// </summary>
    private static readonly string[] GameOrder =
    [
        "InitRequest", "InitResponse", "OpponentInfoRequest", "OpponentInfoResponse", "OpponentClubInfo",
        "TurnStart", "TurnEnd", "GearPiece", "GearRequest", "GearResponse", "GearUpgradeRequest",
        "GearUpgradeResponse", "GearPreset", "ChangeGearPreset", "ChangeGearPresetResponse",
        "SelectPresetNotification", "MatchPaused", "ChestsRequest", "Item", "Chest", "ChestsResponse",
        "FreeChestOpen", "RoundChestOpen", "DuelChestOpen", "BuyShopChest", "ChestInstantOpen",
        "PlayerProfileRequest", "PlayerProfileResponse", "ShopRequest", "ShopResponse", "BuyDailyDealMessage",
        "BuySCPackMessage", "UnlocksUpdate", "LeagueUpdateRequest", "LeagueUpdate", "LeagueResultsSeen",
        "PerfTest", "EmojiSent", "EmojiReceived", "OneSignalId", "ApplicationPause", "OfferPacksRequest",
        "OfferPacksUpdate", "OfferPackPurchaseRequest", "OfferPackPurchasedNotification", "OpenOfferPackChest",
        "OfferPackSeen", "SendSnapshot", "Snapshot", "StartMatch", "BotTurnEnd", "Vec3", "PointData",
        "HitPointData", "SaveCloudPoints", "CloudPointsRequest", "CloudPointsResponse", "SmallPointsUpdate",
        "Ball", "UpdateCourseState", "RejoinMatch", "WalkerPointData", "DestroyerPointData",
        "WindproofPointData", "CameraState", "BallSelect", "BotBallSelect", "Buff", "BuffUse", "BotBuffUse",
        "UpdateBalls", "JoinArena", "JumpPointData", "BuyBallPack", "RateUsMessage", "FinishTutorial",
        "Tutorial", "TutorialStepCompleted", "ClubUsed", "AddScenePathCheckpoint", "InactiveChangeBallClick",
        "BallPickerClosed", "PerfTestJson", "PerfTestJsonResp", "DailyDealMsg", "CoinRewardMsg",
        "LevelBundleLoaded", "DailyDealsRequest", "OpenLostChest", "DiscardLostChest",
    ];

    /// <summary>
    /// The map is static state and has to be filled before a test reads it; the runtime runs this
    /// once, before the first instance of the class exists. Only the game schema is passed in,
    /// since the map brings in the room schema itself.
    /// </summary>
    static MessageCodeMapTests() => MessageCodeMap.Init(GolfMessagesReflection.Descriptor);

    [Fact]
    public void Every_top_level_message_has_the_code_of_its_position()
    {
        IList<MessageDescriptor> room = MessagesReflection.Descriptor.MessageTypes;
        IList<MessageDescriptor> game = GolfMessagesReflection.Descriptor.MessageTypes;
        // The names are compared with the literal lists first. The loops below take their
        // positions from the same descriptors, so on their own they would not notice a reordered
        // schema.
        Assert.Equal(RoomOrder, room.Select(m => m.Name));
        Assert.Equal(GameOrder, game.Select(m => m.Name));

        for (int i = 0; i < room.Count; i++)
        {
            int code = i + 1;
            // Index 40 gives code 41, ReservedMessage41. The four reserved messages have no entry,
            // yet they keep their places, so Disconnect stays at 45.
            if (code is >= 41 and <= 44)
                Assert.False(MessageCodeMap.codeMap.ContainsKey(room[i].ClrType));
            else
                Assert.Equal(code, MessageCodeMap.GetMessageCode(room[i].ClrType));
        }
        for (int i = 0; i < game.Count; i++)
        {
            Assert.Equal(1000 + i, MessageCodeMap.GetMessageCode(game[i].ClrType));
            Assert.Equal(game[i].ClrType, MessageCodeMap.codeMap.GetKey(1000 + i));
        }
        // 48 room messages less the 4 reserved ones make 44; the game schema adds 90.
        Assert.Equal(44 + 90, MessageCodeMap.codeMap.Count);
        Assert.True(MessageCodeMap.isInitialized);
    }

    /// <summary>
    /// Ping and Disconnect stand on either side of the reserved gap, and 1, 48, 1000 and 1089 are
    /// the ends of the two ranges, where an off-by-one would show.
    /// </summary>
    [Theory]
    [InlineData(typeof(LoginRequest), 1)]
    [InlineData(typeof(RoomPlayerMessage), 5)]
    [InlineData(typeof(RoomInfoResponse), 11)]
    [InlineData(typeof(RoundWinnerMessage), 13)]
    [InlineData(typeof(PlayerRank), 31)]
    [InlineData(typeof(Ping), 40)]
    [InlineData(typeof(Disconnect), 45)]
    [InlineData(typeof(OnOpponentJoinRound), 48)]
    [InlineData(typeof(InitRequest), 1000)]
    [InlineData(typeof(UnlocksUpdate), 1032)]
    [InlineData(typeof(SendSnapshot), 1047)]
    [InlineData(typeof(Vec3), 1051)]
    [InlineData(typeof(DiscardLostChest), 1089)]
    public void Codes_of_named_messages(Type type, int code)
    {
        Assert.Equal(code, MessageCodeMap.GetMessageCode(type));
        Assert.Equal(type, MessageCodeMap.codeMap.GetKey(code));
        Assert.Equal(type.Name, MessageCodeMap.codeMap.GetKey(code).Name);
    }

    /// <summary>
    /// 0 and 49 lie just outside the room range, 999 and 1090 just outside the game range, and 41
    /// to 44 are the reserved positions.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(41)]
    [InlineData(42)]
    [InlineData(43)]
    [InlineData(44)]
    [InlineData(49)]
    [InlineData(999)]
    [InlineData(1090)]
    public void Codes_outside_the_schemas_are_unknown(int code)
    {
        Assert.False(MessageCodeMap.codeMap.ContainsValue(code));
        Assert.Throws<KeyNotFoundException>(() => MessageCodeMap.codeMap.GetKey(code));
    }

    /// <summary>
    /// Only top-level messages get a code, so asking for that of a nested type throws instead of
    /// returning a default number.
    /// </summary>
    [Theory]
    [InlineData(typeof(LoginRequest.Types.Device))]
    [InlineData(typeof(UnlocksUpdate.Types.RoomTrophies))]
    [InlineData(typeof(LeagueUpdate.Types.LeaguePosition))]
    [InlineData(typeof(OfferPacksUpdate.Types.ActiveOfferGroup.Types.PurchasedOffer))]
    [InlineData(typeof(StartMatch.Types.Player))]
    [InlineData(typeof(string))]
    public void Nested_and_foreign_types_have_no_code(Type type)
    {
        Assert.False(MessageCodeMap.codeMap.ContainsKey(type));
        Assert.Throws<KeyNotFoundException>(() => MessageCodeMap.GetMessageCode(type));
    }

    [Fact]
    public void A_second_init_changes_nothing()
    {
        int before = MessageCodeMap.codeMap.Count;
        // The static constructor has already filled the map, so the null is ignored here and the
        // repeat with the real schema adds nothing.
        MessageCodeMap.Init(null);
        MessageCodeMap.Init(GolfMessagesReflection.Descriptor);
        Assert.Equal(before, MessageCodeMap.codeMap.Count);
    }

    [Fact]
    public void Filling_without_the_game_schema_maps_only_the_room_schema_and_a_later_fill_changes_nothing()
    {
        var map = new BiDirectionalDictionary<Type, int>();
        Assert.True(MessageCodeMap.Fill(map, null));
        Assert.Equal(44, map.Count);
        // The last room code is 48 though the map holds 44 entries, since codes follow position
        // and not count.
        Assert.Equal(48, map.GetValue(typeof(OnOpponentJoinRound)));
        Assert.False(map.ContainsKey(typeof(InitRequest)));

        // A map filled without the game schema cannot be completed later: the second call returns
        // false and code 1000 stays unknown. The game descriptor has to be there on the first
        // call.
        Assert.False(MessageCodeMap.Fill(map, GolfMessagesReflection.Descriptor));
        Assert.Equal(44, map.Count);
        Assert.False(map.ContainsValue(1000));
    }

    [Fact]
    public void A_duplicate_class_or_code_is_refused_and_leaves_both_sides_unchanged()
    {
        var map = new BiDirectionalDictionary<Type, int>();
        Assert.True(MessageCodeMap.Fill(map, GolfMessagesReflection.Descriptor));
        int count = map.Count;

        // Each call collides on one side only: InitRequest is taken but 7000 is free, then string
        // is free but 1000 is taken. A refused pair must not stay behind in one direction, or the
        // two lookups would disagree.
        Assert.Throws<ArgumentException>(() => map.Add(typeof(InitRequest), 7000));
        Assert.Throws<ArgumentException>(() => map.Add(typeof(string), 1000));

        Assert.Equal(count, map.Count);
        Assert.False(map.ContainsValue(7000));
        Assert.False(map.ContainsKey(typeof(string)));
        Assert.Equal(typeof(InitRequest), map.GetKey(1000));
        Assert.Equal(1000, map.GetValue(typeof(InitRequest)));
    }
}
