/*
 * Checks one Replication component's sending intervals, lag probes, clock pair, duplicate filter,
 * play-back order and choice of handler. Replicate puts a snapshot in a queue that a later frame
 * sends through RecordingEndpoint; OnSnapshotsDataArrived puts incoming ones in a pending buffer,
 * which the pass of a frame or a direct PlayDue call plays to the handlers. Time moves by stepping
 * the host, so due times are reached by counting frames. Part of the state is static: the
 * constructor clears it and sets the clock pair to zero, and Dispose removes the handlers that
 * Handle registered.
 */
using System.Numerics;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;
using Golf.TestSupport;
using Google.Protobuf;

namespace Golf.Tests;

/// <summary>
/// Replication of one client against a peer played by the test: batches as the endpoint sends them,
/// payloads fed in as the endpoint receives them, the play-back pass each frame.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class ReplicationTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly RecordingEndpoint endpoint;
    private readonly Replication replication;
    private readonly GameState game;
    private readonly List<string> warnings = [];
    private readonly List<string> errors = [];
    private readonly LogCallback onLog;
    private readonly List<Replication.GlobalHandler> added = [];
    /// <summary>
    /// The next number FromPeer gives out: 5000, then 5001. It must keep rising within a test, as a
    /// number already seen is dropped as a duplicate.
    /// </summary>
    private int peerSequence = 5000;

    /// <summary>An endpoint that keeps what it would send (the batch message it reuses, copied).</summary>
    public sealed class RecordingEndpoint : Endpoint
    {
        public readonly List<IMessage> sent = [];

        /// <summary>
        /// Without the clone the kept entries would be one and the same message, showing the
        /// content of the last batch.
        /// </summary>
        public override void SendNotification(IMessage message) => sent.Add(message is SendSnapshot batch ? batch.Clone() : message);

        public List<SendSnapshot> Snapshots => sent.OfType<SendSnapshot>().ToList();

        /// <summary>The snapshots of every batch sent, in order.</summary>
        public List<List<BaseReplicationSnapshot>> Batches() =>
            Snapshots.Select(m => ReplicationPayload.DeserializeFromBytes(m.Payload.ToByteArray())).ToList();
    }

    /// <summary>Handlers of the kinds the tests play back.</summary>
    public sealed class Handlers
    {
        public readonly List<BaseReplicationSnapshot> played = [];

        [ReplicationSnapshotHandler]
        public void OnPoints(GameState.UpdatePointsReplicationSnapshot snapshot) => played.Add(snapshot);

        [ReplicationSnapshotHandler]
        public void OnRejoin(CourseManager.RejoinSnapshot snapshot) => played.Add(snapshot);

        /// <summary>
        /// Declared for the base class, so it can take a snapshot of any derived class that has no
        /// handler of its own.
        /// </summary>
        [ReplicationSnapshotHandler]
        public void OnAny(BaseReplicationSnapshot snapshot) => played.Add(snapshot);
    }

    public ReplicationTests()
    {
        // Has to run before a payload is written or read, since both need the snapshot classes
        // registered.
        ReplicationSerialization.Register();
        var managers = new SceneObject("managers");
        game = managers.AddComponent<GameState>();
        game.isMultiplayer = true;
        endpoint = managers.AddComponent<RecordingEndpoint>();
        replication = managers.AddComponent<Replication>();
        host.Step();
        Replication.IsReplicationEnabled = true;
        Replication.Clear();
        // With both offsets at zero the peer's stamps read as local times: a plain snapshot is due
        // at its stamp plus the buffer.
        Replication.LocalTimeOffset = Replication.RemoteTimeOffset = 0f;
        // Keeps warnings and errors in their own lists; for other log types the target is null and
        // the message is dropped.
        onLog = (message, _, type) => (type == LogType.Warning ? warnings : type == LogType.Error ? errors : null)?.Add(message);
        Log.MessageReceived += onLog;
    }

    public void Dispose()
    {
        Log.MessageReceived -= onLog;
        // Handlers are registered statically and would otherwise still be called in later tests.
        foreach (Replication.GlobalHandler handler in added) Replication.RemoveHandler(handler);
        Replication.ResetObjects();
        host.Dispose();
    }

    /// <summary>A payload as the peer would send it, each snapshot under the peer's next sequence number.</summary>
    private byte[] FromPeer(params BaseReplicationSnapshot[] snapshots)
    {
        // A number of 0 means not set and gets the next one; a number chosen by the test, such as
        // -1, stays. The numbers are fixed in the returned bytes, so passing the same array twice
        // replays the same snapshots.
        foreach (BaseReplicationSnapshot snapshot in snapshots)
            if (snapshot.sequenceId == 0) snapshot.sequenceId = peerSequence++;
        return ReplicationPayload.SerializeToBytes(snapshots);
    }

    /// <summary>
    /// Registers one method of Handlers by name and notes it for Dispose. The handler is also
    /// returned, so that a test can remove it earlier.
    /// </summary>
    private Replication.GlobalHandler Handle(Handlers handlers, string method)
    {
        Replication.GlobalHandler handler = Replication.AddHandler(typeof(Handlers).GetMethod(method)!, handlers);
        added.Add(handler);
        return handler;
    }

    /// <summary>
    /// Decodes the recorded batches anew on each call, so the results are fresh copies: compare
    /// their fields, not references to what was passed to Replicate.
    /// </summary>
    private List<T> SentOf<T>() => endpoint.Batches().SelectMany(b => b).OfType<T>().ToList();

    [Fact]
    public void The_flags_hold_from_the_first_frame_without_anyone_looking_the_manager_up()
    {
        host.Dispose();
        using var fresh = new HeadlessHost();
        Replication created = new SceneObject("fresh").AddComponent<Replication>();
        // Set on the instance with no frame stepped and no lookup made; the static properties must
        // show the values at once.
        created.isReplicationEnabled = true;
        created.hasFullOwnership = true;
        Assert.True(Replication.IsReplicationEnabled);
        Assert.True(Replication.HasFullOwnership);
    }

    /// <summary>
    /// A queue of skippable snapshots alone waits 0.375 seconds, and one that is not skippable
    /// shortens this to 0.25.
    /// </summary>
    [Theory]
    [InlineData(true, 0.375f)]
    [InlineData(false, 0.25f)]
    public void A_batch_goes_out_once_its_interval_has_passed_since_the_last_batch(bool onlySkippable, float interval)
    {
        host.Step(1d);
        Replication.Replicate(new CameraManager.CameraReplicationSnapshot(), Replication.OwnershipRequirement.None);
        host.Step(); // long after the last batch: out at once
        Assert.Single(SentOf<CameraManager.CameraReplicationSnapshot>());
        float lastBatch = replication.lastSendTime;

        Replication.Replicate(new CameraManager.CameraReplicationSnapshot(), Replication.OwnershipRequirement.None);
        if (!onlySkippable) Replication.Replicate(new GameState.UseBuffReplicationSnapshot(), Replication.OwnershipRequirement.None);
        Assert.True(host.RunUntil(() => SentOf<CameraManager.CameraReplicationSnapshot>().Count == 2, maxFrames: 60));
        float waited = replication.lastSendTime - lastBatch;
        // Sending happens on a frame, so the wait may overrun by up to one frame of 1/60 second,
        // plus a little for rounding: for 0.25 at most about 0.2668.
        Assert.InRange(waited, interval, interval + 1f / 60f + 1e-4f);

        host.StepFrames(120); // an empty queue sends nothing, whatever the time
        Assert.Equal(2, SentOf<CameraManager.CameraReplicationSnapshot>().Count);
    }

    [Fact]
    public void A_batch_lists_each_snapshots_time_and_number_in_payload_order_and_a_probe_goes_alone()
    {
        host.Step(1.1d); // the first probe
        var batch = new BaseReplicationSnapshot[] { new GameState.UseBuffReplicationSnapshot(), new CameraManager.CameraReplicationSnapshot(), new GameState.UpdatePointsReplicationSnapshot() };
        foreach (BaseReplicationSnapshot snapshot in batch) Replication.Replicate(snapshot, Replication.OwnershipRequirement.None);
        host.Step();

        // Batches are told apart by how many numbers they list: one for the probe, three for the
        // snapshots queued above.
        SendSnapshot probe = Assert.Single(endpoint.Snapshots, m => m.SequenceId.Count == 1);
        Assert.IsType<LagProbePingSnapshot>(Assert.Single(ReplicationPayload.DeserializeFromBytes(probe.Payload.ToByteArray())));
        SendSnapshot three = Assert.Single(endpoint.Snapshots, m => m.SequenceId.Count == 3);
        Assert.Equal(batch.Select(s => s.sequenceId), three.SequenceId);
        Assert.Equal(batch.Select(s => s.time), three.Time);
        Assert.Equal(batch.Select(s => s.sequenceId), ReplicationPayload.DeserializeFromBytes(three.Payload.ToByteArray()).Select(s => s.sequenceId));
        // Probes draw from the same counter: the numbers of one batch can have gaps.
        Assert.Equal(0, ReplicationPayload.DeserializeFromBytes(probe.Payload.ToByteArray())[0].sequenceId);
        // The probe went out first and drew 0, which leaves 1, 2 and 3.
        Assert.Equal([1, 2, 3], three.SequenceId);
    }

    [Fact]
    public void A_snapshot_arriving_twice_is_taken_once_pings_pongs_and_time_syncs_too()
    {
        var handlers = new Handlers();
        Handle(handlers, nameof(Handlers.OnPoints));
        // Makes probe 7 look as if it had been sent at time 0, so that its pong counts as a
        // measure and not as an error.
        replication.lagProbeSendTimes[7] = 0f;
        byte[] payload = FromPeer(new GameState.UpdatePointsReplicationSnapshot(), new LagProbePingSnapshot { lagProbeId = 3 },
            new LagProbePongSnapshot { lagProbeId = 7 }, new TimeSyncReplicationSnapshot { time = 2f });
        host.Step();
        replication.OnSnapshotsDataArrived(payload);
        // Read before the next step: a time sync taken a second time would set the local offset to
        // the later clock and differ from this value.
        float synced = Replication.LocalTimeOffset;
        host.Step();
        replication.OnSnapshotsDataArrived(payload);
        // Plays whatever is pending, due or not, so a duplicate still waiting in the buffer would
        // show up as a second call.
        Replication.PlayDue(float.MaxValue);

        Assert.Single(handlers.played);
        Assert.Single(SentOf<LagProbePongSnapshot>(), p => p.lagProbeId == 3);
        Assert.Equal(1, replication.lagMeasures.count);
        Assert.Equal((synced, 2f), (Replication.LocalTimeOffset, Replication.RemoteTimeOffset));
        Assert.DoesNotContain(errors, e => e.Contains("pong received"));
    }

    [Fact]
    public void The_buffer_follows_the_round_trips_after_every_fifth_and_the_twentieth_sends_the_event()
    {
        var backend = new RecordingTrackerBackend().Attach();
        try
        {
            // Gives 1 to 20 once each in mixed order, as 7 and 20 share no factor: 8, 15, 2, 9, 16
            // and so on. Divided by 40 these are round trips from 0.025 to 0.5 seconds.
            float[] trips = Enumerable.Range(1, 20).Select(i => (i * 7 % 20 + 1) / 40f).ToArray();
            var seen = new List<float>();
            var buffers = new Dictionary<int, float>();
            foreach (float trip in trips)
            {
                host.Step(1.05d); // a probe goes out on this frame
                // The probe's id is read from what was sent, since the pong must carry the same
                // one to be matched.
                var ping = (LagProbePingSnapshot)SentOf<LagProbePingSnapshot>()[^1];
                // Letting this much time pass between ping and pong is what makes the measured
                // round trip equal to trip.
                host.Step(trip);
                replication.OnSnapshotsDataArrived(FromPeer(new LagProbePongSnapshot { lagProbeId = ping.lagProbeId }));
                seen.Add(trip);
                buffers[seen.Count] = Replication.ReplicationBuffer;
            }

            // Sorts the first count trips and picks one. Of the first five the last is 0.4, so the
            // buffer becomes 0.9. Of the first ten index 8 is again 0.4, where the largest, 0.425,
            // would give 0.925. Of all twenty index 10 is 0.275.
            float Sorted(int count, int index) => seen.Take(count).Order().ElementAt(index);
            // Four measures are not enough, so the buffer still has its starting value.
            Assert.Equal(0.5f, buffers[4]);
            Assert.Equal(Sorted(5, 4) + 0.5f, buffers[5], 3);
            // The sixth and seventh measures change nothing; the next update comes with the tenth.
            Assert.Equal(buffers[5], buffers[7]);
            Assert.Equal(Sorted(10, 8) + 0.5f, buffers[10], 3);
            var (id, raw) = Assert.Single(backend.raw);
            var parameters = raw.ToDictionary(p => p.id, p => p.FloatVal);
            Assert.Equal("SyncRoundTrip", id);
            Assert.Equal(seen.Max(), parameters["worst"], 3);
            Assert.Equal(seen.Min(), parameters["best"], 3);
            Assert.Equal(Sorted(20, 10), parameters["median"], 3);
        }
        finally
        {
            backend.Detach();
        }
    }


    [Fact]
    public void A_pong_without_its_ping_is_an_error_and_no_measure()
    {
        replication.OnSnapshotsDataArrived(FromPeer(new LagProbePongSnapshot { lagProbeId = 42 }));
        Assert.Contains("Lag probe 42 pong received but no ping sent.", errors);
        Assert.Equal(0, replication.lagMeasures.count);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_time_sync_sets_the_clock_pair_and_its_reply_goes_back_only_with_ownership(bool owner, int replies)
    {
        Replication.HasFullOwnership = owner;
        // Moves the clock away from zero, so the local offset checked below cannot be the zero set
        // by the constructor.
        host.Step(3d);
        replication.OnSnapshotsDataArrived(FromPeer(new TimeSyncReplicationSnapshot { reply = true, time = 1.25f }));
        Assert.Equal(Time.RealtimeSinceStartup, Replication.LocalTimeOffset);
        Assert.Equal(1.25f, Replication.RemoteTimeOffset);
        // Counting those with reply unset finds the answer, as the request had it set.
        Assert.Equal(replies, replication.snapshotsToSend.OfType<TimeSyncReplicationSnapshot>().Count(s => !s.reply));
    }

    [Fact]
    public void The_handle_time_moves_the_stamp_by_the_clock_pair_and_adds_the_buffer_and_the_offset()
    {
        Replication.LocalTimeOffset = 10f;
        Replication.RemoteTimeOffset = 4f;
        Replication.ReplicationBuffer = 0.75f;
        var plain = new GameState.UseBuffReplicationSnapshot { time = 5f };
        var location = new BallMovementControl.ReplicatedLocation { time = 5f };
        // 5 - 4 + 10 + 0.75 = 11.75: the stamp is taken from the peer's clock to the local one,
        // then delayed by the buffer.
        Assert.Equal(5f - 4f + 10f + 0.75f, plain.HandleTime, 4);
        Assert.Equal(plain.HandleTime + location.TimeToHandleOffset, location.HandleTime, 4);
        // The offset is negative, so a location is handled earlier than a plain snapshot with the
        // same stamp.
        Assert.True(location.TimeToHandleOffset < 0f);
        Assert.Equal(plain.HandleTime - Time.RealtimeSinceStartup, plain.TimeToHandle, 4);
        Assert.False(plain.TimeSynced);
        Assert.True(new CourseManager.RejoinSnapshot { time = 1e6f }.TimeSynced);
    }

    [Fact]
    public void A_rejoin_snapshot_drops_everything_buffered_and_plays_in_the_next_pass()
    {
        var handlers = new Handlers();
        Handle(handlers, nameof(Handlers.OnPoints));
        Handle(handlers, nameof(Handlers.OnRejoin));
        host.Step();
        float later = Time.RealtimeSinceStartup + 100f; // far from due
        replication.OnSnapshotsDataArrived(FromPeer(new GameState.UpdatePointsReplicationSnapshot { time = later }, new GameState.UpdatePointsReplicationSnapshot { time = later }));
        Assert.Equal(2, Replication.PendingCount);
        // It carries the same far stamp as the two before it, so its play-back in the next frame
        // cannot come from being due.
        replication.OnSnapshotsDataArrived(FromPeer(new CourseManager.RejoinSnapshot { time = later }));
        // The one left is the rejoin snapshot itself; the two buffered before it are gone.
        Assert.Equal(1, Replication.PendingCount);
        host.Step();
        Assert.IsType<CourseManager.RejoinSnapshot>(Assert.Single(handlers.played));
        Assert.False(Replication.HasReceivedSnapshots);
    }

    [Fact]
    public void A_snapshot_nobody_handles_waits_with_a_warning_each_pass_until_a_handler_registers_and_a_skippable_one_goes()
    {
        host.Step();
        replication.OnSnapshotsDataArrived(FromPeer(new GameState.UpdatePointsReplicationSnapshot(), new CameraManager.CameraReplicationSnapshot()));
        // 40 frames are about 0.67 seconds, more than the starting buffer of 0.5. Both snapshots,
        // stamped 0, are then due; the skippable one is dropped and the other stays.
        host.StepFrames(40); // past the buffer
        Assert.Equal(1, Replication.PendingCount);
        int warned = warnings.Count(w => w == "Snapshot not handled (no handler): UpdatePointsReplicationSnapshot");
        // The exact count depends on how many passes come after the due time, so the test asks for
        // a repeated warning and no fixed number.
        Assert.True(warned > 1, $"warned {warned} times");

        var handlers = new Handlers();
        Handle(handlers, nameof(Handlers.OnPoints));
        host.Step();
        Assert.IsType<GameState.UpdatePointsReplicationSnapshot>(Assert.Single(handlers.played));
        Assert.Equal(0, Replication.PendingCount);
    }

    [Fact]
    public void Play_back_goes_to_the_most_derived_class_with_handlers_only()
    {
        var handlers = new Handlers();
        Replication.GlobalHandler derived = Handle(handlers, nameof(Handlers.OnPoints));
        Handle(handlers, nameof(Handlers.OnAny));
        {
            var points = new GameState.UpdatePointsReplicationSnapshot();
            // Enqueue goes past the duplicate filter of OnSnapshotsDataArrived, so the same
            // instance can be played again below.
            Replication.Enqueue(points, 0);
            Replication.PlayDue(float.MaxValue);
            Assert.Equal([points], handlers.played); // the base class's handler is not called

            Replication.RemoveHandler(derived); // its list stays, empty: the base class's handlers take it
            Replication.Enqueue(points, 0);
            Replication.PlayDue(float.MaxValue);
            Assert.Equal([points, points], handlers.played);
        }
    }

    [Fact]
    public void Snapshots_not_yet_due_hold_back_no_later_due_one()
    {
        var handlers = new Handlers();
        Handle(handlers, nameof(Handlers.OnPoints));
        host.Step();
        // The later one stands first in the payload, and the points tell the two apart when they
        // are played.
        var late = new GameState.UpdatePointsReplicationSnapshot { time = Time.RealtimeSinceStartup + 5f, playerPoints0 = 1 };
        var soon = new GameState.UpdatePointsReplicationSnapshot { time = Time.RealtimeSinceStartup, playerPoints0 = 2 };
        replication.OnSnapshotsDataArrived(FromPeer(late, soon));
        // After about 0.67 seconds the second snapshot, due after 0.5, has played, while the first
        // is due after 5.5. The 300 frames further down add 5 seconds, about 5.67 in all, which
        // passes that too.
        host.StepFrames(40);
        Assert.Equal([2], handlers.played.Cast<GameState.UpdatePointsReplicationSnapshot>().Select(p => p.playerPoints0));
        host.StepFrames(300);
        Assert.Equal([2, 1], handlers.played.Cast<GameState.UpdatePointsReplicationSnapshot>().Select(p => p.playerPoints0));
    }

    [Fact]
    public void A_payload_that_does_not_read_is_dropped_whole_and_the_next_is_taken()
    {
        byte[] good = FromPeer(new GameState.UpdatePointsReplicationSnapshot(), new GameState.UpdatePointsReplicationSnapshot());
        // One byte short, so the intact first snapshot is dropped with the second. Neither number
        // may be marked as seen, or the complete payload below would be refused as a duplicate.
        replication.OnSnapshotsDataArrived(good[..^1]);
        replication.OnSnapshotsDataArrived([0x21, 0xFF, 0x00]);
        Assert.Equal(0, Replication.PendingCount);
        // One error for each of the two bad payloads.
        Assert.Equal(2, errors.Count);
        replication.OnSnapshotsDataArrived(good);
        Assert.Equal(2, Replication.PendingCount);
    }

    /// <summary>
    /// One below the lowest number, one above the highest allowed, and the largest int.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(Replication.MaxSequenceId + 1)]
    [InlineData(int.MaxValue)]
    public void A_sequence_number_outside_the_bound_is_refused_without_growing_the_filter(int sequence)
    {
        int words = replication.processedSnapshots.count;
        replication.OnSnapshotsDataArrived(FromPeer(new GameState.UpdatePointsReplicationSnapshot { sequenceId = sequence },
            new GameState.UpdatePointsReplicationSnapshot()));
        Assert.Contains(errors, e => e.StartsWith("ReplicationError. Sequence number " + sequence));
        Assert.Equal(1, Replication.PendingCount); // the next snapshot of the payload is still taken
        // The filter's size is counted in words of 32 numbers. The valid snapshot has number 5000,
        // so 5001 / 32 + 1 = 157 words are enough, while accepting int.MaxValue would take over 67
        // million.
        Assert.True(replication.processedSnapshots.count <= Math.Max(words, peerSequence / 32 + 1));
    }

    [Fact]
    public void While_disabled_nothing_is_probed_sent_or_played_and_buffered_snapshots_wait()
    {
        var handlers = new Handlers();
        Handle(handlers, nameof(Handlers.OnPoints));
        Replication.IsReplicationEnabled = false;
        // Added to the queue directly and not through Replicate, so the test covers the sending
        // pass while replication is off.
        replication.snapshotsToSend.Add(new GameState.UseBuffReplicationSnapshot());
        replication.OnSnapshotsDataArrived(FromPeer(new GameState.UpdatePointsReplicationSnapshot()));
        // Two seconds, longer than the sending intervals and long enough for a probe to have gone
        // out.
        host.StepFrames(120);
        Assert.Empty(endpoint.sent);
        Assert.Empty(handlers.played);
        Replication.IsReplicationEnabled = true;
        // The waiting snapshot is overdue by now, so one frame is enough to play it and to send
        // the queued batch.
        host.Step();
        Assert.Single(handlers.played);
        Assert.NotEmpty(endpoint.sent);
    }
}
