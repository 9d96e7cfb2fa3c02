using System.Globalization;

namespace Golf.Tests;

[Collection(SerializerCollection.Name)]
public class SnapshotRegistryTests
{
    public static TheoryData<string> Layer33Names => new(SnapshotTable.Layer33.Select(r => r.FullName));

    [Fact]
    public void Snapshot_layer_numbers_the_table_classes_in_name_order_and_nothing_else()
    {
        QuireSerializer.TypeLayer layer = QuireSerializer.GetLayer(ReplicationSerialization.SnapshotLayer)!;

        var actual = Enumerable.Range(0, layer.Count).Select(id => $"{id} {layer.TypeOf(id)!.FullName}");
        var expected = SnapshotTable.Layer33.Select(r => $"{r.Id} {r.FullName}");
        Assert.Equal(expected, actual);
        Assert.Equal(4, layer.IdOf(StandInSnapshots.Get("Golf.BallMovementControl+ReplicatedLocation")));
        Assert.Equal(5, layer.IdOf(StandInSnapshots.Get("Golf.BallMovementControl+RepSetBallEnabled")));
    }

    [Fact]
    public void Data_contract_layer_numbers_the_point_classes_in_name_order()
    {
        QuireSerializer.TypeLayer layer = QuireSerializer.GetLayer(1)!;
        Assert.Equal(SnapshotTable.Layer1.Select(r => $"{r.Id} {r.FullName}"),
            Enumerable.Range(0, layer.Count).Select(id => $"{id} {layer.TypeOf(id)!.FullName}"));
        Assert.Equal(1, QuireSerializer.LayerOf(StandInSnapshots.Get("Golf.PointData")));
    }

    [Fact]
    public void Registering_again_changes_no_id_and_adds_nothing()
    {
        QuireSerializer.TypeLayer layer = QuireSerializer.GetLayer(ReplicationSerialization.SnapshotLayer)!;
        var before = Enumerable.Range(0, layer.Count).Select(layer.TypeOf).ToArray();

        ReplicationSerialization.Register(StandInSnapshots.GameAssembly, StandInSnapshots.Assembly);
        ReplicationSerialization.Register();
        QuireSerializer.InitTypes(StandInSnapshots.Assembly);

        Assert.Equal(before, Enumerable.Range(0, layer.Count).Select(layer.TypeOf));
        Assert.Equal(6, QuireSerializer.GetLayer(1)!.Count);
    }

    [Theory]
    [MemberData(nameof(Layer33Names))]
    public void Every_snapshot_class_writes_its_table_body_and_reads_back_equal(string fullName)
    {
        SnapshotTable.Row row = SnapshotTable.ByName(fullName);
        Type type = StandInSnapshots.Get(fullName);
        object original = WireSample.Fill(type);

        var writer = new QuireWriter();
        QuireSerializer.SerializeContract(writer, original);

        byte[] expected = [0x21, (byte)row.Id, .. WireSample.Encode(original)];
        Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(writer.ToArray()));

        var reader = new QuireReader(writer.ToArray());
        object read = QuireSerializer.DeserializeContract(reader);
        Assert.IsType(type, read);
        Assert.Equal(0, reader.Remaining);
        Assert.Equal(Convert.ToHexString(WireSample.Encode(original)), Convert.ToHexString(WireSample.Encode(read)));
    }

    [Fact]
    public void Field_order_is_by_name_without_case_and_a_class_own_field_precedes_the_inherited_one()
    {
        Type rejoin = StandInSnapshots.Get("Golf.CourseManager+RejoinSnapshot");
        Assert.Equal(
            ["BallId", "BallPosition", "BallReplicationId", "camera", "CurrenPlrId", "DestroyedObjects",
             "OpponentBallPosition", "OpponentBallReplicationId", "sequenceId", "time"],
            QuireSerializer.GetOrderForType(rejoin).Select(f => f.Name));

        Type pendulum = StandInSnapshots.Get("Golf.PendulumReplicationSnapshot");
        var times = QuireSerializer.GetOrderForType(pendulum).Where(f => f.Name == "time").ToArray();
        Assert.Equal([pendulum, typeof(BaseReplicationSnapshot)], times.Select(f => f.DeclaringType));
    }

    [Fact]
    public void Name_order_ignores_case_first_puts_punctuation_before_digits_before_letters_and_lower_before_upper()
    {
        string[] sorted = ["a+b", "a.b", "a_b", "a1", "aB", "Ab", "ab", "abc", "camera", "CurrenPlrId", "ReplicatedLocation", "RepSetBallEnabled"];
        string[] shuffled = [.. sorted.Reverse()];
        Array.Sort(shuffled, QuireNameOrder.Instance);
        Assert.Equal(["a_b", "a.b", "a+b", "a1", "ab", "aB", "Ab", "abc", "camera", "CurrenPlrId", "ReplicatedLocation", "RepSetBallEnabled"], shuffled);
        Assert.Equal(0, QuireNameOrder.Instance.Compare("Same", "Same"));
    }

    [Fact]
    public void Name_order_of_the_table_does_not_depend_on_the_current_culture()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            foreach (string culture in new[] { "tr-TR", "sv-SE", "" })
            {
                CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
                var names = SnapshotTable.Layer33.Select(r => r.FullName).Reverse().ToArray();
                Array.Sort(names, QuireNameOrder.Instance);
                Assert.Equal(SnapshotTable.Layer33.Select(r => r.FullName), names);
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
