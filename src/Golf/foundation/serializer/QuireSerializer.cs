using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.ExceptionServices;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The binary serializer of replication snapshots: the byte format of the payload that one client
/// sends the other through the server, so every id and byte here is shared with the peer.
/// </summary>
/// <remarks>
/// Classes are known by a process-wide registry of numbered layers (0 to 255); in each layer every
/// class has a one-byte id, either taken from a fixed table of names or given in registration
/// order, and registration runs in the order of the classes' full names (<see cref="QuireNameOrder"/>). A contract is the layer byte, the id byte and
/// the class's body: its public instance fields in <see cref="GetOrderForType"/> order, each written
/// by its kind. Numbers are little-endian; the fixed kinds (i32, u32, i64, u64, f32, u8, bool) carry no
/// presence byte, every other value starts with one (0 absent, 1 present). Registration, writing and
/// reading belong to the game thread; the caches tolerate other threads.
/// </remarks>
public static class QuireSerializer
{
    /// <summary>The input ended inside a contract.</summary>
    public sealed class IncompleteObjectException() : Exception("Incomplete object");

    /// <summary>One numbered layer of the registry.</summary>
    public sealed class TypeLayer
    {
        internal readonly Dictionary<Type, byte> typesIds = [];
        internal readonly Type?[] typesById = new Type?[MaxTypesPerLayer];

        /// <summary>Number of classes in the layer; without fixed ids also the id the next one gets.</summary>
        public int Count => typesIds.Count;

        /// <summary>The class with the given id, or null.</summary>
        public Type? TypeOf(int id) => id is >= 0 and < MaxTypesPerLayer ? typesById[id] : null;

        /// <summary>The lowest id no class holds, or -1 when the layer is full.</summary>
        internal int FirstFreeId() => Array.IndexOf(typesById, null);

        /// <summary>The id of type in this layer, or -1.</summary>
        public int IdOf(Type type) => typesIds.TryGetValue(type, out byte id) ? id : -1;
    }

    private sealed class Contract(byte layer, byte id, Type type)
    {
        public readonly byte Layer = layer;
        public readonly byte Id = id;
        private IQuireBody? body;

        // Resolved on first use: a class that cannot be written (abstract, say) still holds its id.
        public IQuireBody Body => body ??= (IQuireBody)CodecFor(type);
    }

    private const int MaxTypesPerLayer = 256;

    private static readonly object RegistryLock = new();
    private static readonly TypeLayer?[] typeLayers = new TypeLayer?[256];
    private static readonly Contract?[][] contractsById = new Contract?[256][];
    private static readonly ConcurrentDictionary<Type, int> typeLayerByType = new();
    private static readonly ConcurrentDictionary<Type, Contract> contracts = new();
    private static readonly ConcurrentDictionary<Type, IReadOnlyList<FieldInfo>> orders = new();
    private static readonly ConcurrentDictionary<Type, QuireCodec> codecs = new();
    private static readonly ConcurrentDictionary<Type, bool> customTypes = new();

    static QuireSerializer()
    {
        InitTypes(typeof(QuireSerializer).Assembly);
    }

    /// <summary>
    /// Registers every class of the given assemblies that carries <see cref="QuireDataContractAttribute"/>,
    /// in full-name order, into the layer its marker names. Runs for the game's own code when the
    /// serializer is first used.
    /// </summary>
    public static void InitTypes(params Assembly[] assemblies)
    {
        IEnumerable<Type> marked = assemblies.SelectMany(Reflect.LoadableTypes)
            .Where(t => t.IsClass && t.GetCustomAttribute<QuireDataContractAttribute>(inherit: false) != null);
        Register(marked, t => t.GetCustomAttribute<QuireDataContractAttribute>(inherit: false)!.layer, Console.Out.WriteLine);
    }

    /// <summary>
    /// Registers every class that derives from baseType (itself excluded) in the given assemblies
    /// (the game's own code when none are given), in full-name order, into layer. Classes the layer
    /// already holds keep their ids, so a second registration changes nothing.
    /// </summary>
    public static void AddAllSubclassesOf(Type baseType, int layer, params Assembly[] assemblies)
    {
        if (assemblies.Length == 0)
            assemblies = [typeof(QuireSerializer).Assembly];
        IEnumerable<Type> subclasses = Reflect.SubclassesOf(baseType, assemblies).Where(t => !t.ContainsGenericParameters);
        Register(subclasses, _ => layer, Log.Info);
    }

    /// <summary>
    /// Registers every class that derives from baseType (itself excluded) in the given assemblies
    /// (the game's own code when none are given) into layer with the id its full name has in
    /// idTable (its index), whatever other classes exist, so ids never shift when classes come or
    /// go. A class whose name the table lacks is refused before anything is registered.
    /// </summary>
    public static void AddAllSubclassesOf(Type baseType, int layer, IReadOnlyList<string> idTable, params Assembly[] assemblies)
    {
        ArgumentNullException.ThrowIfNull(idTable);
        if (idTable.Count > MaxTypesPerLayer)
            throw new ArgumentException($"an id table holds at most {MaxTypesPerLayer} names, not {idTable.Count}", nameof(idTable));
        var ids = new Dictionary<string, int>(idTable.Count, StringComparer.Ordinal);
        for (int i = 0; i < idTable.Count; i++)
            if (!ids.TryAdd(idTable[i], i))
                throw new ArgumentException($"{idTable[i]} is in the id table twice", nameof(idTable));
        if (assemblies.Length == 0)
            assemblies = [typeof(QuireSerializer).Assembly];
        Type[] subclasses = Reflect.SubclassesOf(baseType, assemblies).Where(t => !t.ContainsGenericParameters).ToArray();
        foreach (Type type in subclasses)
            if (!ids.ContainsKey(type.FullName ?? ""))
                throw new InvalidOperationException(
                    $"{type.FullName} derives from {baseType.FullName} but has no id in layer {layer}: its name must be added to the id table");
        Register(subclasses, _ => layer, Log.Info, type => ids[type.FullName!]);
    }

    /// <summary>Installs the writer and reader of values of type T, replacing an earlier pair.</summary>
    /// <remarks>Install before the first use of a class that holds a T; struct fields always use the current pair.</remarks>
    public static void AddCustomType<T>(Action<QuireWriter, T> writer, Func<QuireReader, T> reader)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(reader);
        QuireCustomPair<T>.Writer = writer;
        QuireCustomPair<T>.Reader = reader;
        customTypes[typeof(T)] = true;
        codecs[typeof(T)] = new CustomCodec<T>();
    }

    /// <summary>The layer with the given number, or null when nothing was registered there.</summary>
    public static TypeLayer? GetLayer(int layer) => layer is >= 0 and <= 255 ? typeLayers[layer] : null;

    /// <summary>The layer a registered class was last registered in, or -1.</summary>
    public static int LayerOf(Type type) => typeLayerByType.TryGetValue(type, out int layer) ? layer : -1;

    /// <summary>
    /// The field order of a class: its public instance fields, its own first in declaration order,
    /// then its base's, minus the ignored ones, stably sorted by name in <see cref="QuireNameOrder"/>
    /// (so of two fields with one name the one declared lower in the hierarchy comes first).
    /// </summary>
    public static IReadOnlyList<FieldInfo> GetOrderForType(Type type) =>
        orders.GetOrAdd(type, static t => Reflect.PublicInstanceFields(t)
            .Where(f => !f.IsDefined(typeof(QuireIgnoreAttribute), inherit: false))
            .OrderBy(f => f.Name, QuireNameOrder.Instance)
            .ToArray());

    /// <summary>Writes one contract: the layer and id of the object's own class, then its body.</summary>
    public static void SerializeContract(QuireWriter writer, object value)
    {
        if (!contracts.TryGetValue(value.GetType(), out Contract? contract))
            throw new KeyNotFoundException($"{value.GetType().FullName} is not registered in any layer");
        writer.WriteByte(contract.Layer);
        writer.WriteByte(contract.Id);
        contract.Body.WriteBody(writer, value);
    }

    /// <summary>Reads one contract and returns a new object of the class its layer and id name.</summary>
    public static object DeserializeContract(QuireReader reader)
    {
        byte layer = reader.ReadByte();
        byte id = reader.ReadByte();
        Contract? contract = contractsById[layer] is { } ids && id < ids.Length ? ids[id] : null;
        if (contract is null)
            throw new KeyNotFoundException($"No class has id {id} in layer {layer}");
        return contract.Body.ReadBody(reader);
    }

    /// <summary>Writes the body of an object (no presence byte, layer or id), registered or not.</summary>
    public static void QuireSerializeObject(QuireWriter writer, object value) => BodyCodec(value.GetType()).WriteBody(writer, value);

    /// <summary>Constructs an object of type with its parameterless constructor and reads its body.</summary>
    public static object QuireDeserializeObject(QuireReader reader, Type type) => BodyCodec(type).ReadBody(reader);

    /// <summary>Writes one value by the kind of what it holds (null: the byte 0).</summary>
    public static void QuireSerialize(QuireWriter writer, object? value)
    {
        if (value is null)
            writer.WriteByte(0);
        else
            CodecFor(value.GetType()).WriteBoxed(writer, value);
    }

    /// <summary>Reads one value of the declared type (absent: null, or the default of a value type).</summary>
    public static object? QuireDeserialize(QuireReader reader, Type declaredType) => CodecFor(declaredType).ReadBoxed(reader);

    /// <inheritdoc cref="QuireDeserialize(QuireReader, Type)"/>
    public static T QuireDeserialize<T>(QuireReader reader) => CodecFor<T>().Read(reader);

    internal static QuireCodec<T> CodecFor<T>() => (QuireCodec<T>)CodecFor(typeof(T));

    internal static QuireCodec CodecFor(Type type) =>
        codecs.TryGetValue(type, out QuireCodec? codec) ? codec : codecs.GetOrAdd(type, CreateCodec(type));

    private static IQuireBody BodyCodec(Type type) =>
        CodecFor(type) as IQuireBody ?? throw new NotSupportedException($"{type.FullName} is a value kind, not a class with a body");

    private static QuireCodec CreateCodec(Type type)
    {
        if (type == typeof(int)) return new Int32Codec();
        if (type == typeof(byte)) return new ByteCodec();
        if (type == typeof(uint)) return new UInt32Codec();
        if (type == typeof(long)) return new Int64Codec();
        if (type == typeof(ulong)) return new UInt64Codec();
        if (type == typeof(float)) return new SingleCodec();
        if (type == typeof(bool)) return new BooleanCodec();
        if (type == typeof(string)) return new StringCodec();
        if (type.IsSZArray)
            return Make(typeof(ArrayCodec<>), type.GetElementType()!);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return Make(typeof(ListCodec<>), type.GetGenericArguments());
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
            return Make(typeof(DictionaryCodec<,>), type.GetGenericArguments());
        if (type.IsPrimitive || type.IsEnum || type == typeof(decimal) || Nullable.GetUnderlyingType(type) != null)
            throw NotSerializable(type, "numbers other than i32, u32, i64, u64, f32 and u8 (and enumerations) are carried as i32 or f32 fields");
        if (customTypes.ContainsKey(type) || type.IsValueType)
            return Make(typeof(CustomCodec<>), type);
        if (!type.IsClass || type.IsAbstract || type == typeof(object) || type.IsArray || type.ContainsGenericParameters
            || typeof(Delegate).IsAssignableFrom(type))
            throw NotSerializable(type, "only concrete classes with a public parameterless constructor have a body");
        return Make(typeof(ObjectCodec<>), type);
    }

    // A collection codec resolves its element codecs when it is made; their refusal is the real error.
    private static QuireCodec Make(Type generic, params Type[] arguments)
    {
        try
        {
            return (QuireCodec)Activator.CreateInstance(generic.MakeGenericType(arguments))!;
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            ExceptionDispatchInfo.Throw(e.InnerException);
            throw;
        }
    }

    private static NotSupportedException NotSerializable(Type type, string why) =>
        new($"{type.FullName} is not a serializable kind: {why}");

    /// <summary>Registers each type not yet in its layer, in name order, at its fixed id when idOf is given, else at the first free id.</summary>
    private static void Register(IEnumerable<Type> types, Func<Type, int> layerOf, Action<string> log, Func<Type, int>? idOf = null)
    {
        lock (RegistryLock)
        {
            foreach (Type type in types.OrderBy(t => t.FullName, QuireNameOrder.Instance))
            {
                int layerNumber = layerOf(type);
                if (layerNumber is < 0 or > 255)
                    throw new ArgumentOutOfRangeException(nameof(layerOf), layerNumber, $"layer of {type.FullName} must be 0 to 255");
                TypeLayer layer = typeLayers[layerNumber] ??= new TypeLayer();
                if (layer.typesIds.ContainsKey(type))
                    continue;
                int free = idOf?.Invoke(type) ?? layer.FirstFreeId();
                if (free < 0)
                    throw new InvalidOperationException($"Layer {layerNumber} is full: {type.FullName} cannot get an id");
                if (layer.typesById[free] is { } holder)
                    throw new InvalidOperationException($"Id {free} of layer {layerNumber} is held by {holder.FullName}: {type.FullName} cannot take it");

                byte id = (byte)free;
                layer.typesIds.Add(type, id);
                layer.typesById[free] = type;
                var contract = new Contract((byte)layerNumber, id, type);
                Contract?[] ids = contractsById[layerNumber] ??= new Contract?[MaxTypesPerLayer];
                ids[id] = contract;
                // A class held by two layers keeps writing under the first: a later registration
                // elsewhere must not change what the other client reads.
                contracts.TryAdd(type, contract);
                typeLayerByType.TryAdd(type, layerNumber);
                log($"[QuireSerialier] Registered type {type.FullName} at layer {layerNumber}");
            }
        }
    }
}
