/*
 * Pins the byte format of replication payloads, in which snapshots stand back to back, each as a
 * layer byte, an id byte and its fields. Snapshot types are looked up by full name in
 * StandInSnapshots, and their fields are set by reflection or filled by WireSample. Both ways of
 * reading are checked: TryRead returns false with an error text and leaves the caller's list as it
 * was, while DeserializeFromBytes throws. Bad input comes as cut payloads, random damage, unknown
 * ids and a contract that is no snapshot.
 */
namespace Golf.Tests;

[Collection(SerializerCollection.Name)]
public class ReplicationPayloadTests
{
    private static BaseReplicationSnapshot Snapshot(string fullName, Action<dynamic>? set = null)
    {
        var snapshot = (BaseReplicationSnapshot)Activator.CreateInstance(StandInSnapshots.Get(fullName))!;
        set?.Invoke(snapshot);
        return snapshot;
    }

    /// <summary>
    /// The type is known here by its base class alone, so lagProbeId goes in by reflection, while
    /// sequenceId and time are fields of the base.
    /// </summary>
    private static BaseReplicationSnapshot Ping(int probe, int sequence, float time)
    {
        BaseReplicationSnapshot ping = Snapshot("Golf.LagProbePingSnapshot");
        ping.GetType().GetField("lagProbeId")!.SetValue(ping, probe);
        ping.sequenceId = sequence;
        ping.time = time;
        return ping;
    }

    /// <summary>
    /// Convert.FromHexString rejects blanks, so they are taken out first; it accepts both letter
    /// cases, which the rows below mix.
    /// </summary>
    private static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    /// <summary>
    /// A row holds the type name, its fields as name=value pairs and the expected bytes, with the
    /// fields in the order listed. Numbers are little-endian: in the first row 21 24 is layer and
    /// id, 03 00 00 00 the probe, 0a 00 00 00 the sequence number, and 00 00 20 40 the float 2.5
    /// (0x40200000). A bool takes one byte.
    /// </summary>
    public static TheoryData<string, string, string> WorkedContracts => new()
    {
        { "Golf.LagProbePingSnapshot", "lagProbeId=3 sequenceId=10 time=2.5", "21 24 03 00 00 00 0a 00 00 00 00 00 20 40" },
        { "Golf.LagProbePingSnapshot", "lagProbeId=3 sequenceId=12 time=0", "21 24 03 00 00 00 0C 00 00 00 00 00 00 00" },
        { "Golf.GameState+TimerSnapshot", "isCountingTime=true sequenceId=5 time=1 timeCorrection=0.5 timerActive=false",
            "21 1c 01 05 00 00 00 00 00 80 3f 00 00 00 3f 00" },
        { "Golf.TimeSyncReplicationSnapshot", "reply=true sequenceId=7 time=1.5", "21 39 01 07 00 00 00 00 00 C0 3F" },
    };

    [Theory]
    [MemberData(nameof(WorkedContracts))]
    public void Worked_contracts_encode_to_their_bytes_and_decode_to_their_fields(string fullName, string fields, string hex)
    {
        Type type = StandInSnapshots.Get(fullName);
        object snapshot = Activator.CreateInstance(type)!;
        foreach (string[] pair in fields.Split(' ').Select(f => f.Split('=')))
        {
            var field = type.GetField(pair[0])!;
            // The invariant culture keeps "2.5" readable on machines whose decimal sign is a
            // comma.
            field.SetValue(snapshot, Convert.ChangeType(pair[1], field.FieldType, System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal(Hex(hex), ReplicationPayload.SerializeToBytes([(BaseReplicationSnapshot)snapshot]));

        // Reads the expected bytes and not the writer's output, so a mistake shared by writer and
        // reader still shows.
        BaseReplicationSnapshot read = Assert.Single(ReplicationPayload.DeserializeFromBytes(Hex(hex)));
        Assert.IsType(type, read);
        foreach (string[] pair in fields.Split(' ').Select(f => f.Split('=')))
        {
            var field = type.GetField(pair[0])!;
            Assert.Equal(Convert.ChangeType(pair[1], field.FieldType, System.Globalization.CultureInfo.InvariantCulture), field.GetValue(read));
        }
    }

    [Fact]
    public void A_batch_is_its_contracts_back_to_back_and_reads_back_in_order()
    {
        BaseReplicationSnapshot[] batch = [Ping(1, 1, 0.5f), Snapshot("Golf.BeginTurnReplicationSnapshot"), Ping(2, 3, 1.5f)];
        byte[] payload = ReplicationPayload.SerializeToBytes(batch);

        // Encoding the snapshots one by one and joining the results must give the same bytes,
        // which rules out a count or separator in the batch.
        byte[] separately = [.. batch.SelectMany(s => ReplicationPayload.SerializeToBytes([s]))];
        Assert.Equal(separately, payload);

        var read = new List<BaseReplicationSnapshot>();
        Assert.True(ReplicationPayload.TryRead(payload, read, out string? error));
        Assert.Null(error);
        Assert.Equal(batch.Select(s => s.GetType()), read.Select(s => s.GetType()));
        // The middle snapshot was never given a number and keeps the default 0.
        Assert.Equal([1, 0, 3], read.Select(s => s.sequenceId));
    }

    [Fact]
    public void Empty_payload_is_an_empty_batch_and_an_empty_batch_is_an_empty_payload()
    {
        Assert.Empty(ReplicationPayload.DeserializeFromBytes(ReadOnlyMemory<byte>.Empty));
        Assert.Empty(ReplicationPayload.SerializeToBytes([]));
    }

    [Fact]
    public void Every_truncation_of_a_payload_fails_as_incomplete_and_delivers_nothing()
    {
        BaseReplicationSnapshot rejoin = (BaseReplicationSnapshot)WireSample.Fill(StandInSnapshots.Get("Golf.CourseManager+RejoinSnapshot"));
        byte[] payload = ReplicationPayload.SerializeToBytes([Ping(1, 1, 1), rejoin]);
        // A ping takes 14 bytes: layer, id and three fields of four bytes. Cut there, the payload
        // is a valid batch of one, so the loop leaves that length out.
        int firstContract = ReplicationPayload.SerializeToBytes([Ping(1, 1, 1)]).Length;

        for (int cut = 1; cut < payload.Length; cut++)
        {
            if (cut == firstContract)
                continue; // a whole first contract is a complete payload
            // The list starts with an entry of its own, so the check shows that a failed read
            // neither clears nor extends it.
            var read = new List<BaseReplicationSnapshot> { Ping(9, 9, 9) };
            Assert.False(ReplicationPayload.TryRead(payload.AsMemory(0, cut), read, out string? error), $"cut at {cut}");
            Assert.EndsWith("Incomplete object", error);
            Assert.Single(read); // what was there stays, nothing of the payload is added
            Assert.Throws<QuireSerializer.IncompleteObjectException>(() => ReplicationPayload.DeserializeFromBytes(payload.AsMemory(0, cut)));
        }
    }

    [Fact]
    public void Corrupted_payloads_are_accepted_or_rejected_but_never_throw()
    {
        Type[] kinds = [.. new[] { "Golf.CourseManager+RejoinSnapshot", "OpponentBallsSnapshot", "Golf.PendulumReplicationSnapshot",
            "Golf.GameState+ClickBufReplicationSnapshot", "Golf.PhysicsManager+AnimationReplicationSnapshot" }.Select(StandInSnapshots.Get)];
        byte[] valid = ReplicationPayload.SerializeToBytes([.. kinds.Select(t => (BaseReplicationSnapshot)WireSample.Fill(t))]);
        // The seed is fixed so that a failing round comes back on the next run.
        var random = new Random(20261227);
        var read = new List<BaseReplicationSnapshot>();

        for (int round = 0; round < 1000; round++)
        {
            byte[] bytes = (byte[])valid.Clone();
            // Overwrites one to three bytes, as the upper bound of Next is exclusive. A draw can
            // hit the same place twice or write the value already there, so some rounds may leave
            // the payload valid.
            for (int flips = random.Next(1, 4); flips > 0; flips--)
                bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            // In one round of three the payload is also cut, to a length from 0 up to one byte
            // short.
            int length = round % 3 == 0 ? random.Next(bytes.Length) : bytes.Length;

            read.Clear();
            // A successful read is not checked further, since a damaged number is still a number.
            // The round fails on an exception, on leftovers in the list or on a rejection without
            // a text.
            if (!ReplicationPayload.TryRead(bytes.AsMemory(0, length), read, out string? error))
            {
                Assert.Empty(read);
                Assert.False(string.IsNullOrEmpty(error));
            }
        }
    }

    [Theory]
    [InlineData("21 43", "No class has id 67 in layer 33")]
    [InlineData("21 FF", "No class has id 255 in layer 33")]
    [InlineData("07 00", "No class has id 0 in layer 7")]
    public void Unknown_layer_or_id_rejects_the_payload_with_a_clear_error(string hex, string message)
    {
        // The valid ping in front shows that a later failure discards what was already read. The
        // trailing zeros give the reader bytes after the unknown id, and the expected text is in
        // decimal: 21 43 is layer 33, id 67.
        byte[] payload = [.. ReplicationPayload.SerializeToBytes([Ping(1, 1, 1)]), .. Hex(hex), 0, 0, 0, 0];
        var read = new List<BaseReplicationSnapshot>();

        Assert.False(ReplicationPayload.TryRead(payload, read, out string? error));
        Assert.Contains(message, error);
        Assert.Empty(read);
        Assert.Throws<KeyNotFoundException>(() => ReplicationPayload.DeserializeFromBytes(payload));
    }

    [Fact]
    public void A_data_contract_class_in_a_snapshot_payload_is_refused()
    {
        // Written with the serializer directly, because SerializeToBytes takes nothing but
        // snapshots.
        var writer = new QuireWriter();
        QuireSerializer.SerializeContract(writer, Activator.CreateInstance(StandInSnapshots.Get("Golf.PointData"))!);
        Assert.False(ReplicationPayload.TryRead(writer.ToArray(), [], out string? error));
        Assert.Contains("is not a snapshot", error);
    }

    [Fact]
    public void A_snapshot_of_an_unregistered_class_produces_no_payload()
    {
        // The ping before it is valid, yet the exception leaves the caller without any bytes for
        // the batch.
        var error = Assert.Throws<KeyNotFoundException>(() => ReplicationPayload.SerializeToBytes([Ping(1, 1, 1), new UnregisteredSnapshot()]));
        Assert.Contains(typeof(UnregisteredSnapshot).FullName!, error.Message);
    }

    private sealed class UnregisteredSnapshot : BaseReplicationSnapshot;

    [Fact]
    public void Rejoin_snapshot_with_an_absent_camera_has_a_single_zero_in_its_place()
    {
        Type type = StandInSnapshots.Get("Golf.CourseManager+RejoinSnapshot");
        var rejoin = (BaseReplicationSnapshot)WireSample.Fill(type);
        type.GetField("camera")!.SetValue(rejoin, null);
        byte[] payload = ReplicationPayload.SerializeToBytes([rejoin]);

        // layer, id, BallId i32, BallPosition 1+12, BallReplicationId i64, then the camera
        Assert.Equal(0, payload[2 + 4 + 13 + 8]);
        // WireSample.Encode yields the body alone, so the layer and id bytes are cut off before
        // comparing.
        Assert.Equal(WireSample.Encode(rejoin), payload[2..]);
        var read = Assert.Single(ReplicationPayload.DeserializeFromBytes(payload));
        Assert.Null(type.GetField("camera")!.GetValue(read));
    }

    [Fact]
    public void Nested_snapshot_bodies_carry_their_own_sequence_and_time_without_layer_or_id()
    {
        Type open = StandInSnapshots.Get("Golf.OpenBallPickerWindowSnapshot");
        var snapshot = (BaseReplicationSnapshot)Activator.CreateInstance(open)!;
        var balls = (BaseReplicationSnapshot)Activator.CreateInstance(StandInSnapshots.Get("OpponentBallsSnapshot"))!;
        // The inner snapshot gets 17 and 2.0 while the outer one keeps its zeros, so the bytes
        // show whose number and time stand where. No second layer and id pair follows the presence
        // byte.
        balls.sequenceId = 0x11;
        balls.time = 2f;
        open.GetField("opponentBalls")!.SetValue(snapshot, balls);

        byte[] payload = ReplicationPayload.SerializeToBytes([snapshot]);

        // 21 26, presence 01, availableBalls and ballLevels empty (present, count 0), sequenceId 0x11, time 2.0, then the outer fields
        Assert.Equal(Hex("21 26 01 01 00000000 01 00000000 11000000 00000040 00000000 00000000 00000000"), payload);
    }
}
