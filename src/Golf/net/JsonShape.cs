using System.Collections.Concurrent;
using System.Reflection;
using Golf.Platform;

namespace Golf;

/// <summary>
/// What <see cref="JsonOnTheFly"/> needs to know about a target type, worked out once per type:
/// how values of it are read and written, its element, key and value types, and its public fields.
/// </summary>
internal sealed class JsonShape
{
    internal enum Kind
    {
        String, Int, Long, UInt, ULong, Short, UShort, Byte, Bool, Float, Double,
        List, Map, Enum, Untyped, Record,
    }

    private static readonly ConcurrentDictionary<Type, JsonShape> Cache = new();

    public readonly Type Type;
    public readonly Kind What;

    /// <summary>A generic type that is neither a list nor a map: the reader treats it as a record, the converter refuses it.</summary>
    public readonly bool IsOtherGeneric;

    /// <summary>The element type of a list, the value type of a map.</summary>
    public readonly Type? Element;

    /// <summary>The key type of a map.</summary>
    public readonly Type? Key;

    /// <summary>A record's public fields by name; of two fields with one name the class's own wins.</summary>
    public readonly Dictionary<string, FieldInfo> FieldsByName = new(StringComparer.Ordinal);

    /// <summary><see cref="FieldsByName"/> looked up by a span of the input, without making a string.</summary>
    public readonly Dictionary<string, FieldInfo>.AlternateLookup<ReadOnlySpan<char>> FieldLookup;

    /// <summary>The fields the writer emits: the public fields without <see cref="IgnoreAttribute"/>, the class's own first.</summary>
    public readonly FieldInfo[] WrittenFields = [];

    private JsonShape(Type type)
    {
        FieldLookup = FieldsByName.GetAlternateLookup<ReadOnlySpan<char>>();
        Type = type;
        What = KindOf(type);
        if (What == Kind.List)
        {
            Element = type.GetGenericArguments()[0];
        }
        else if (What == Kind.Map)
        {
            Type[] arguments = type.GetGenericArguments();
            Key = arguments[0];
            Element = arguments[1];
        }
        else if (What == Kind.Record)
        {
            IsOtherGeneric = type.IsGenericType;
            IReadOnlyList<FieldInfo> fields = Reflect.PublicInstanceFields(type);
            foreach (FieldInfo field in fields)
                FieldsByName.TryAdd(field.Name, field);
            WrittenFields = fields.Where(f => !f.IsDefined(typeof(IgnoreAttribute), inherit: false)).ToArray();
        }
    }

    public static JsonShape Of(Type type) => Cache.GetOrAdd(type, static t => new JsonShape(t));

    /// <summary>A new instance from the type's parameterless constructor.</summary>
    public object Create() =>
        Activator.CreateInstance(Type) ?? throw new JsonReadException("Cannot create an instance of " + Type.Name);

    private static Kind KindOf(Type type)
    {
        if (type == typeof(string)) return Kind.String;
        if (type == typeof(int)) return Kind.Int;
        if (type == typeof(long)) return Kind.Long;
        if (type == typeof(uint)) return Kind.UInt;
        if (type == typeof(ulong)) return Kind.ULong;
        if (type == typeof(short)) return Kind.Short;
        if (type == typeof(ushort)) return Kind.UShort;
        if (type == typeof(byte)) return Kind.Byte;
        if (type == typeof(bool)) return Kind.Bool;
        if (type == typeof(float)) return Kind.Float;
        if (type == typeof(double)) return Kind.Double;
        if (type.IsEnum) return Kind.Enum;
        if (type == typeof(object) || typeof(JsonData).IsAssignableFrom(type)) return Kind.Untyped;
        if (type.IsGenericType)
        {
            Type definition = type.GetGenericTypeDefinition();
            if (definition == typeof(List<>)) return Kind.List;
            if (definition == typeof(Dictionary<,>)) return Kind.Map;
        }
        return Kind.Record;
    }
}
