/*
 * Holds a table of named examples, each pairing a message with the hex of its wire form, and runs
 * two theories over it. One serialises the message and compares bytes and computed size; the other
 * parses the hex and compares the result with the message. Both look the example up by name and
 * turn its hex into bytes through Bytes. Together they pin field numbers, wire types and the
 * treatment of default values, so a renumbered or retyped field used in an example breaks it.
 */
using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Google.Protobuf;

namespace Golf.Protocol.Tests;

/// <summary>Worked encodings of the protocol: each message writes exactly these bytes and reads back from them.</summary>
public class WireExamplesTests
{
    /// <summary>
    /// Spaces in the hex only separate parts for the reader. A tag is the field number times 8 plus
    /// the wire type, so Weight, field 2 as a four-byte float, starts with 2 * 8 + 5 = 0x15,
    /// followed by 1.0 in little-endian order. In the packed par, 52 is field 10 with wire type 2,
    /// 04 the length, and 01, 02 and AC02 are 1, 2 and 300. A scalar at its default is skipped, so
    /// the walker buff has only its quantity, while a sub-message that is present but empty still
    /// writes a tag and length zero.
    /// </summary>
    private static readonly Dictionary<string, (IMessage Message, string Hex)> Examples = new()
    {
        // Generated-class contract
        ["hit point weight only"] = (new HitPointData { Weight = 1 }, "1500 00803F"),
        ["two-byte tag of field 16"] = (new RejoinMatch { IsBot = true }, "8001 01"),
        ["present empty ball position"] = (new UpdateCourseState { BallPosition = new Vec3() }, "1200"),
        ["packed message codes"] = (new InitResponse { MessageCodes = { 1, 2 } }, "6202 0102"),

        // Session and account
        ["login with an empty device"] = (new LoginRequest { Device = new LoginRequest.Types.Device() }, "2A00"),
        ["player trophies double"] = (new PlayerMessage { Id = 1, Trophies = 0.5 }, "0801 31 000000000000E03F"),
        ["login registration true"] = (new LoginResponse { Registration = true }, "1801"),
        ["login registration false"] = (new LoginResponse { Registration = false }, ""),
        ["ping"] = (new Ping(), ""),

        // Rooms, rounds, rankings, leagues
        ["join room 3"] = (new JoinRoomRequest { Id = 3 }, "0803"),
        ["join room 0"] = (new JoinRoomRequest { Id = 0 }, ""),
        ["room player trophies"] = (new RoomPlayerMessage { Id = 1, Trophies = 0.5 }, "0801 29 000000000000E03F"),
        ["negative trophies delta"] = (new RoundWinnerMessage { TrophiesDelta = -8 }, "48 F8FFFFFFFFFFFFFFFF01"),
        ["friends ids"] = (new FriendsRankingRequest { FriendsIds = { "a", "b" } }, "0A0161 0A0162"),
        ["empty friends id still written"] = (new FriendsRankingRequest { FriendsIds = { "" } }, "0A00"),
        ["unlocks"] = (new UnlocksUpdate
        {
            CurrentArenaId = 1,
            RoomTrophies = { new UnlocksUpdate.Types.RoomTrophies { RoomId = 1, Trophies = 30 } },
            TutorialFinished = true,
        }, "0801 1204 0801 101E 1801"),
        ["league with promotion"] = (new LeagueUpdate
        {
            LeagueId = 2,
            SeasonEnd = new LeagueUpdate.Types.SeasonEnd { Promotion = true },
        }, "0802 2A02 2001"),
        ["league with empty season end"] = (new LeagueUpdate { SeasonEnd = new LeagueUpdate.Types.SeasonEnd() }, "2A00"),
        ["league standing"] = (new LeagueUpdate
        {
            Ranking = { new LeagueUpdate.Types.LeaguePosition { Postion = 1 } },
        }, "2202 1001"),
        ["season end standing"] = (new LeagueUpdate.Types.SeasonEnd
        {
            Ranking = { new LeagueUpdate.Types.LeaguePosition { Postion = 1 } },
        }, "3A02 1001"),

        // Profile, telemetry, tutorial
        ["pause true"] = (new ApplicationPause { IsPaused = true }, "0801"),
        ["pause false"] = (new ApplicationPause { IsPaused = false }, ""),
        ["packed par"] = (new PlayerProfileResponse { Par = { 1, 2, 300 } }, "5204 0102AC02"),
        ["profile trophies"] = (new PlayerProfileResponse { Trophies = 0.5 }, "21 000000000000E03F"),
        ["perf score"] = (new PerfTest { Score = 0.5 }, "11 000000000000E03F"),
        ["analytics batch"] = (new PerfTestJson
        {
            Subjects = { "a", "" },
            Datas = { "x" },
            SinceStart = { 1.5f },
        }, "0A0161 0A00 120178 1A04 0000C03F"),

        // Match, snapshots, course state, balls and buffs
        ["vector without y"] = (new Vec3 { X = 1, Y = 0, Z = -2 }, "0D 0000803F 1D 000000C0"),
        ["snapshot batch"] = (new SendSnapshot
        {
            Time = { 1.5f, 2.0f },
            SequenceId = { 7, 300 },
            Payload = ByteString.CopyFrom(0xAB),
        }, "0A08 0000C03F 00000040 1203 07AC02 1A01 AB"),
        ["lag probe time zero is written in a list"] = (new SendSnapshot { Time = { 0f } }, "0A04 00000000"),
        ["lost ball point"] = (new SmallPointsUpdate
        {
            PlayerPtsDelta = -1,
            Source = SmallPointsUpdate.Types.Source.BallLost,
        }, "08 FFFFFFFFFFFFFFFFFF01 1801"),
        ["ball hit source omitted"] = (new SmallPointsUpdate
        {
            PlayerPtsDelta = -1,
            Source = SmallPointsUpdate.Types.Source.BallHit,
        }, "08 FFFFFFFFFFFFFFFFFF01"),
        ["turn start of the local player"] = (new TurnStart(), ""),
        ["short turn end"] = (new TurnEnd { TurnTime = 0 }, ""),
        ["walker use"] = (new BuffUse { BuffId = EBuff.Walker }, ""),
        ["walker buff"] = (new Buff { Id = EBuff.Walker, Quantity = 2 }, "1002"),
        ["jump buff"] = (new Buff { Id = EBuff.Jump, Quantity = 1 }, "0803 1001"),
        ["rejoin high fields"] = (new RejoinMatch { IsBot = true, RoomLevelId = 5, LastSeenSequenceId = 12 },
            "8001 01 8801 05 B001 0C"),

        // Gear, chests, shop
        ["preset bag"] = (new GearPreset { Bag = { 3, 7 } }, "1202 0307"),
        ["empty preset"] = (new GearPreset(), ""),
        ["change to an empty preset"] = (new ChangeGearPreset { Preset = new GearPreset() }, "0A00"),
        ["item params"] = (new Item { Params = { 1.5 } }, "2208 000000000000F83F"),
        ["duel chest slot 0"] = (new DuelChestOpen { Index = 0 }, ""),
        ["instant open of the unlocking chest"] = (new ChestInstantOpen { Index = -1 }, "08 FFFFFFFFFFFFFFFFFF01"),
        ["shop chest 0"] = (new BuyShopChest { Id = 0 }, ""),
        ["empty slot then unlocking chest"] = (new ChestsResponse
        {
            DuelChests =
            {
                new Chest(),
                new Chest { Id = 12, Items = { new Item { Type = "sc", Quantity = 50 } }, IsOpening = true },
            },
        }, "1200 120C 080C 1206 0A027363 1832 2001"),
        ["coin item"] = (new Item { Type = "sc", Quantity = 50 }, "0A027363 1832"),
        ["no chest"] = (new Chest(), ""),
        ["later chest fields"] = (new ChestsResponse
        {
            SecondsToNextFreeChest = 1,
            FreeChests = { new Chest() },
            SecondsToNextRoundChest = 2,
            RoundChests = { new Chest() },
            WonRoundsNumber = 3,
            LostChest = new Chest(),
        }, "2001 2A00 3002 3A00 4003 4A00"),

        // Offer packs
        ["empty offer state"] = (new OfferPacksUpdate(), ""),
        ["default offer group"] = (new OfferPacksUpdate { OfferGroups = { new OfferPacksUpdate.Types.ActiveOfferGroup() } }, "0A00"),
        ["purchase with empty state"] = (new OfferPackPurchasedNotification { OfferPacksUpdate = new OfferPacksUpdate() }, "0A00"),
        ["offer seen without place"] = (new OfferPackSeen { OfferPackId = 0, Place = "" }, ""),

        // Point records
        ["short record ball id is field 4"] = (new PointData { BallLevelId = 1 }, "2001"),
        ["hit record ball id is field 5"] = (new HitPointData { BallLevelId = 1 }, "2801"),
        ["walker record ball id is field 5"] = (new WalkerPointData { BallLevelId = 1 }, "2801"),
        ["record at the goal"] = (new JumpPointData { Weight = 1, DistanceToGoal = 0 }, "15 0000803F"),
        ["cloud request"] = (new CloudPointsRequest { SceneName = "a" }, "0A0161"),

        // Initialisation
        ["init request"] = (new InitRequest { Version = 42 }, "082A"),
        ["win ratio"] = (new InitResponse { WinRatio = 0.5f }, "75 0000003F"),
        ["three message codes"] = (new InitResponse { MessageCodes = { 1, 2, 1000 } }, "6204 0102E807"),
        ["init lists in field order"] = (new InitResponse
        {
            Balls = new UpdateBalls(),
            FinishedTutorials = { new Tutorial { TutorialId = 1 } },
            LastTallyholdTutorialStepSent = true,
            MessageTypes = { "a" },
        }, "4A00 5202 0801 5801 6A0161"),

        // Model-to-message copy (the gear message the club model writes)
        ["gear piece"] = (new GearPiece { ModelId = 7, Level = 2, Quantity = 1 }, "0807 1002 1801"),
    };

    /// <summary>
    /// The theories receive names and not messages, so a failing case is reported by its name.
    /// Entries are set through the indexer, so a repeated name would silently replace the earlier
    /// example instead of throwing.
    /// </summary>
    public static TheoryData<string> ExampleNames() => new(Examples.Keys);

    /// <summary>
    /// Covers the writing direction. Fields come out in field-number order however the initialiser
    /// lists them: the init lists example writes tags 4A, 52, 58 and 6A, which are fields 9, 10, 11
    /// and 13. The message objects are shared by both theories through the static table, so a test
    /// must not change them.
    /// </summary>
    [Theory]
    [MemberData(nameof(ExampleNames))]
    public void The_message_writes_exactly_these_bytes(string example)
    {
        (IMessage message, string hex) = Examples[example];
        byte[] expected = Bytes(hex);
        // Comparing hex strings makes a failure show both encodings in readable form.
        Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(message.ToByteArray()));
        // CalculateSize is computed separately from the writing, and a parent message uses it for
        // the length prefix of a sub-message, so a wrong size would corrupt the enclosing message.
        // The second chest in the chests example has 2 + 2 + 6 + 2 = 12 bytes, hence its 0C.
        Assert.Equal(expected.Length, message.CalculateSize());
    }

    /// <summary>
    /// Covers the reading direction, which the byte comparison alone would not: a reader that
    /// ignored a field could still sit beside a correct writer.
    /// </summary>
    [Theory]
    [MemberData(nameof(ExampleNames))]
    public void The_bytes_read_back_as_the_message(string example)
    {
        (IMessage message, string hex) = Examples[example];
        // The parser comes from the example's own descriptor, because the bytes do not say which
        // message type they hold.
        IMessage read = message.Descriptor.Parser.ParseFrom(Bytes(hex));
        // Generated equality compares field contents, including lists element by element, so a
        // lost or misplaced value shows up here.
        Assert.Equal(message, read);
        // Equal messages must hash alike, or they could not be found again as keys in a dictionary
        // or set.
        Assert.Equal(message.GetHashCode(), read.GetHashCode());
    }

    /// <summary>
    /// Spaces are removed first because FromHexString accepts only hex digits; an odd number of
    /// digits or a stray character throws FormatException. For example, 6202 0102 becomes the four
    /// bytes 62, 02, 01 and 02.
    /// </summary>
    internal static byte[] Bytes(string hex) => Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal));
}
