/*
 * Builds sample objects and the bytes expected for them, both led by the rows of SnapshotTable.
 * Fill walks a row's body and sets each field through FieldOf with a value from Sample; Encode
 * walks the same body and writes each field with EncodeValue. Both go down into nested objects,
 * Sample by calling Fill and EncodeValue by calling EncodeBody. A new kind of field therefore
 * needs a sample as well as an encoding.
 */
using System.Buffers.Binary;
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text;

namespace Golf.Tests;

/// <summary>
/// Fills table classes with distinct values and encodes them straight from the table, field by field
/// in the table's order, independently of the serializer under test.
/// </summary>
internal static class WireSample
{
    /// <summary>
    /// Fields get the numbers seed * 10, (seed + 1) * 10 and so on, and the step of ten leaves room
    /// for kinds that also use k + 1 and k + 2. With seed 1 the first two i32 fields hold 1010 and
    /// 1020. A nested object takes its field's number as seed, so one at 20 starts its own fields
    /// at 200.
    /// </summary>
    public static object Fill(Type type, int seed = 1)
    {
        SnapshotTable.Row row = SnapshotTable.ByName(type.FullName!);
        object value = Activator.CreateInstance(type)!;
        int k = seed;
        foreach (SnapshotTable.Field field in row.Body)
            FieldOf(type, field).SetValue(value, Sample(field.Kind, k++ * 10));
        return value;
    }

    public static byte[] Encode(object value)
    {
        var bytes = new List<byte>();
        EncodeBody(value, bytes);
        return bytes.ToArray();
    }

    /// <summary>
    /// Writes the fields only, with no type mark or presence byte; for a nested object EncodeValue
    /// has written that byte already. The row is found by the value's runtime type.
    /// </summary>
    public static void EncodeBody(object value, List<byte> bytes)
    {
        SnapshotTable.Row row = SnapshotTable.ByName(value.GetType().FullName!);
        foreach (SnapshotTable.Field field in row.Body)
            EncodeValue(field.Kind, FieldOf(value.GetType(), field).GetValue(value), bytes);
    }

    // "time!" is the class's own field; a plain "time" in a class that has its own is the inherited stamp.
    public static FieldInfo FieldOf(Type type, SnapshotTable.Field field)
    {
        // DeclaredOnly leaves out inherited fields, so this can only find the time the class
        // declares itself.
        if (field.Name == "time!")
            return type.GetField("time", BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)!;
        // Asked of the derived type, GetField would return the field that hides the inherited one,
        // so the base class is asked instead.
        if (field.Name == "time" && typeof(BaseReplicationSnapshot).IsAssignableFrom(type))
            return typeof(BaseReplicationSnapshot).GetField("time")!;
        return type.GetField(field.Name)!;
    }

    /// <summary>
    /// The values are chosen to show mix-ups: i64 does not fit in 32 bits, u32 has its top bit set,
    /// and bool alternates because k goes up in tens (10 is true, 20 false).
    /// </summary>
    private static object Sample(string kind, int k) => kind switch
    {
        "i32" => 1000 + k,
        "i64" => 0x1_0000_0000L + k,
        "u32" => 0xF000_0000u + (uint)k,
        "f32" => k + 0.5f,
        "bool" => k % 20 == 10,
        "string" => "s" + k,
        "vec" => new Vector3(k, k + 1, k + 2),
        "quat" => new Quaternion(k, 0.25f, 0.5f, 1f),
        "guid" => new Guid(k, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11),
        "list:guid" => new List<Guid> { new(k, 1, 1, new byte[8]), new(k + 1, 1, 1, new byte[8]) },
        "list:f32" => new List<float> { k, 1.5f, -2f },
        "dict:i32:i32" => new Dictionary<int, int> { [k] = 1, [k + 1] = 2 },
        _ when kind.StartsWith("obj:") => Fill(StandInSnapshots.Get(kind[4..]), k),
        _ => throw new ArgumentException(kind),
    };

    private static void EncodeValue(string kind, object? value, List<byte> bytes)
    {
        Span<byte> scratch = stackalloc byte[16];
        switch (kind)
        {
            case "i32": BinaryPrimitives.WriteInt32LittleEndian(scratch, (int)value!); bytes.AddRange(scratch[..4]); return;
            case "u32": BinaryPrimitives.WriteUInt32LittleEndian(scratch, (uint)value!); bytes.AddRange(scratch[..4]); return;
            case "i64": BinaryPrimitives.WriteInt64LittleEndian(scratch, (long)value!); bytes.AddRange(scratch[..8]); return;
            case "f32": BinaryPrimitives.WriteSingleLittleEndian(scratch, (float)value!); bytes.AddRange(scratch[..4]); return;
            case "bool": bytes.Add((bool)value! ? (byte)1 : (byte)0); return;
        }
        // The number kinds and bool have returned by now without a presence byte. All other kinds
        // start with one: 0 alone for null, or 1 followed by the content. The string "s10" becomes
        // 01 03 73 31 30.
        if (value is null)
        {
            bytes.Add(0);
            return;
        }
        bytes.Add(1);
        switch (value)
        {
            case string s:
                byte[] utf8 = Encoding.UTF8.GetBytes(s);
                bytes.Add(checked((byte)utf8.Length)); // samples stay below 128 bytes: a one-byte varint
                bytes.AddRange(utf8);
                return;
            case Vector3 v:
                foreach (float f in new[] { v.X, v.Y, v.Z })
                    EncodeValue("f32", f, bytes);
                return;
            case Quaternion q:
                foreach (float f in new[] { q.X, q.Y, q.Z, q.W })
                    EncodeValue("f32", f, bytes);
                return;
            case Guid g:
                bytes.AddRange(g.ToByteArray());
                return;
        }
        if (kind.StartsWith("list:"))
        {
            var list = (IList)value;
            // The count is a plain i32, and each item is written by its own kind, so guids carry a
            // presence byte each and floats do not. Three floats take 1 + 4 + 12 = 17 bytes.
            EncodeValue("i32", list.Count, bytes);
            foreach (object? item in list)
                EncodeValue(kind[5..], item, bytes);
        }
        else if (kind.StartsWith("dict:"))
        {
            string[] kinds = kind[5..].Split(':');
            // Enumerated as IDictionary, the map yields DictionaryEntry items, which the loop
            // below relies on; as a plain IEnumerable, a Dictionary yields KeyValuePair.
            var map = (IDictionary)value;
            EncodeValue("i32", map.Count, bytes);
            foreach (DictionaryEntry pair in map)
            {
                EncodeValue(kinds[0], pair.Key, bytes);
                EncodeValue(kinds[1], pair.Value, bytes);
            }
        }
        else
            EncodeBody(value, bytes);
    }
}
