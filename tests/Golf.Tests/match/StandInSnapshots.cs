/*
 * Supplies a Type for each name in SnapshotTable, taking the game's class if there is one and
 * emitting a substitute with Reflection.Emit if not. Build works in passes: it defines all the
 * classes, then adds their fields, then creates the types, because fields may refer to classes
 * defined later. The fixture at the end feeds both assemblies to the registry, and the collection
 * shares that one registration among the tests.
 */
using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;

namespace Golf.Tests;

/// <summary>
/// The classes of the snapshot table under their exact full names: the game's own class where it
/// exists, otherwise a stand-in emitted into a separate in-memory assembly with the table's fields,
/// so the registration runs over the same names the game will have.
/// </summary>
internal static class StandInSnapshots
{
    public static readonly Assembly GameAssembly = typeof(BaseReplicationSnapshot).Assembly;

    public static readonly AssemblyBuilder Assembly =
        AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("SnapshotStandIns"), AssemblyBuilderAccess.Run);

    /// <summary>
    /// Has to stay below the two assembly fields: static initializers run in textual order, and
    /// Build uses both.
    /// </summary>
    private static readonly Dictionary<string, Type> Types = Build();

    /// <summary>The class named fullName in the table (game class or stand-in).</summary>
    public static Type Get(string fullName) => Types[fullName];

    /// <summary>
    /// Kinds nest by recursion: list:guid becomes List of Guid. A dict takes two simple kinds, as
    /// its text is split at every colon.
    /// </summary>
    public static Type KindType(string kind) => kind switch
    {
        "i32" => typeof(int),
        "i64" => typeof(long),
        "u32" => typeof(uint),
        "f32" => typeof(float),
        "bool" => typeof(bool),
        "string" => typeof(string),
        "vec" => typeof(Vector3),
        "quat" => typeof(Quaternion),
        "guid" => typeof(Guid),
        _ when kind.StartsWith("list:") => typeof(List<>).MakeGenericType(KindType(kind[5..])),
        _ when kind.StartsWith("dict:") => typeof(Dictionary<,>).MakeGenericType(kind[5..].Split(':').Select(KindType).ToArray()),
        _ when kind.StartsWith("obj:") => Get(kind[4..]),
        _ => throw new ArgumentException(kind),
    };

    private static Dictionary<string, Type> Build()
    {
        ModuleBuilder module = Assembly.DefineDynamicModule("SnapshotStandIns");
        var outers = new Dictionary<string, TypeBuilder>();
        var builders = new Dictionary<string, (TypeBuilder Builder, SnapshotTable.Row Row, bool Snapshot)>();
        var known = new Dictionary<string, Type>();

        void Define(SnapshotTable.Row row, Type parent, bool snapshot, int layer)
        {
            if (GameAssembly.GetType(row.FullName) is { } real)
            {
                known[row.FullName] = real;
                return;
            }
            TypeBuilder builder;
            int plus = row.FullName.LastIndexOf('+');
            if (plus < 0)
                builder = module.DefineType(row.FullName, TypeAttributes.Public | TypeAttributes.Class, parent);
            else
            {
                string outerName = row.FullName[..plus];
                // Nested classes with the same outer name share one builder, as a module refuses
                // to define a type name twice.
                if (!outers.TryGetValue(outerName, out TypeBuilder? outer))
                    outers[outerName] = outer = module.DefineType(outerName, TypeAttributes.Public | TypeAttributes.Class);
                builder = outer.DefineNestedType(row.FullName[(plus + 1)..], TypeAttributes.NestedPublic | TypeAttributes.Class, parent);
            }
            if (layer >= 0)
                builder.SetCustomAttribute(new CustomAttributeBuilder(
                    typeof(QuireDataContractAttribute).GetConstructor([typeof(int)])!, [layer]));
            builder.DefineDefaultConstructor(MethodAttributes.Public);
            builders[row.FullName] = (builder, row, snapshot);
        }

        foreach (SnapshotTable.Row row in SnapshotTable.NestedOnly)
            Define(row, typeof(object), snapshot: false, layer: -1);
        foreach (SnapshotTable.Row row in SnapshotTable.Layer33)
            Define(row, typeof(BaseReplicationSnapshot), snapshot: true, layer: -1);
        foreach (SnapshotTable.Row row in SnapshotTable.Layer1)
            Define(row, typeof(object), snapshot: false, layer: 1);

        Type FieldType(string kind) => kind.StartsWith("obj:") && builders.TryGetValue(kind[4..], out var b)
            ? b.Builder
            : kind.StartsWith("obj:") ? known[kind[4..]] : KindType(kind);

        foreach ((TypeBuilder builder, SnapshotTable.Row row, bool snapshot) in builders.Values)
            foreach (SnapshotTable.Field field in row.Body)
            {
                // The marked name time! does not match, so PendulumReplicationSnapshot gets its
                // own time field besides the inherited one.
                if (snapshot && field.Name is "sequenceId" or "time")
                    continue; // inherited from the base
                builder.DefineField(field.Name.TrimEnd('!'), FieldType(field.Kind), FieldAttributes.Public);
            }

        // An enclosing type must be created before the types nested in it.
        foreach (TypeBuilder outer in outers.Values)
            outer.CreateType();
        foreach ((string name, (TypeBuilder builder, _, _)) in builders)
            known[name] = builder.CreateType();
        return known;
    }
}

/// <summary>
/// Registers the snapshot table once per test run, before any other registration in the snapshot
/// layer: the registry is process-wide, so every test that uses it shares this collection.
/// </summary>
public sealed class SnapshotRegistryFixture
{
    public SnapshotRegistryFixture()
    {
        ReplicationSerialization.Register(StandInSnapshots.GameAssembly, StandInSnapshots.Assembly);
        QuireSerializer.InitTypes(StandInSnapshots.Assembly);
    }
}

[CollectionDefinition(Name)]
public sealed class SerializerCollection : ICollectionFixture<SnapshotRegistryFixture>
{
    public const string Name = "Snapshot serializer registry";
}
