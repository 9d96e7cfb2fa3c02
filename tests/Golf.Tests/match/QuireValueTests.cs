/*
 * Pins down the byte form of the Quire serializer and how it refuses input it cannot carry or
 * trust. Most tests go through Write and Read, which wrap a writer and a reader around one value;
 * the expected bytes are given as hex. Since the bytes hold no field names or types, both sides
 * must agree on the declared type and the field order. The second class checks how subclasses are
 * numbered within a layer. Custom types and layers are registered statically, so a test that
 * replaces a custom type puts the standard one back.
 */
using System.Numerics;

namespace Golf.Tests;

#pragma warning disable CS0649 // fields are set by the serializer
[Collection(SerializerCollection.Name)]
public class QuireValueTests
{
    /// <summary>
    /// Has a field of each supported kind, declared out of name order so that the order test can
    /// see the sorting.
    /// </summary>
    public sealed class AllKinds
    {
        public int i32;
        public uint u32;
        public long i64;
        public ulong u64;
        public float f32;
        public byte u8;
        public bool flag;
        public string? text;
        public int[]? numbers;
        public List<string?>? words;
        public Dictionary<int, string?>? names;
        public Vector3 vector;
        public Quaternion rotation;
        public Guid id;
        public Inner? inner;
    }

    public sealed class Inner
    {
        public List<float>? values;
        public string? label;
    }

    /// <summary>
    /// Its single field makes a nested node cost one presence byte, so a run of 01 bytes reads as
    /// ever deeper nesting.
    /// </summary>
    public sealed class Node
    {
        public Node? next;
    }

    public sealed class WithEnum
    {
        public DayOfWeek day;
    }

    public class Animal
    {
        public int legs;
    }

    /// <summary>
    /// Adds no fields, so a refusal comes from its type and not from data that would be lost.
    /// </summary>
    public sealed class Dog : Animal;

    public sealed class Holder
    {
        public Animal? animal;
    }

    private static byte[] Write(object? value)
    {
        // The small starting capacity makes longer values outgrow the buffer.
        var writer = new QuireWriter(16);
        QuireSerializer.QuireSerialize(writer, value);
        return writer.ToArray();
    }

    /// <summary>
    /// Also demands that the input is used up, so a reader that stops early fails even when the
    /// value looks right.
    /// </summary>
    private static T Read<T>(byte[] bytes)
    {
        var reader = new QuireReader(bytes);
        T value = QuireSerializer.QuireDeserialize<T>(reader);
        Assert.Equal(0, reader.Remaining);
        return value;
    }

    /// <summary>
    /// The spaces in the expected strings only separate the parts of a value for the eye.
    /// </summary>
    private static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    /// <summary>
    /// Numbers are fixed width with the low byte first. Strings, collections, vectors, rotations
    /// and ids start with a presence byte, 01 or 00. A string's length counts UTF-8 bytes, so é has
    /// length 2, and is written seven bits at a time: 200 becomes C8 (its low bits 48 plus the 80
    /// continuation mark) and then 01. Collections have a four-byte count instead. In a Guid the
    /// first three groups are byte-swapped and the last eight bytes are kept in order.
    /// </summary>
    public static TheoryData<object?, Type, string> Values => new()
    {
        { -2, typeof(int), "FEFFFFFF" },
        { 0xDEADBEEFu, typeof(uint), "EFBEADDE" },
        { -2L, typeof(long), "FEFFFFFFFFFFFFFF" },
        { 0x0102030405060708UL, typeof(ulong), "0807060504030201" },
        { 1f, typeof(float), "0000803F" },
        { (byte)0xAB, typeof(byte), "AB" },
        { true, typeof(bool), "01" },
        { false, typeof(bool), "00" },
        { "abc", typeof(string), "01 03 616263" },
        { "", typeof(string), "01 00" },
        { null, typeof(string), "00" },
        { "é", typeof(string), "01 02 C3A9" },
        { new string('x', 200), typeof(string), "01 C801" + string.Concat(Enumerable.Repeat("78", 200)) },
        { new List<string?>(), typeof(List<string?>), "01 00000000" },
        { new List<string?> { "a", null }, typeof(List<string?>), "01 02000000 01 01 61 00" },
        { new[] { 1, 2 }, typeof(int[]), "01 02000000 01000000 02000000" },
        { new Dictionary<int, string?> { [5] = "x", [1] = null }, typeof(Dictionary<int, string?>), "01 02000000 05000000 01 01 78 01000000 00" },
        { new Vector3(1, 2, 3), typeof(Vector3), "01 0000803F 00000040 00004040" },
        { new Quaternion(0, 0, 0, 1), typeof(Quaternion), "01 00000000 00000000 00000000 0000803F" },
        { Guid.Parse("00112233-4455-6677-8899-aabbccddeeff"), typeof(Guid), "01 33221100 5544 7766 8899AABBCCDDEEFF" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Each_kind_writes_its_bytes_and_reads_back(object? value, Type declared, string hex)
    {
        Assert.Equal(Convert.ToHexString(Hex(hex)), Convert.ToHexString(Write(value)));
        var reader = new QuireReader(Hex(hex));
        // The declared type is passed in because nothing in the bytes tells which kind they hold.
        Assert.Equal(value, QuireSerializer.QuireDeserialize(reader, declared));
        Assert.Equal(0, reader.Remaining);
    }

    [Fact]
    public void A_class_body_holds_every_kind_in_name_order_and_reads_back_equal()
    {
        var value = new AllKinds
        {
            i32 = 1, u32 = 2, i64 = 3, u64 = 4, f32 = 5, u8 = 6, flag = true, text = "t",
            numbers = [7], words = ["w", null], names = new() { [8] = "n" },
            vector = new(1, 2, 3), rotation = new(4, 5, 6, 7), id = Guid.NewGuid(),
            inner = new Inner { values = [9f], label = null },
        };
        var writer = new QuireWriter();
        QuireSerializer.QuireSerializeObject(writer, value);

        // The order is part of the format: renaming a field can move it and change the bytes of
        // its whole class.
        Assert.Equal(
            ["f32", "flag", "i32", "i64", "id", "inner", "names", "numbers", "rotation", "text", "u32", "u64", "u8", "vector", "words"],
            QuireSerializer.GetOrderForType(typeof(AllKinds)).Select(f => f.Name));
        // the body starts with f32 then flag, with no presence byte of its own
        Assert.Equal(Hex("0000A040 01 01000000"), writer.ToArray()[..9]);

        var read = (AllKinds)QuireSerializer.QuireDeserializeObject(new QuireReader(writer.ToArray()), typeof(AllKinds));
        Assert.Equivalent(value, read, strict: true);
        Assert.Null(read.inner!.label);
    }

    [Fact]
    public void Absent_objects_collections_and_custom_values_are_one_zero_byte()
    {
        var empty = new AllKinds();
        var writer = new QuireWriter();
        QuireSerializer.QuireSerializeObject(writer, empty);
        var read = (AllKinds)QuireSerializer.QuireDeserializeObject(new QuireReader(writer.ToArray()), typeof(AllKinds));
        Assert.Null(read.inner);
        Assert.Null(read.numbers);
        Assert.Null(read.names);

        // A value type cannot be null, so its absent form reads as zero, while an absent list or
        // object reads as null.
        Assert.Equal(Vector3.Zero, Read<Vector3>([0]));
        Assert.Null(Read<List<int>>([0]));
        Assert.Null(Read<Inner>([0]));
    }

    [Fact]
    public void Any_non_zero_byte_is_true_and_present()
    {
        Assert.True(Read<bool>([0x7F]));
        // The presence byte here is 02 and the length is 0, so the result is an empty string and
        // not null.
        Assert.Equal("", Read<string>([0x02, 0x00]));
    }

    /// <summary>
    /// The counts are -1 and the lowest 32-bit integer. Lists and dictionaries read both as empty;
    /// an array with a negative count is refused, as the next test shows.
    /// </summary>
    [Theory]
    [InlineData("01 FFFFFFFF", 0)] // negative count: a list reads as empty
    [InlineData("01 00000080", 0)]
    public void A_negative_list_count_reads_nothing(string hex, int expected)
    {
        Assert.Equal(expected, Read<List<int>>(Hex(hex))!.Count);
        Assert.Empty(Read<Dictionary<int, int>>(Hex(hex))!);
    }

    [Fact]
    public void Malformed_collections_fail_with_clear_errors()
    {
        Assert.Throws<InvalidDataException>(() => Read<int[]>(Hex("01 FFFFFFFF")));
        // The count is 2 and both entries have key 1; the error names the key.
        var repeated = Assert.Throws<InvalidDataException>(() => Read<Dictionary<int, int>>(Hex("01 02000000 01000000 00000000 01000000 00000000")));
        Assert.Contains("Repeated dictionary key 1", repeated.Message);
        // The 00 after the count is a null string used as a key, which a dictionary cannot hold.
        Assert.Throws<InvalidDataException>(() => Read<Dictionary<string, int>>(Hex("01 01000000 00 00000000")));
        // The length runs on into a sixth byte, while five groups of seven bits are enough for a
        // 32-bit number.
        Assert.Throws<InvalidDataException>(() => Read<string>(Hex("01 FFFFFFFFFF01")));
    }

    /// <summary>
    /// The counts claim up to 2,147,483,647 elements, and the array row claims 100,000,000, with
    /// four bytes or fewer behind them. The string row writes the same maximum in its seven-bit
    /// form, FFFFFFFF07.
    /// </summary>
    [Theory]
    [InlineData(typeof(List<long>), "01 FFFFFF7F 00000000")]
    [InlineData(typeof(int[]), "01 00E1F505 00000000")]
    [InlineData(typeof(Dictionary<int, int>), "01 FFFFFF7F 0000")]
    [InlineData(typeof(List<Inner>), "01 FFFFFF7F 01")]
    [InlineData(typeof(string), "01 FFFFFFFF07 00")]
    public void Counts_beyond_the_bytes_left_fail_before_anything_is_allocated_for_them(Type declared, string hex)
    {
        byte[] bytes = Hex(hex);
        // Measured for this thread alone, so work on other threads does not disturb it. The hex is
        // decoded beforehand to keep its own allocation out of the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<QuireSerializer.IncompleteObjectException>(() => QuireSerializer.QuireDeserialize(new QuireReader(bytes), declared));
        // The 64 KiB leave room for the exception and small objects, whereas 100,000,000 integers
        // would take 400 MB.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64 * 1024, "allocated for a count the payload cannot hold");
    }

    [Fact]
    public void Hostile_nesting_depth_is_refused_instead_of_recursing()
    {
        // Without a depth limit these bytes would recurse until the stack overflowed, which ends
        // the process and cannot be caught by a test.
        byte[] deep = Enumerable.Repeat((byte)1, 100_000).ToArray();
        var error = Assert.Throws<InvalidDataException>(() => Read<Node>(deep));
        Assert.Contains("nested deeper than 64", error.Message);

        var node = new Node();
        // Ten wraps make eleven nodes, well under the limit of 64, so ordinary nesting must still
        // pass.
        for (int i = 0; i < 10; i++)
            node = new Node { next = node };
        Assert.NotNull(Read<Node>(Write(node))!.next!.next);

        var cycle = new Node();
        // A node that points to itself has no end, so the writer must stop too; it reports an
        // invalid operation, not invalid data.
        cycle.next = cycle;
        Assert.Throws<InvalidOperationException>(() => Write(cycle));
    }

    [Fact]
    public void Kinds_that_cannot_be_carried_are_refused_with_the_reason()
    {
        var error = Assert.Throws<NotSupportedException>(() => Write(new WithEnum()));
        Assert.Contains("DayOfWeek is not a serializable kind", error.Message);
        // The list is empty, so the refusal comes from its element type and not from an element
        // met while writing.
        var element = Assert.Throws<NotSupportedException>(() => Write(new List<DayOfWeek>()));
        Assert.Contains("DayOfWeek is not a serializable kind", element.Message);
        Assert.Throws<NotSupportedException>(() => Write(2.0));
        Assert.Throws<NotSupportedException>(() => Write((short)2));
    }

    [Fact]
    public void A_field_holding_a_subclass_of_its_declared_class_is_refused_rather_than_desynchronising()
    {
        // A reader knows only the declared Animal, so a Dog's own fields would be taken for
        // whatever follows them.
        var error = Assert.Throws<InvalidOperationException>(() => Write(new Holder { animal = new Dog() }));
        Assert.Contains("Dog", error.Message);
        // The first 01 marks the holder as present, the second the animal, and then come its four
        // bytes of legs.
        Assert.Equal(Hex("01 01 04000000"), Write(new Holder { animal = new Animal { legs = 4 } }));
    }

    [Fact]
    public void A_reinstalled_custom_pair_replaces_the_byte_form()
    {
        try
        {
            // The pair writes X alone, yet five bytes are expected, because the presence byte
            // comes from the serializer and not from the custom pair.
            QuireSerializer.AddCustomType<Vector3>((w, v) => w.WriteSingle(v.X), r => new Vector3(r.ReadSingle(), 0, 0));
            Assert.Equal(Hex("01 0000803F"), Write(new Vector3(1, 2, 3)));
        }
        finally
        {
            // The custom pairs are shared by the whole process, so the standard ones are put back
            // even if the assertion fails.
            ReplicationSerialization.Register();
        }
        // One presence byte and three floats of four bytes make 13, which proves the standard form
        // is back.
        Assert.Equal(13, Write(new Vector3(1, 2, 3)).Length);
    }

    [Fact]
    public void A_reused_writer_starts_over_and_keeps_growing_as_needed()
    {
        var writer = new QuireWriter(16);
        // The 1000 letters outgrow the first 16 bytes; after Reset, nothing of them may show in
        // the shorter result.
        QuireSerializer.QuireSerialize(writer, new string('a', 1000));
        writer.Reset();
        QuireSerializer.QuireSerialize(writer, "abc");
        Assert.Equal(Hex("01 03 616263"), writer.ToArray());
    }
}

/// <summary>
/// Layers are held statically, so the two tests register under different numbers, 200 and 201, and
/// do not meet each other's classes.
/// </summary>
[Collection(SerializerCollection.Name)]
public class QuireRegistrationTests
{
    public class LayeredBase;

    // Sorted by full name these are: Alpha, alpha2, Zeta; registration order must follow it.
    public sealed class Zeta : LayeredBase;

    /// <summary>
    /// The lower-case name shows that sorting ignores case: by character code it would come after
    /// Zeta and get a different number.
    /// </summary>
    public sealed class alpha2 : LayeredBase;

    public sealed class Alpha : LayeredBase;

    [Fact]
    public void Registration_numbers_subclasses_in_name_order_and_checks_the_layer_number()
    {
        QuireSerializer.AddAllSubclassesOf(typeof(LayeredBase), 200, typeof(QuireRegistrationTests).Assembly);
        QuireSerializer.TypeLayer layer = QuireSerializer.GetLayer(200)!;
        Assert.Equal([typeof(Alpha), typeof(alpha2), typeof(Zeta)], Enumerable.Range(0, layer.Count).Select(layer.TypeOf));
        // The base class itself gets no number, and an id past the last one, 3 here, gives null
        // rather than an exception.
        Assert.Equal(-1, layer.IdOf(typeof(LayeredBase)));
        Assert.Null(layer.TypeOf(3));

        Assert.Throws<ArgumentOutOfRangeException>(() =>
            QuireSerializer.AddAllSubclassesOf(typeof(LayeredBase), 289, typeof(QuireRegistrationTests).Assembly));
    }

    [Fact]
    public void A_layer_holds_at_most_256_classes()
    {
        // The classes are built at run time in an assembly of their own, so 257 types need not be
        // declared here and a scan of the test assembly does not find them.
        System.Reflection.Emit.ModuleBuilder module = System.Reflection.Emit.AssemblyBuilder
            .DefineDynamicAssembly(new("Crowded"), System.Reflection.Emit.AssemblyBuilderAccess.Run)
            .DefineDynamicModule("Crowded");
        // The root is created first because the subclasses need a finished type to derive from.
        Type root = module.DefineType("Crowded.Root", System.Reflection.TypeAttributes.Public).CreateType();
        // Three-digit padding makes name order match number order, so C000 to C255 fill the layer
        // and C256 is the one that does not fit.
        for (int i = 0; i < 257; i++)
            module.DefineType($"Crowded.C{i:000}", System.Reflection.TypeAttributes.Public, root).CreateType();

        var error = Assert.Throws<InvalidOperationException>(() => QuireSerializer.AddAllSubclassesOf(root, 201, module.Assembly));
        Assert.Contains("Crowded.C256", error.Message);
        // The classes registered before the failure stay in the layer.
        Assert.Equal(256, QuireSerializer.GetLayer(201)!.Count);
    }
}
