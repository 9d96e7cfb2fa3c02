/*
 * Checks what GameState.StartGame makes of a start message, or of null for a test game. StartGame
 * takes the message in at once, but the players are built only by the next host.Step, so most
 * tests set up the room, player or gear first, then start, step once and read rig.game. The local
 * human is the participant whose id equals that of the logged-in profile. Much of the state used
 * is static or held by singletons, and disposing the rig clears it up.
 */
using Com.Quillmoor.Plume.Golf.Messages;

namespace Golf.Tests;

/// <summary>The kind of match a start message gives, the participants built for it, and who plays here.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class MatchControllerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the test class anew for each test, so every case gets its own host, controller
    /// and profile.
    /// </summary>
    private readonly MatchRig rig = new();

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(true, GameState.Mode.DuelWithBot, false)]
    [InlineData(false, GameState.Mode.DuelWithPlayer, true)]
    public void A_server_match_is_a_bot_duel_without_replication_or_a_human_duel_with_it_and_takes_the_rooms_move_time(
        bool bot, GameState.Mode mode, bool replicated)
    {
        MatchRig.InRoom(2);
        // Set to the opposite of what is expected, so the check below passes only if starting the
        // match changes it.
        Replication.IsReplicationEnabled = !replicated;
        GameState.StartGame(MatchRig.Start(1234, (MatchRig.LocalId, "Ann", false), (9, "Bob", bot)));
        Assert.Empty(rig.game.playerStates); // the flow's first step builds the players
        rig.host.Step();

        Assert.Equal(mode, rig.game.mode);
        Assert.Equal(replicated, Replication.IsReplicationEnabled);
        // The 22 seconds come from the shipped configuration for room 2, so this number has to
        // follow a change there.
        Assert.Equal(22f, rig.game.moveTimeInSeconds);
        Assert.Equal(["Ann", "Bob"], rig.game.playerStates.Select(p => p.DisplayName));
        Assert.Equal([false, bot], rig.game.playerStates.Select(p => p.IsRobot));
        // Only a human opponent is a replicant; a bot is played on this client, as is the local
        // human.
        Assert.Equal([false, !bot], rig.game.playerStates.Select(p => p.IsReplicant));
        Assert.All(rig.game.playerStates, p => Assert.True(p.isMultiPlayer));
        Assert.Same(rig.game.playerStates[0], GameState.LocalPlayer);
        Assert.Same(rig.game.playerStates[1], GameState.EnemyPlayer);
        Assert.Same(bot ? rig.game.playerStates[1] : null, GameState.RobotPlayer);
        Assert.True(GameState.IsMultiplayer);
    }

    [Theory]
    [InlineData(0, "Ann", "Bob")]
    [InlineData(1, "Ann", "Bob")]
    [InlineData(0, "Ann", "Ann")]
    [InlineData(1, "Ann", "Ann")]
    public void Each_client_holds_exactly_one_local_human_told_apart_by_its_id_also_when_both_names_are_equal(int localIndex, string localName, string otherName)
    {
        MatchRig.InRoom(1);
        (long, string, bool) local = (MatchRig.LocalId, localName, false), other = (9, otherName, false);
        GameState.StartGame(localIndex == 0 ? MatchRig.Start(5, local, other) : MatchRig.Start(5, other, local));
        rig.host.Step();

        // The seat alone decides the expected result, even when both are named Ann: a choice by
        // name could not tell those two apart.
        Assert.Equal(localIndex == 0 ? [false, true] : [true, false], rig.game.playerStates.Select(p => p.IsReplicant));
        Assert.Equal(localIndex, GameState.LocalPlayer!.Index);
        Assert.Equal(1 - localIndex, GameState.EnemyPlayer!.Index);
        Assert.Equal(localIndex == 0 ? MatchRig.LocalId : 9, rig.game.playerStates[0].PlayerId);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    public void Without_a_message_a_test_game_of_two_players_with_as_many_bots_as_asked(int numRobots, int bots)
    {
        // The count asked for is not simply capped at the two seats: 3 gives no bots at all.
        rig.game.numRobots = numRobots;
        GameState.StartGame(null);
        rig.host.Step();

        Assert.Equal(GameState.Mode.Test, rig.game.mode);
        Assert.Null(rig.game.startedGame);
        Assert.NotNull(rig.game.seedRandom);
        Assert.Equal(2, rig.game.playerStates.Count);
        Assert.Equal(bots, rig.game.playerStates.Count(p => p.IsRobot));
        Assert.All(rig.game.playerStates, p => Assert.False(p.IsReplicant));
        // Only a single bot is named "Robot player", and the check does not depend on which seat
        // it takes; the human keeps the name of its seat. With two bots both seats keep the plain
        // names.
        string[] expected = numRobots == 1
            ? rig.game.playerStates.Select(p => p.IsRobot ? "Robot player" : p.Index == 0 ? "Player One" : "Player Two").ToArray()
            : ["Player One", "Player Two"];
        Assert.Equal(expected, rig.game.playerStates.Select(p => p.DisplayName));
    }

    [Fact]
    public void A_test_game_of_a_client_not_logged_in_is_no_server_match_and_its_local_player_is_whoever_is_on_turn()
    {
        // The rig has logged in id 7. The id must be 0 before StartGame, or the match would not
        // count as one of a client not logged in.
        Player.Get().playerID = 0;
        rig.game.numRobots = 0;
        GameState.StartGame(null);
        rig.host.Step();

        Assert.False(GameState.IsMultiplayer);
        // Nothing is rebuilt after this change, so LocalPlayer and EnemyPlayer must look up the
        // player on turn each time they are read.
        rig.game.currentPlayerIndex = 1;
        Assert.Same(rig.game.playerStates[1], GameState.LocalPlayer);
        Assert.Same(rig.game.playerStates[0], GameState.EnemyPlayer);
    }

    [Fact]
    public void The_seed_of_the_message_seeds_the_matchs_generator()
    {
        MatchRig.InRoom(1);
        GameState.StartGame(MatchRig.Start(987654, (MatchRig.LocalId, "Ann", false), (3, "bot", true)));
        var same = new PlumeRandom(987654);
        // Compared straight after StartGame with no step between, so nothing the flow may draw can
        // shift the stream. One equal first draw is taken as proof of the seed.
        Assert.Equal(same.NextFloat(), rig.game.seedRandom!.NextFloat());
    }

    [Fact]
    public void Replication_is_reset_on_the_match_start_and_keeps_what_the_peer_sends_before_the_players_are_built()
    {
        MatchRig.InRoom(1);
        Replication.IsReplicationEnabled = true;
        Replication.Enqueue(new EndTurnReplicationSnapshot(), 9); // left from an earlier match
        var stale = new BaseReplicationSnapshot();
        // Enqueue fills the incoming side and Replicate the outgoing one, so something is left
        // over on both before the match starts.
        Replication.Replicate(stale, Replication.OwnershipRequirement.None);
        GameState.StartGame(MatchRig.Start(5, (MatchRig.LocalId, "Ann", false), (9, "Bob", false)));
        // The reset has to happen within StartGame itself, as no step has run yet.
        Assert.Equal(0, Replication.PendingCount);
        var early = new EndTurnReplicationSnapshot();
        // Stands for a peer that is quicker to start. A reset at the time the players are built
        // would lose this snapshot, which is why the count must still be 1 after the step.
        Replication.Enqueue(early, 9);
        rig.host.Step();

        Assert.Equal(2, rig.game.playerStates.Count);
        Assert.Equal(1, Replication.PendingCount);
        Assert.DoesNotContain(stale, rig.replication.snapshotsToSend);
    }

    [Fact]
    public void In_a_server_match_the_local_human_carries_every_club_its_bag_equips_as_the_gear_managers_own_pieces()
    {
        // The gear state a new player's login brings: the starter club of every type, all in the bag.
        int[] starters = [101, 201, 301, 401, 501];
        var gear = new GearResponse { Preset = new GearPreset(), DefaultSelectedBall = 1 };
        // Each piece goes into the owned pieces as well as the bag, since the bag holds only model
        // ids.
        foreach (int club in starters)
        {
            gear.Pieces.Add(new Com.Quillmoor.Plume.Golf.Messages.GearPiece { ModelId = club, Level = 0, Quantity = 1 });
            gear.Preset.Bag.Add(club);
        }
        GearManager manager = GearManager.Get();
        // The manager needs the gear before the match starts, because the deck is filled from its
        // pieces when the players are built.
        manager.OnGearResponse(gear);
        MatchRig.InRoom(1);
        GameState.StartGame(MatchRig.Start(5, (MatchRig.LocalId, "Ann", false), (9, "bot", true)));
        rig.host.Step();

        GolfDeck deck = GameState.LocalPlayer!.Deck;
        Assert.Equal(starters.Length, deck.golfBag.Count);
        // The hundreds of a model id give the club's type: 301 / 100 = 3 in whole numbers. Same
        // asks for the manager's very object, as an equal copy would miss later upgrades.
        foreach (int club in starters) Assert.Same(manager.ownedPieces[club], deck.GetCurrentClubOfType(club / 100));
        // A later gear state (an upgrade) shows in the deck of the match already built.
        gear.Pieces[1].Level = 1;
        // Piece 1 is club 201, the putter. The whole gear state is sent again while the deck stays
        // as built, so the new level can show only if the deck still reaches the manager's current
        // piece.
        manager.OnGearResponse(gear);
        Assert.Equal((201, 1), (deck.GetCurrentClubOfType(EGearType.Putter).ModelId, deck.GetCurrentClubOfType(EGearType.Putter).Level));
    }
}
