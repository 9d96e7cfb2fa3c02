/*
 * Turns an already parsed JsonData tree into typed values. Convert looks up the JsonShape of the
 * wanted type, and ConvertNode picks a conversion by that shape's kind, calling itself for list
 * elements, map values and record fields. A scalar of another kind yields the node's base value,
 * while a container mismatch throws JsonReadException, which JsonHttp reports to the sender as a
 * failed request.
 */
using System.Collections;
using System.Reflection;

namespace Golf;

public static partial class JsonOnTheFly
{
    /// <summary>Converts an untyped tree (see <see cref="Parse{T}"/>) to a T; an absent node gives null.</summary>
    public static T? Convert<T>(JsonData? json)
    {
        object? value = ConvertNode(json, JsonShape.Of(typeof(T)));
        // Unboxing null to a value type would throw, so an absent node becomes default:
        // Convert<int>(null) gives 0.
        return value is null ? default : (T)value;
    }

    private static object? ConvertNode(JsonData? node, JsonShape shape)
    {
        if (node is null) return null;
        switch (shape.What)
        {
            case JsonShape.Kind.String: return node.String;
            // Each numeric case casts to its exact type because the boxed result is later unboxed
            // as that type. Fractions are dropped (2.9 gives 2), and a JSON string "12" gives 0,
            // since only numbers and booleans override Number.
            case JsonShape.Kind.Int: return (int)node.Number;
            case JsonShape.Kind.Long: return (long)node.Number;
            case JsonShape.Kind.UInt: return (uint)node.Number;
            case JsonShape.Kind.ULong: return (ulong)node.Number;
            case JsonShape.Kind.Short: return (short)node.Number;
            case JsonShape.Kind.UShort: return (ushort)node.Number;
            case JsonShape.Kind.Byte: return (byte)node.Number;
            case JsonShape.Kind.Float: return (float)node.Number;
            case JsonShape.Kind.Double: return node.Number;
            case JsonShape.Kind.Bool: return node.Bool;
            case JsonShape.Kind.Enum: return ParseEnum(shape.Type, node.String);
            case JsonShape.Kind.Untyped:
                // The node itself is returned, not a copy, so the caller shares it with the tree.
                if (shape.Type.IsInstanceOfType(node)) return node;
                throw new JsonReadException("Expected " + shape.Type.Name + ", found " + node.GetType().Name);
            case JsonShape.Kind.List:
            {
                List<JsonData?> items = node.ArrayItems ?? throw NotA("an array", shape);
                var list = (IList)shape.Create();
                JsonShape element = JsonShape.Of(shape.Element!);
                foreach (JsonData? item in items)
                    list.Add(ConvertNode(item, element));
                return list;
            }
            case JsonShape.Kind.Map:
            {
                // Checked before any member is read, so even an empty object is refused for a map
                // with other keys.
                if (shape.Key != typeof(string)) throw new JsonReadException("Only string can be used as keys");
                OrderedDictionary<string, JsonData?> members = node.DictionaryItems ?? throw NotA("an object", shape);
                var map = (IDictionary)shape.Create();
                JsonShape value = JsonShape.Of(shape.Element!);
                foreach (KeyValuePair<string, JsonData?> member in members)
                    map.Add(member.Key, ConvertNode(member.Value, value));
                return map;
            }
            default:
            {
                if (shape.IsOtherGeneric) throw new JsonReadException("Generic type not parsable: " + shape.Type.Name);
                OrderedDictionary<string, JsonData?> members = node.DictionaryItems ?? throw NotA("an object", shape);
                object record = shape.Create();
                // Members without a matching field are skipped, and fields without a member keep
                // their initial value; a JSON null member overwrites it.
                foreach (KeyValuePair<string, JsonData?> member in members)
                    if (shape.FieldsByName.TryGetValue(member.Key, out FieldInfo? field))
                        field.SetValue(record, ConvertNode(member.Value, JsonShape.Of(field.FieldType)));
                return record;
            }
        }
    }

    private static JsonReadException NotA(string what, JsonShape shape) =>
        new("Expected " + what + " for " + shape.Type.Name);
}
