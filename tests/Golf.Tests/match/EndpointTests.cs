/*
 * Drives a recording endpoint that keeps the messages it is given to send, and checks when they go
 * out and what they contain. SendTurnEnd and SendBotTurnEnd depend on RoomState's CurrentRoomId,
 * and SendTurnEnd takes its duration from GameState's moveStartedTime; SendSnapshot goes out
 * without a room. RoomState is shared between tests, so a room set by one of them is cleared in
 * Dispose.
 */
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;
using Google.Protobuf;

namespace Golf.Tests;

/// <summary>The endpoint's turn reports (only in a room) and its batches (whatever the room).</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class EndpointTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly ReplicationTests.RecordingEndpoint endpoint;
    private readonly GameState game;

    public EndpointTests()
    {
        var managers = new SceneObject("managers");
        game = managers.AddComponent<GameState>();
        endpoint = managers.AddComponent<ReplicationTests.RecordingEndpoint>();
        host.Step();
    }

    public void Dispose()
    {
        RoomState.Get().CurrentRoomId = null;
        host.Dispose();
    }

    [Theory]
    [InlineData(12.5f, 12)]
    [InlineData(13.5f, 14)]
    [InlineData(12.4f, 12)]
    [InlineData(12.6f, 13)]
    public void A_turn_reports_its_whole_seconds_with_halves_to_the_even_number(float seconds, int reported)
    {
        RoomState.Get().CurrentRoomId = 4;
        host.Step(5d);
        // The start is dated back from the current clock, so the elapsed time equals the given
        // seconds. Ties go to the even neighbour: 12.5 gives 12 and 13.5 gives 14, where rounding
        // halves up would give 13 for the first.
        game.moveStartedTime = Time.UnscaledTime - seconds;
        endpoint.SendTurnEnd(ballInTheHole: true, opponentBallInTheHole: false, timeout: true);
        TurnEnd sent = Assert.IsType<TurnEnd>(Assert.Single(endpoint.sent));
        Assert.Equal((reported, true, false, true), (sent.TurnTime, sent.BallInTheHole, sent.OpponentBallInTheHole, sent.Timeout));
    }

    [Fact]
    public void Outside_a_room_no_turn_report_goes_out_but_a_batch_does()
    {
        endpoint.SendTurnEnd(false, false, false);
        endpoint.SendBotTurnEnd(true, false, 3);
        Assert.Empty(endpoint.sent);
        endpoint.SendSnapshot(new byte[] { 1, 2 }, [new BaseReplicationSnapshot { sequenceId = 5, time = 1.5f }]);
        SendSnapshot batch = Assert.IsType<SendSnapshot>(Assert.Single(endpoint.sent));
        Assert.Equal([5], batch.SequenceId);
        Assert.Equal([1.5f], batch.Time);
        Assert.Equal(new byte[] { 1, 2 }, batch.Payload.ToByteArray());

        // Room id 0 counts as being in a room; null is what means none, so a check against zero
        // would wrongly silence this report.
        RoomState.Get().CurrentRoomId = 0;
        endpoint.SendBotTurnEnd(true, false, 3);
        BotTurnEnd bot = Assert.IsType<BotTurnEnd>(endpoint.sent[^1]);
        Assert.Equal((true, false, 3), (bot.BallInTheHole, bot.OpponentBallInTheHole, bot.SmallPoints));
    }

    [Fact]
    public void A_received_payload_is_handed_on_as_a_copy_and_only_when_someone_listens()
    {
        endpoint.OnSnapshot(new Snapshot { Payload = ByteString.CopyFrom(1, 2, 3) }); // nobody listens: nothing happens
        byte[]? handed = null;
        endpoint.snaphotsArrived += bytes => handed = bytes;
        var message = new Snapshot { Payload = ByteString.CopyFrom(1, 2, 3) };
        endpoint.OnSnapshot(message);
        Assert.Equal(new byte[] { 1, 2, 3 }, handed);
        // Writing to the handed array must leave the message as it was, which shows that the
        // listener got its own bytes.
        handed![0] = 9;
        Assert.Equal(1, message.Payload[0]);
    }
}
