using System.Collections;
using System.Globalization;
using System.Reflection;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Converts an untyped JSON tree (<see cref="JsonTree"/>: string-keyed maps, lists, 64-bit integers,
/// doubles, strings, booleans, null) into typed objects, guided by the declared type of each
/// destination and filling records by public field name. It is how the configuration model is built
/// from the downloaded document.
///
/// Every failure ends the whole conversion. On the way out it logs one line per level of the
/// document, innermost first ("field name=turnTime", "key=3", "field name=rooms"), and records the
/// same trail on the exception (<see cref="TrailOf"/>) so that callers can say where it happened.
/// Numbers given as text are read with the invariant culture, whatever the machine's settings.
/// Safe to call from any thread; the per-type conversion plans are built once and cached.
/// </summary>
public static partial class Deserializer
{
    /// <summary>Marks a record field whose member must be present in the document.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class Required : Attribute;

    /// <summary>
    /// Marks a record class whose objects are created as the class that the map's "@type" member
    /// names: the class in the same assembly that carries this marker with that name.
    /// </summary>
    [AttributeUsage(AttributeTargets.Class, Inherited = false)]
    public sealed class SheetClass(string className) : Attribute
    {
        /// <summary>The name a document's "@type" member gives for the class.</summary>
        public string className = className;
    }

    /// <summary>The member of a record map that names the class of a <see cref="SheetClass"/> record.</summary>
    public const string TypeMember = "@type";

    private const string TrailKey = "Golf.Deserializer.Trail";
    private const NumberStyles IntegerStyle = NumberStyles.Integer;
    private const NumberStyles NumberStyle = NumberStyles.Float;
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    private static readonly Dictionary<Type, TargetPlan> Plans = new();
    private static readonly Dictionary<Assembly, Dictionary<string, Type>> SheetClasses = new();

    /// <summary>Converts d to target (null where the conversion yields none).</summary>
    public static object? Deserialize(Type target, object? d)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Convert(PlanOf(target), d);
    }

    /// <summary><see cref="Deserialize(Type, object?)"/> with T, the result cast to T.</summary>
    public static T? Deserialize<T>(object? d) => (T?)Deserialize(typeof(T), d);

    /// <summary>
    /// Where in the document a failed conversion stopped, outermost first and separated by "/"
    /// (for example "rooms/3/turnTime"); empty when the failure was at the top or did not come from here.
    /// </summary>
    public static string TrailOf(Exception failure) =>
        failure.Data[TrailKey] as string ?? string.Empty;

    private static object? Convert(TargetPlan plan, object? d)
    {
        switch (plan.Kind)
        {
            case TargetKind.Untyped: return d;
            case TargetKind.Decimal: return ToDecimal(plan, d);
            case TargetKind.NullableDouble: return d is null ? null : double.Parse(NumberText(plan, d), NumberStyle, Invariant);
            case TargetKind.Double:
                return d switch
                {
                    double value => value,
                    long value => (double)value,
                    _ => throw Mismatch(d, plan),
                };
            case TargetKind.NullableFloat: return d is null ? null : ParseFloat(plan, d);
            case TargetKind.Float:
                return d switch
                {
                    double value => (float)value,
                    long value => (float)value,
                    string => ParseFloat(plan, d),
                    _ => throw Mismatch(d, plan),
                };
            case TargetKind.Byte: return checked((byte)Integer(plan, d));
            case TargetKind.SByte: return checked((sbyte)Integer(plan, d));
            case TargetKind.Short: return checked((short)Integer(plan, d));
            case TargetKind.UShort: return checked((ushort)Integer(plan, d));
            case TargetKind.NullableInt: return d is null ? null : ParseInt(plan, d);
            case TargetKind.Int:
                return d switch
                {
                    long value => checked((int)value),
                    null => throw Mismatch(d, plan),
                    _ => ParseInt(plan, d),
                };
            case TargetKind.UInt: return checked((uint)Integer(plan, d));
            case TargetKind.Long: return Integer(plan, d);
            case TargetKind.ULong: return checked((ulong)Integer(plan, d));
            case TargetKind.String:
                return d switch
                {
                    null => string.Empty,
                    string text => text,
                    long or double or bool => ScalarText(d),
                    _ => throw Mismatch(d, plan),
                };
            case TargetKind.Bool: return d is bool flag ? flag : throw Mismatch(d, plan);
        }

        if (d is null)
            return null;

        return plan.Kind switch
        {
            TargetKind.UntypedList => AsList(d) is { } list ? new ArrayList(list) : IsEmptyMap(d) ? new ArrayList() : throw Mismatch(d, plan),
            TargetKind.List => ToList(plan, d),
            TargetKind.Map => ToMap(plan, d),
            TargetKind.Record => ToRecord(plan, d),
            _ => throw new DeserializationException($"{TypeName(plan.Type)} is not a type the loader can fill"),
        };
    }

    private static object ToList(TargetPlan plan, object d)
    {
        var result = (IList)Activator.CreateInstance(plan.ConcreteType)!;
        if (AsList(d) is not { } elements)
            return IsEmptyMap(d) ? result : throw Mismatch(d, plan);

        for (int i = 0; i < elements.Count; i++)
        {
            try
            {
                result.Add(Convert(plan.Element!, elements[i]));
            }
            catch (Exception e)
            {
                throw Trail(e, "idx=", i.ToString(Invariant));
            }
        }
        return result;
    }

    // The tree's ordered maps are also lists by index: a map is never taken for a list.
    private static IList? AsList(object d) => d is IDictionary<string, object?> ? null : d as IList;

    // Documents write {} for an empty list as often as [].
    private static bool IsEmptyMap(object d) => d is IDictionary<string, object?> { Count: 0 };

    private static object ToMap(TargetPlan plan, object d)
    {
        var result = (IDictionary)Activator.CreateInstance(plan.ConcreteType)!;
        if (AsList(d) is { Count: 0 })
            return result;
        if (d is not IDictionary<string, object?> members)
            throw MismatchWithText(d, plan);

        foreach (KeyValuePair<string, object?> member in members)
        {
            try
            {
                object key = plan.IntKeys ? ParseIntKey(member.Key) : member.Key;
                if (result.Contains(key))
                    throw new DeserializationException($"The key {key} is repeated");
                result.Add(key, Convert(plan.Element!, member.Value));
            }
            catch (Exception e)
            {
                throw Trail(e, "key=", member.Key);
            }
        }
        return result;
    }

    // A name that is not an integer, or one out of range, fails with the parser's own error.
    private static object ParseIntKey(string name) => int.Parse(name, IntegerStyle, Invariant);

    private static object ToRecord(TargetPlan plan, object d)
    {
        if (d is not IDictionary<string, object?> members)
            throw MismatchWithText(d, plan);

        TargetPlan recordPlan = plan.IsSheetClass ? SheetPlan(plan, members) : plan;
        object record = Create(recordPlan.Type);
        foreach (FieldPlan field in recordPlan.Fields!)
        {
            if (!members.TryGetValue(field.Name, out object? value))
            {
                if (field.Required)
                    throw new DeserializationConstraintException(
                        $"Class {recordPlan.Type.Name} required field {field.Name} cannot be defined.");
                continue;
            }

            try
            {
                field.Writer.Set(record, Convert(field.Target, value));
            }
            catch (Exception e)
            {
                throw Trail(e, "field name=", field.Name);
            }
        }
        return record;
    }

    private static TargetPlan SheetPlan(TargetPlan plan, IDictionary<string, object?> members)
    {
        if (!members.TryGetValue(TypeMember, out object? name) || name is not string className)
            throw new DeserializationException(
                $"A {TypeName(plan.Type)} record needs its \"{TypeMember}\" member naming its class");

        Dictionary<string, Type> classes;
        lock (SheetClasses)
        {
            if (!SheetClasses.TryGetValue(plan.Type.Assembly, out classes!))
                SheetClasses[plan.Type.Assembly] = classes = SheetClassesOf(plan.Type.Assembly);
        }
        if (!classes.TryGetValue(className, out Type? type) || !plan.Type.IsAssignableFrom(type))
            throw new DeserializationException($"No class named \"{className}\" can stand for {TypeName(plan.Type)}");
        return PlanOf(type);
    }

    private static Dictionary<string, Type> SheetClassesOf(Assembly assembly)
    {
        var classes = new Dictionary<string, Type>();
        foreach (Type type in assembly.GetTypes())
            if (type.GetCustomAttribute<SheetClass>(inherit: false) is { } marker)
                classes.TryAdd(marker.className, type);
        return classes;
    }

    private static object Create(Type type)
    {
        try
        {
            return Activator.CreateInstance(type)!;
        }
        catch (MissingMethodException e)
        {
            throw new DeserializationException($"{TypeName(type)} has no public constructor without arguments", e);
        }
    }

    private static long Integer(TargetPlan plan, object? d) => d is long value ? value : throw Mismatch(d, plan);

    private static decimal ToDecimal(TargetPlan plan, object? d)
    {
        if (d is null or IList or IDictionary<string, object?>)
            throw Mismatch(d, plan);
        try
        {
            return System.Convert.ToDecimal(d, Invariant);
        }
        catch (FormatException)
        {
            throw Mismatch(d, plan);
        }
    }

    private static float ParseFloat(TargetPlan plan, object d) =>
        float.TryParse(NumberText(plan, d), NumberStyle, Invariant, out float value) ? value : throw Mismatch(d, plan);

    private static int ParseInt(TargetPlan plan, object d)
    {
        string text = NumberText(plan, d);
        if (int.TryParse(text, IntegerStyle, Invariant, out int value))
            return value;
        // A well-formed integer that is too large keeps the parser's own overflow error.
        if (long.TryParse(text, IntegerStyle, Invariant, out _))
            return int.Parse(text, IntegerStyle, Invariant);
        throw Mismatch(d, plan);
    }

    /// <summary>The text a scalar parses from; containers have none.</summary>
    private static string NumberText(TargetPlan plan, object d) =>
        d is IList or IDictionary<string, object?> ? throw Mismatch(d, plan) : ScalarText(d);

    private static string ScalarText(object d) => d switch
    {
        string text => text,
        long value => value.ToString(Invariant),
        // "R" round-trips: 3.0 gives "3", so an int target accepts it and a fraction stays visible.
        double value => value.ToString("R", Invariant),
        bool flag => flag ? "True" : "False",
        _ => System.Convert.ToString(d, Invariant) ?? string.Empty,
    };

    private static Exception Trail(Exception failure, string label, string where)
    {
        Log.Error(label + where);
        string inner = TrailOf(failure);
        failure.Data[TrailKey] = inner.Length == 0 ? where : where + "/" + inner;
        return failure;
    }

    private static DeserializationException Mismatch(object? d, TargetPlan plan) =>
        new($"Cannot convert {ValueKind(d)} to {TypeName(plan.Type)}");

    private static DeserializationException MismatchWithText(object d, TargetPlan plan) =>
        new($"Cannot convert {ValueKind(d)} to {TypeName(plan.Type)} {ValueText(d)}");

    /// <summary>How the JSON document spelled the value.</summary>
    private static string ValueKind(object? d) => d switch
    {
        null => "null",
        string => "string",
        long => "integer",
        double => "number",
        bool => "boolean",
        IDictionary<string, object?> => "object",
        IList => "array",
        _ => d.GetType().Name,
    };

    private static string ValueText(object d) => d switch
    {
        IDictionary<string, object?> members => $"{{{members.Count} members}}",
        IList elements => $"[{elements.Count} elements]",
        string text => text.Length <= 60 ? $"\"{text}\"" : $"\"{text[..60]}...\"",
        _ => ScalarText(d),
    };

    /// <summary>A type as C# code would name it: "int", "float?", "List&lt;RoomModel&gt;".</summary>
    internal static string TypeName(Type type)
    {
        if (Nullable.GetUnderlyingType(type) is { } underlying)
            return TypeName(underlying) + "?";
        if (type.IsArray)
            return TypeName(type.GetElementType()!) + "[]";
        if (type.IsGenericType)
        {
            string name = type.Name;
            int tick = name.IndexOf('`');
            return (tick < 0 ? name : name[..tick]) + "<" + string.Join(", ", type.GetGenericArguments().Select(TypeName)) + ">";
        }
        return Type.GetTypeCode(type) switch
        {
            TypeCode.Int32 => "int",
            TypeCode.Int64 => "long",
            TypeCode.Single => "float",
            TypeCode.Double => "double",
            TypeCode.Decimal => "decimal",
            TypeCode.String => "string",
            TypeCode.Boolean => "bool",
            TypeCode.Byte => "byte",
            TypeCode.SByte => "sbyte",
            TypeCode.Int16 => "short",
            TypeCode.UInt16 => "ushort",
            TypeCode.UInt32 => "uint",
            TypeCode.UInt64 => "ulong",
            _ => type == typeof(object) ? "object" : type.Name,
        };
    }

    private static TargetPlan PlanOf(Type type)
    {
        lock (Plans)
        {
            if (Plans.TryGetValue(type, out TargetPlan? plan))
                return plan;
        }

        TargetPlan made = MakePlan(type);
        lock (Plans)
        {
            // Two threads may build the same plan; either result serves.
            Plans.TryAdd(type, made);
            return Plans[type];
        }
    }

    private static TargetPlan MakePlan(Type type)
    {
        if (type == typeof(object)) return new TargetPlan(type, TargetKind.Untyped);
        if (type == typeof(decimal)) return new TargetPlan(type, TargetKind.Decimal);
        if (type == typeof(double?)) return new TargetPlan(type, TargetKind.NullableDouble);
        if (type == typeof(double)) return new TargetPlan(type, TargetKind.Double);
        if (type == typeof(float?)) return new TargetPlan(type, TargetKind.NullableFloat);
        if (type == typeof(float)) return new TargetPlan(type, TargetKind.Float);
        if (type == typeof(byte)) return new TargetPlan(type, TargetKind.Byte);
        if (type == typeof(sbyte)) return new TargetPlan(type, TargetKind.SByte);
        if (type == typeof(short)) return new TargetPlan(type, TargetKind.Short);
        if (type == typeof(ushort)) return new TargetPlan(type, TargetKind.UShort);
        if (type == typeof(int?)) return new TargetPlan(type, TargetKind.NullableInt);
        if (type == typeof(int)) return new TargetPlan(type, TargetKind.Int);
        if (type == typeof(uint)) return new TargetPlan(type, TargetKind.UInt);
        if (type == typeof(long)) return new TargetPlan(type, TargetKind.Long);
        if (type == typeof(ulong)) return new TargetPlan(type, TargetKind.ULong);
        if (type == typeof(string)) return new TargetPlan(type, TargetKind.String);
        if (type == typeof(bool)) return new TargetPlan(type, TargetKind.Bool);
        if (type == typeof(ArrayList) || type == typeof(IList)) return new TargetPlan(type, TargetKind.UntypedList);
        if (type.IsArray || Nullable.GetUnderlyingType(type) != null || type.IsPrimitive || type.IsEnum ||
            type.IsInterface && !type.IsGenericType ||
            type.IsAbstract && !type.IsInterface && type.GetCustomAttribute<SheetClass>(inherit: false) == null)
            return new TargetPlan(type, TargetKind.Unsupported);

        if (type.IsGenericType)
        {
            Type definition = type.GetGenericTypeDefinition();
            Type[] arguments = type.GetGenericArguments();
            if (definition == typeof(List<>) || definition == typeof(IList<>) || definition == typeof(IReadOnlyList<>) ||
                definition == typeof(ICollection<>) || definition == typeof(IReadOnlyCollection<>) ||
                definition == typeof(IEnumerable<>))
                return new TargetPlan(type, TargetKind.List)
                {
                    ConcreteType = typeof(List<>).MakeGenericType(arguments),
                    Element = PlanOf(arguments[0]),
                };

            if (MapArguments(type) is { } map)
            {
                if (map.Key != typeof(string) && map.Key != typeof(int))
                    return new TargetPlan(type, TargetKind.Unsupported);
                Type concrete = type.IsInterface ? typeof(OrderedDictionary<,>).MakeGenericType(map.Key, map.Value) : type;
                if (!typeof(IDictionary).IsAssignableFrom(concrete))
                    return new TargetPlan(type, TargetKind.Unsupported);
                return new TargetPlan(type, TargetKind.Map)
                {
                    ConcreteType = concrete,
                    Element = PlanOf(map.Value),
                    IntKeys = map.Key == typeof(int),
                    Maps = MapMaker.For(concrete, map.Key, map.Value),
                };
            }
        }

        FieldPlan[] fields = Reflect.PublicInstanceFields(type)
            .Select(f => new FieldPlan(f, f.GetCustomAttribute<Required>() != null))
            .ToArray();
        var index = new Dictionary<string, int>(fields.Length, StringComparer.Ordinal);
        // A class whose fields share a name (one hides another) fills each from the one member: it
        // is read through the tree, and the index is left out.
        for (int i = 0; i < fields.Length; i++)
        {
            if (index.TryAdd(fields[i].Name, i)) continue;
            index = null;
            break;
        }
        return new TargetPlan(type, TargetKind.Record)
        {
            Fields = fields,
            FieldIndex = index,
            FieldNames = fields.Select(f => System.Text.Encoding.UTF8.GetBytes(f.Name)).ToArray(),
            Writers = fields.Select(f => f.Writer).ToArray(),
            HasRequired = fields.Any(f => f.Required),
            IsSheetClass = type.GetCustomAttribute<SheetClass>(inherit: false) != null,
        };
    }

    private static (Type Key, Type Value)? MapArguments(Type type)
    {
        Type? dictionary = type.IsGenericType &&
                           (type.GetGenericTypeDefinition() == typeof(IDictionary<,>) ||
                            type.GetGenericTypeDefinition() == typeof(IReadOnlyDictionary<,>))
            ? type
            : type.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>));
        if (dictionary is null)
            return null;
        Type[] arguments = dictionary.GetGenericArguments();
        return (arguments[0], arguments[1]);
    }

    private enum TargetKind
    {
        Untyped, Decimal, NullableDouble, Double, NullableFloat, Float, Byte, SByte, Short, UShort,
        NullableInt, Int, UInt, Long, ULong, String, Bool, UntypedList, List, Map, Record, Unsupported,
    }

    private sealed record FieldPlan(FieldInfo Info, bool Required)
    {
        /// <summary>The field's name, needed for every member read: kept here rather than asked of reflection each time.</summary>
        public readonly string Name = Info.Name;

        /// <summary>The conversion of the field's type, looked up on first use.</summary>
        public TargetPlan Target => target ??= PlanOf(Info.FieldType);

        /// <summary>How the field is stored, compiled on first use.</summary>
        public FieldWriter Writer => writer ??= FieldWriter.For(Info);

        private TargetPlan? target;
        private FieldWriter? writer;
    }

    /// <summary>How values are converted to one target type.</summary>
    private sealed class TargetPlan(Type type, TargetKind kind)
    {
        public readonly Type Type = type;
        public readonly TargetKind Kind = kind;
        public Type ConcreteType = type;
        public TargetPlan? Element;
        public bool IntKeys;

        /// <summary>How maps of this type are made and filled from the bytes.</summary>
        public MapMaker? Maps;
        public FieldPlan[]? Fields;

        /// <summary>Each field's index in <see cref="Fields"/> by its name.</summary>
        public Dictionary<string, int>? FieldIndex;

        public bool IsSheetClass;

        /// <summary>Each field's writer, by field index: the read of a member goes to it straight.</summary>
        public FieldWriter[]? Writers;

        /// <summary>Whether any field must be present.</summary>
        public bool HasRequired;

        /// <summary>Each field's name in UTF-8, by field index.</summary>
        public byte[][]? FieldNames;

        /// <summary>
        /// The index of the field whose name is the unescaped UTF-8 text, trying first, then the rest
        /// in order; -1 for none.
        /// </summary>
        public int FieldAt(ReadOnlySpan<byte> name, int first)
        {
            byte[][] names = FieldNames!;
            if ((uint)first < (uint)names.Length && name.SequenceEqual(names[first]))
                return first;
            for (int i = 0; i < names.Length; i++)
                if (name.SequenceEqual(names[i]))
                    return i;
            return -1;
        }
    }
}
