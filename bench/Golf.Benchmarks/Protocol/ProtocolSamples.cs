/*
 * Builds populated protobuf messages: a snapshot batch, a course-state update and a start-up
 * response. Each public method creates a new message per call, sets single fields in an object
 * initializer and then fills the repeated fields, mostly in loops. The byte content comes from
 * seeded generators, so repeated calls give messages of the same content and size. StartUpState
 * also initialises the shared MessageCodeMap, the one step here that reaches beyond the returned
 * message.
 */
using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Google.Protobuf;
using Golf.Protocol;

namespace Golf.Benchmarks.Protocol;

/// <summary>Messages of the sizes a match and a login produce.</summary>
internal static class ProtocolSamples
{
    /// <summary>One send interval's batch: eight snapshots and their serialized payload.</summary>
    public static SendSnapshot SnapshotBatch()
    {
        // The payload is 640 pseudo-random bytes, an average of 80 for each of the eight
        // snapshots. It gives the message a realistic size but is not the output of a snapshot
        // serializer.
        var batch = new SendSnapshot { Payload = ByteString.CopyFrom(Filled(640)) };
        for (int i = 0; i < 8; i++)
        {
            // Time and SequenceId are parallel lists: entry i of both describes the same snapshot.
            // The times run from 812.25 to about 812.48 and the ids from 1500 to 1507.
            batch.Time.Add(812.25f + i * 0.033f);
            batch.SequenceId.Add(1500 + i);
        }
        return batch;
    }

    /// <summary>A mid-match course report: a dozen destroyed objects, both balls, the camera, both buff inventories.</summary>
    public static UpdateCourseState CourseState()
    {
        var state = new UpdateCourseState
        {
            BallPosition = new Vec3 { X = 12.5f, Y = 0.21f, Z = -33.75f },
            BallReplicationId = 4_200_000_000_017,
            OpponentBallPosition = new Vec3 { X = -4.25f, Y = 0.21f, Z = 18.5f },
            OpponentBallReplicationId = 4_300_000_000_009,
            Camera = new CameraState { Zoom = 1.35f, Angle = 212.5f, Pivot = new Vec3 { X = 3.5f, Y = 0.2f, Z = -7.25f } },
        };
        // One generator serves the whole loop so that the twelve GUIDs differ. Without it,
        // Filled(16) would seed itself with 16 on each pass and return the same GUID twelve times.
        var random = new Random(7);
        for (int i = 0; i < 12; i++)
            state.DestroyedObjects.Add(GuidMsg.ToMsg(new Guid(Filled(16, random))));
        for (int i = 0; i < 5; i++)
        {
            // The two inventories run in opposite directions: the first holds quantities 1 to 5,
            // the bot's 5 down to 1, for the same five buff ids.
            state.AvailableBuffs.Add(new Buff { Id = (EBuff)i, Quantity = i + 1 });
            state.BotAvailableBuffs.Add(new Buff { Id = (EBuff)i, Quantity = 5 - i });
        }
        return state;
    }

    /// <summary>A veteran account's start-up state, with the full message-code table and a match to resume.</summary>
    public static InitResponse StartUpState()
    {
        // Protobuf message fields are null until assigned, so the nested messages are created
        // here, even the empty OfferPacks and Balls. The loops below add to their lists and would
        // throw if one were missing.
        var init = new InitResponse
        {
            Chests = new ChestsResponse { SecondsToDuelChestOpen = 3600, SecondsToNextFreeChest = 900, WonRoundsNumber = 2 },
            Gear = new GearResponse { DefaultSelectedBall = 3, Preset = new GearPreset { Bag = { 101, 202, 303, 404, 505 } } },
            Shop = new ShopResponse { SecondsToDealsEnd = 40_000 },
            Unlocks = new UnlocksUpdate { CurrentArenaId = 7, TutorialFinished = true },
            League = new LeagueUpdate { LeagueId = 3, DivisionId = 88_123, SecondsToSeasonEnd = 250_000, LastSeenPosition = 12 },
            OfferPacks = new OfferPacksUpdate(),
            Balls = new UpdateBalls(),
            LastTallyholdTutorialStepSent = true,
            WinRatio = 0.57f,
            RejoinMatch = new RejoinMatch
            {
                StartMatch = new StartMatch
                {
                    Seed = 918_273_645,
                    Players =
                    {
                        new StartMatch.Types.Player { PlayerId = 42, Name = "Ada" },
                        new StartMatch.Types.Player { PlayerId = 43, Name = "Grace" },
                    },
                },
                BallPosition = new Vec3 { X = 1, Y = 0.2f, Z = 2 },
                BallId = 4,
                RoomId = 7,
                CurrentPlrId = 43,
                Camera = new CameraState { Zoom = 1, Angle = 90, Pivot = new Vec3 { X = 1, Z = 2 } },
                RoomLevelId = 71,
                OpponentInfo = new OpponentInfoResponse(),
                RoomInfo = new RoomInfoResponse { RoomId = 7, IsRoundStarted = true },
                LastSeenSequenceId = 1499,
            },
        };
        // Chest ids differ across the lists: 20 to 23 for duels, 4 for the free chest, 5 for the
        // round chest and 30 to 32 in the shop.
        for (int i = 0; i < 4; i++)
            init.Chests.DuelChests.Add(ChestOfThree(20 + i));
        init.Chests.FreeChests.Add(ChestOfThree(4));
        init.Chests.RoundChests.Add(ChestOfThree(5));
        // Level cycles through 0 to 8, so piece 8 has level 8 and piece 9 starts again at 0.
        for (int i = 0; i < 30; i++)
            init.Gear.Pieces.Add(new Com.Quillmoor.Plume.Golf.Messages.GearPiece { ModelId = 100 + i, Level = i % 9, Quantity = i * 3 });
        // Just the third deal, offer 3 for club 102, is marked as bought.
        for (int i = 0; i < 6; i++)
            init.Shop.Deals.Add(new DailyDealMsg { ClubId = 100 + i, OfferId = i + 1, IsBought = i == 2 });
        for (int i = 0; i < 3; i++)
            init.Shop.ShopChests.Add(ChestOfThree(30 + i));
        for (int i = 1; i <= 10; i++)
            init.Unlocks.RoomTrophies.Add(new UnlocksUpdate.Types.RoomTrophies { RoomId = i, Trophies = i * 37 });
        for (int i = 1; i <= 30; i++)
        {
            // Places 1 to 5 get a delta of 1, places 6 to 25 get 0 and places 26 to 30 get -1.
            // Score falls with the place, from 887 to 510, so the list is already in ranking
            // order.
            init.League.Ranking.Add(new LeagueUpdate.Types.LeaguePosition
            {
                Player = new PlayerMessage { Id = 1000 + i, Name = $"Player{i}", FacebookUserId = "10203040506070", Trophies = 1500 - i * 11.5 },
                Postion = i,
                Score = 900 - i * 13,
                NextLeagueDelta = i <= 5 ? 1 : i > 25 ? -1 : 0,
            });
        }
        for (int i = 0; i < 3; i++)
        {
            var group = new OfferPacksUpdate.Types.ActiveOfferGroup { OfferGroupId = i + 1, SecondsToOfferEnd = 86_400 };
            // Each group carries one purchase, with offer ids 0, 10 and 20.
            group.PurchasedOffers.Add(new OfferPacksUpdate.Types.ActiveOfferGroup.Types.PurchasedOffer { OfferId = i * 10, PurchaseCount = 1 });
            init.OfferPacks.OfferGroups.Add(group);
        }
        for (int i = 0; i < 20; i++)
            init.Balls.Balls.Add(new Ball { Id = i + 1, Quantity = 10 * i });
        for (int i = 0; i < 6; i++)
            init.FinishedTutorials.Add(new Tutorial { TutorialId = i + 1, UsesLeft = 0 });
        for (int i = 0; i < 5; i++)
            init.RejoinMatch.AvailableBuffs.Add(new Buff { Id = (EBuff)i, Quantity = 2 });

        // Init has to run before codeMap is read below.
        MessageCodeMap.Init(GolfMessagesReflection.Descriptor);
        // Sorting by code makes the order independent of how the map enumerates. Code and type
        // name are added in the same pass, so equal indexes in MessageCodes and MessageTypes
        // belong together.
        foreach (KeyValuePair<Type, int> pair in MessageCodeMap.codeMap.Pairs.OrderBy(p => p.Value))
        {
            init.MessageCodes.Add(pair.Value);
            init.MessageTypes.Add(pair.Key.Name);
        }
        return init;
    }

    /// <summary>
    /// Only the id varies between chests; the contents are the same three items, and the first sets
    /// no ModelId.
    /// </summary>
    private static Chest ChestOfThree(int id) => new()
    {
        Id = id,
        Items =
        {
            new Item { Type = "sc", Quantity = 250 },
            new Item { Type = "gear", ModelId = 104, Quantity = 6 },
            new Item { Type = "ball", ModelId = 3, Quantity = 2 },
        },
    };

    /// <summary>
    /// With no generator given, the length is the seed, so equal lengths give equal bytes. A
    /// generator passed in moves on with each call, which gives different bytes each time.
    /// </summary>
    private static byte[] Filled(int length, Random? random = null)
    {
        var bytes = new byte[length];
        (random ?? new Random(length)).NextBytes(bytes);
        return bytes;
    }
}
