/*
 * Checks the two halves of rejoining a match: vetting the server's record, and merging it with the
 * view of the client that stayed. Record builds a sound record that tests then alter. Begun starts
 * the duel from it and begins the rejoin job, which asks for the other client's view and waits.
 * The tests answer with a view or end the round, and then look at the record. The last two tests
 * restore the game state from the record and check balls, ids and stars.
 */
using System.Numerics;
using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;
using Google.Protobuf;

namespace Golf.Tests;

/// <summary>The rejoining client: the server's record checked before use, and the staying client's view taken into it.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class RejoinTests : IDisposable
{
    private readonly MatchRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Passes the check as it stands, so a test that spoils one entry knows which fault it caused.
    /// Players are the local one and 9, with 9 on turn, and the destroyed object's id has the 16
    /// bytes of a Guid.
    /// </summary>
    private static RejoinMatch Record()
    {
        var record = new RejoinMatch
        {
            StartMatch = MatchRig.Start(5, (MatchRig.LocalId, "Ann", false), (9, "Bo", false)),
            RoomId = 1,
            RoomLevelId = 1,
            CurrentPlrId = 9,
            RemainingSeconds = 12,
        };
        record.DestroyedObjects.Add(ByteString.CopyFrom(Guid.NewGuid().ToByteArray()));
        record.AvailableBuffs.Add(new Buff { Id = EBuff.Jump, Quantity = 2 });
        return record;
    }

    /// <summary>
    /// The "none" row matches no case in the switch and leaves the record sound; without it the
    /// other rows could pass on a fault that was there from the start.
    /// </summary>
    [Theory]
    [InlineData("none", null)]
    [InlineData("no match", "names no match")]
    [InlineData("nobody on turn", "does not play")]
    [InlineData("room 0", "is not a room")]
    [InlineData("unknown level", "level 999 is unknown")]
    [InlineData("short id", "has 15 bytes")]
    [InlineData("unknown buff", "buff 77 is unknown")]
    [InlineData("negative buff", "has -1")]
    [InlineData("negative time", "seconds left")]
    public void A_record_that_cannot_be_rejoined_is_named_with_its_fault(string fault, string? expected)
    {
        RejoinMatch record = Record();
        switch (fault)
        {
            case "no match": record.StartMatch = null; break;
            case "nobody on turn": record.CurrentPlrId = 12345; break;
            case "room 0": record.RoomId = 0; break;
            case "unknown level": record.RoomLevelId = 999; break;
            // A valid id is already in the list, so the check has to look past the first entry to
            // find this one.
            case "short id": record.DestroyedObjects.Add(ByteString.CopyFrom(new byte[15])); break;
            // The bot's buffs are checked as well as the player's own.
            case "unknown buff": record.BotAvailableBuffs.Add(new Buff { Id = (EBuff)77, Quantity = 1 }); break;
            case "negative buff": record.AvailableBuffs.Add(new Buff { Id = EBuff.Walker, Quantity = -1 }); break;
            case "negative time": record.RemainingSeconds = -3; break;
        }
        string? problem = RejoinRecordCheck.Problem(record);
        if (expected is null) Assert.Null(problem);
        else Assert.Contains(expected, problem);
    }

    /// <summary>
    /// The started game and the mode are set before StartDuel, and the duel is running before the
    /// job begins, so the players exist by the time an answer is handled.
    /// </summary>
    private RejoinGameJob Begun(RejoinMatch record)
    {
        rig.game.startedGame = record.StartMatch;
        rig.game.mode = GameState.Mode.DuelWithPlayer;
        rig.game.StartDuel();
        var job = new RejoinGameJob(record);
        job.BeginJob();
        return job;
    }

    [Fact]
    public void The_staying_clients_view_replaces_the_servers_balls_and_turn_with_the_sides_swapped_and_the_local_ball_id_kept()
    {
        RejoinMatch record = Record();
        record.BallId = 3;
        RejoinGameJob job = Begun(record);
        Assert.Single(rig.replication.snapshotsToSend.OfType<CourseManager.RejoinRequestSnapshot>());
        Assert.Contains("sending RejoinRequestSnapshot", rig.logged);

        // The other client describes the match from its own side: its BallPosition is the
        // opponent's ball here, and its OpponentBallPosition is the local one.
        job.HandleRejoinSnapshot(new CourseManager.RejoinSnapshot
        {
            CurrenPlrId = MatchRig.LocalId,
            BallId = 4,
            BallPosition = new Vector3(1f, 0f, 2f),
            BallReplicationId = 21,
            OpponentBallPosition = new Vector3(3f, 0f, 4f),
            OpponentBallReplicationId = 22,
        });

        Assert.True(job.IsFinished);
        // The player on turn is named by id and not by side, so it is taken over unswapped,
        // replacing the server's 9.
        Assert.Equal(MatchRig.LocalId, record.CurrentPlrId);
        // The staying client's own ball, with position (1, 0, 2), replication id 21 and ball id 4,
        // lands in the opponent's fields.
        Assert.Equal((new Vector3(1f, 0f, 2f), 21L, 4), (U.FromMsg(record.OpponentBallPosition), record.OpponentBallReplicationId, record.OpponentBallId));
        // Position and replication id come from the view, but ball id 3 is still the one from the
        // server's record.
        Assert.Equal((new Vector3(3f, 0f, 4f), 22L, 3), (U.FromMsg(record.BallPosition), record.BallReplicationId, record.BallId));
        job.FinalizeJob();
    }

    [Fact]
    public void A_view_naming_neither_player_on_turn_keeps_the_servers_player_on_turn()
    {
        RejoinMatch record = Record();
        RejoinGameJob job = Begun(record);
        // Player 555 is in neither seat, so the turn stays with 9, yet the answer still finishes
        // the job.
        job.HandleRejoinSnapshot(new CourseManager.RejoinSnapshot { CurrenPlrId = 555 });
        Assert.True(job.IsFinished);
        Assert.Equal(9, record.CurrentPlrId);
        job.FinalizeJob();
    }

    [Fact]
    public void An_end_of_the_round_during_the_wait_ends_the_rejoin_job()
    {
        RejoinGameJob job = Begun(Record());
        // An update without an answer leaves the job waiting, so it is the end of the round that
        // finishes it below.
        job.Update();
        Assert.False(job.IsFinished);
        job.OnEndRound(new EndRoundMessage());
        Assert.True(job.IsFinished);
        job.FinalizeJob();
    }
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_rejoined_state_puts_both_balls_back_under_their_kept_ids_and_places_no_ball_at_the_origin(bool opponentPlaced)
    {
        RejoinMatch record = Record();
        (record.BallId, record.BallReplicationId, record.BallPosition) = (2, MatchRig.LocalId * ReplicatedObject.IdOffset + 4, U.ToMsg(new Vector3(1f, 0f, 2f)));
        (record.OpponentBallId, record.OpponentBallReplicationId) = (1, 9 * ReplicatedObject.IdOffset + 2);
        // A position at the origin means the ball has not been placed yet, so no ball may be made
        // for the opponent.
        record.OpponentBallPosition = U.ToMsg(opponentPlaced ? new Vector3(3f, 0f, 4f) : Vector3.Zero);
        (record.SmallPoints, record.OpponentSmallPoints) = (2, 1);
        rig.game.startedGame = record.StartMatch;
        rig.game.mode = GameState.Mode.DuelWithPlayer;
        rig.game.StartDuel();

        // The duel is started first because this fills in players that already exist.
        GameState.InitRejoinState(record);

        PlayerState local = rig.game.playerStates[0], opponent = rig.game.playerStates[1];
        ReplicatedObject localBall = local.Ball!.GetComponent<ReplicatedObject>()!;
        Assert.Equal(record.BallReplicationId, localBall.replicatedObjectId);
        // The ball has to be found under the id kept in the record, not under a newly made one, or
        // snapshots addressed to that id would miss it.
        Assert.Same(localBall, Replication.Find(record.BallReplicationId));
        Assert.Equal(new Vector3(1f, 0f, 2f), local.Ball.Transform.Position);
        Assert.Equal((2, "Balls/Icons/Feather", true), (local.BallId, local.playerInfo.ballIcon, local.playerInfo.ballImageEnabled));
        if (opponentPlaced)
        {
            Assert.Same(opponent.Ball!.GetComponent<ReplicatedObject>(), Replication.Find(record.OpponentBallReplicationId));
            Assert.Equal((new Vector3(3f, 0f, 4f), 1), (opponent.Ball.Transform.Position, opponent.BallId));
        }
        else Assert.False(opponent.HasBall);
        Assert.Contains(rig.replication.snapshotsToSend, s => s is TimeSyncReplicationSnapshot { reply: true });
    }

    [Fact]
    public void The_servers_stars_are_taken_first_and_the_staying_clients_newer_totals_stand_through_the_restored_state()
    {
        RejoinMatch record = Record();
        (record.SmallPoints, record.OpponentSmallPoints) = (2, 1);
        rig.game.startedGame = record.StartMatch;
        rig.game.mode = GameState.Mode.DuelWithPlayer;
        rig.game.StartDuel();
        PlayerState local = rig.game.playerStates[0], opponent = rig.game.playerStates[1];

        // Applied on its own before the rest of the record, so that newer totals can still replace
        // these.
        GameState.TakeRejoinStars(record);
        Assert.Equal((2, 1), (local.shortTermGoalsPoints, opponent.shortTermGoalsPoints));

        // The opponent collected a star after the server wrote the record: its client's totals, sent
        // with its answer, are played before the rest of the record is restored.
        rig.game.HandleUpdatePoints(new GameState.UpdatePointsReplicationSnapshot { playerPoints0 = 2, playerPoints1 = 2 });
        // The record still says 2 and 1. If restoring it set the stars again, the opponent would
        // fall back from 2 to 1.
        GameState.InitRejoinState(record);

        Assert.Equal((2, 2), (local.shortTermGoalsPoints, opponent.shortTermGoalsPoints));
    }
}
