/*
 * Checks that the type registry gives snapshot and data-contract classes the ids, order and byte
 * layout written down in SnapshotTable. SnapshotRegistryFixture fills the process-wide registry
 * before the first test runs, so the tests here mostly read it; those that register more use
 * separate layer numbers or repeat a registration that must change nothing. Further tests compare
 * the written bytes with an independent encoding, and check the name order on which ids and field
 * order rest.
 */
using System.Globalization;
using System.Reflection;
using System.Reflection.Emit;

namespace Golf.Tests;

/// <summary>
/// Joining the collection makes xUnit create the fixture first and keeps these tests from running
/// in parallel with others of the same collection.
/// </summary>
[Collection(SerializerCollection.Name)]
public class SnapshotRegistryTests
{
    /// <summary>
    /// One theory case per table row, so a failure names the class concerned.
    /// </summary>
    public static TheoryData<string> Layer33Names => new(SnapshotTable.Layer33.Select(r => r.FullName));

    [Fact]
    public void Snapshot_layer_numbers_the_table_classes_in_name_order_and_nothing_else()
    {
        QuireSerializer.TypeLayer layer = QuireSerializer.GetLayer(ReplicationSerialization.SnapshotLayer)!;

        // Each id is paired with its name, so a gap, an extra class or two swapped classes all
        // break the comparison.
        var actual = Enumerable.Range(0, layer.Count).Select(id => $"{id} {layer.TypeOf(id)!.FullName}");
        var expected = SnapshotTable.Layer33.Select(r => $"{r.Id} {r.FullName}");
        Assert.Equal(expected, actual);
        // This pair shows that case is ignored: l sorts before s, so ReplicatedLocation gets 4 and
        // RepSetBallEnabled 5. By character code the capital S would come first and swap them.
        Assert.Equal(4, layer.IdOf(StandInSnapshots.Get("Golf.BallMovementControl+ReplicatedLocation")));
        Assert.Equal(5, layer.IdOf(StandInSnapshots.Get("Golf.BallMovementControl+RepSetBallEnabled")));
    }

    [Fact]
    public void The_id_table_names_the_table_classes_in_id_order()
    {
        // A name's position in FullNames is its id, so this sequence comparison ties that list to
        // the table row by row.
        Assert.Equal(SnapshotTable.Layer33.Select(r => r.FullName), SnapshotTypeIds.FullNames);
    }

    [Theory]
    [InlineData(ReplicationSerialization.SnapshotLayer)]
    [InlineData(202)] // a layer that holds only the game's own classes
    public void The_game_snapshot_classes_carry_their_table_ids_whatever_else_is_present(int layerNumber)
    {
        if (layerNumber != ReplicationSerialization.SnapshotLayer)
            QuireSerializer.AddAllSubclassesOf(typeof(BaseReplicationSnapshot), layerNumber, SnapshotTypeIds.FullNames, StandInSnapshots.GameAssembly);
        QuireSerializer.TypeLayer layer = QuireSerializer.GetLayer(layerNumber)!;

        // IsSubclassOf leaves out the base class itself, and the second condition leaves out open
        // generic types, of which no instance can exist.
        Type[] present = StandInSnapshots.GameAssembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(BaseReplicationSnapshot)) && !t.ContainsGenericParameters).ToArray();
        // Without this check an empty list would let the loop below pass without comparing
        // anything.
        Assert.NotEmpty(present);
        foreach (Type type in present)
            Assert.Equal($"{SnapshotTable.ByName(type.FullName!).Id} {type.FullName}", $"{layer.IdOf(type)} {type.FullName}");
        Assert.Equal(2, layer.IdOf(typeof(BallMovementControl.RepInHole)));
        if (layerNumber != ReplicationSerialization.SnapshotLayer)
        {
            Assert.Equal(present.Length, layer.Count);
            // The ids of the classes not built yet stay open instead of going to the next class.
            var held = present.Select(t => t.FullName).ToHashSet();
            // Runs over the whole id table and not up to layer.Count, because with open ids the
            // highest id in use can exceed the number of classes.
            for (int id = 0; id < SnapshotTypeIds.FullNames.Count; id++)
                if (!held.Contains(SnapshotTypeIds.FullNames[id])) Assert.Null(layer.TypeOf(id));
        }
    }

    [Fact]
    public void A_snapshot_class_without_a_row_in_the_id_table_is_refused_and_nothing_of_its_assembly_registers()
    {
        ModuleBuilder module = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("Unlisted"), AssemblyBuilderAccess.Run)
            .DefineDynamicModule("Unlisted");
        // This name has a row in the table, the next one does not. Registering both shows that one
        // unlisted class also keeps the listed one out.
        module.DefineType("Golf.BallLostReplicationSnapshot", TypeAttributes.Public, typeof(BaseReplicationSnapshot)).CreateType();
        module.DefineType("Golf.UnlistedReplicationSnapshot", TypeAttributes.Public, typeof(BaseReplicationSnapshot)).CreateType();

        var error = Assert.Throws<InvalidOperationException>(() =>
            QuireSerializer.AddAllSubclassesOf(typeof(BaseReplicationSnapshot), 203, SnapshotTypeIds.FullNames, module.Assembly));
        Assert.Contains("Golf.UnlistedReplicationSnapshot", error.Message);
        Assert.Contains("id table", error.Message);
        // Accepts either outcome of the refusal: no layer 203 at all, or one that exists but is
        // empty.
        Assert.Equal(0, QuireSerializer.GetLayer(203)?.Count ?? 0);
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
        // ToArray takes the snapshot now; a lazy query would be evaluated after the registrations
        // below and compare the layer with itself.
        var before = Enumerable.Range(0, layer.Count).Select(layer.TypeOf).ToArray();

        ReplicationSerialization.Register(StandInSnapshots.GameAssembly, StandInSnapshots.Assembly);
        ReplicationSerialization.Register();
        QuireSerializer.InitTypes(StandInSnapshots.Assembly);

        // Count is read again here, so an added class would lengthen the second sequence and fail
        // the comparison.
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

        // The contract starts with the layer byte, 0x21 being 33, then the id byte, then the body.
        // LagProbePingSnapshot with id 36 therefore starts 21 24. The highest id is 66, so the
        // cast to byte loses nothing.
        byte[] expected = [0x21, (byte)row.Id, .. WireSample.Encode(original)];
        Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(writer.ToArray()));

        var reader = new QuireReader(writer.ToArray());
        object read = QuireSerializer.DeserializeContract(reader);
        Assert.IsType(type, read);
        // Nothing may be left over: a reader that skipped a trailing field would otherwise go
        // unnoticed.
        Assert.Equal(0, reader.Remaining);
        // Encoding both objects again compares their field contents without needing Equals on the
        // snapshot classes.
        Assert.Equal(Convert.ToHexString(WireSample.Encode(original)), Convert.ToHexString(WireSample.Encode(read)));
    }

    [Fact]
    public void Field_order_is_by_name_without_case_and_a_class_own_field_precedes_the_inherited_one()
    {
        Type rejoin = StandInSnapshots.Get("Golf.CourseManager+RejoinSnapshot");
        // Ignoring case puts camera between BallReplicationId and CurrenPlrId; the inherited
        // sequenceId and time are sorted in among the class's own fields.
        Assert.Equal(
            ["BallId", "BallPosition", "BallReplicationId", "camera", "CurrenPlrId", "DestroyedObjects",
             "OpponentBallPosition", "OpponentBallReplicationId", "sequenceId", "time"],
            QuireSerializer.GetOrderForType(rejoin).Select(f => f.Name));

        Type pendulum = StandInSnapshots.Get("Golf.PendulumReplicationSnapshot");
        var times = QuireSerializer.GetOrderForType(pendulum).Where(f => f.Name == "time").ToArray();
        // Both fields are called time, so the name cannot order them; DeclaringType shows that the
        // derived class's field comes first.
        Assert.Equal([pendulum, typeof(BaseReplicationSnapshot)], times.Select(f => f.DeclaringType));
    }

    [Fact]
    public void Name_order_ignores_case_first_puts_punctuation_before_digits_before_letters_and_lower_before_upper()
    {
        // Serves as input only; the expected order is spelled out in the assertion, where the
        // punctuation runs a_b, a.b, a+b. Case decides only between otherwise equal names: ab, aB,
        // Ab, and then the longer abc.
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
            // Restored even after a failure, since the culture would otherwise leak into whatever
            // runs next in this context.
            CultureInfo.CurrentCulture = saved;
        }
    }
}
