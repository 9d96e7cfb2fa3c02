using System.Collections;
using System.Globalization;
using System.Text.Json;
using Golf.Platform;

namespace Golf;

// Straight from the document's bytes: records, maps and lists are filled as their members are read,
// and only what else a value can be (a number, a text, a container where none belongs) is read into
// the untyped tree first, to be converted by the very rules above. Refusals of the text are
// JsonTree's own, with its words and positions; a member named twice is refused before its second
// value is converted.
public static partial class Deserializer
{
    /// <summary>
    /// Converts a UTF-8 JSON document to target without building its untyped tree first: the result
    /// and failures of <see cref="JsonTree.Parse(ReadOnlySpan{byte})"/> followed by
    /// <see cref="Deserialize(Type, object?)"/>, save that a document with a fault of both kinds may
    /// report the one met first. A refused text throws <see cref="JsonTreeException"/>.
    /// </summary>
    public static object? Deserialize(Type target, ReadOnlySpan<byte> utf8Json)
    {
        ArgumentNullException.ThrowIfNull(target);
        TargetPlan plan = PlanOf(target);
        return JsonTree.Read(utf8Json, (ref Utf8JsonReader reader, JsonTree.Session session) => Read(plan, ref reader, session));
    }

    /// <summary><see cref="Deserialize(Type, ReadOnlySpan{byte})"/> with T, the result cast to T.</summary>
    public static T? Deserialize<T>(ReadOnlySpan<byte> utf8Json) => (T?)Deserialize(typeof(T), utf8Json);

    /// <summary>
    /// As <see cref="Deserialize{T}(ReadOnlySpan{byte})"/> for a document that must be a JSON object:
    /// null, once the whole text has been checked, when it is any other value.
    /// </summary>
    public static T? DeserializeObject<T>(ReadOnlySpan<byte> utf8Json) where T : class
    {
        TargetPlan plan = PlanOf(typeof(T));
        return JsonTree.Read(utf8Json, (ref Utf8JsonReader reader, JsonTree.Session session) =>
        {
            if (reader.TokenType == JsonTokenType.StartObject) return (T?)Read(plan, ref reader, session);
            JsonTree.ReadValue(ref reader, session);
            return null;
        });
    }

    // A fault of the text itself is not a fault of the conversion: it passes without a trail.
    private static bool IsConversionFault(Exception e) => e is not (JsonTreeException or JsonException);

    private static object? Read(TargetPlan plan, ref Utf8JsonReader reader, JsonTree.Session session)
    {
        if (reader.TokenType == JsonTokenType.StartObject)
        {
            if (plan.Kind == TargetKind.Record && (plan.IsSheetClass || plan.FieldIndex is not null)) return ReadRecord(plan, ref reader, session);
            if (plan.Kind == TargetKind.Map) return ReadMap(plan, ref reader, session);
        }
        else if (reader.TokenType == JsonTokenType.StartArray && plan.Kind == TargetKind.List)
        {
            return ReadList(plan, ref reader, session);
        }
        return Convert(plan, JsonTree.ReadValue(ref reader, session));
    }

    private static object ReadList(TargetPlan plan, ref Utf8JsonReader reader, JsonTree.Session session)
    {
        var result = (IList)Activator.CreateInstance(plan.ConcreteType)!;
        int index = 0;
        while (JsonTree.Next(ref reader) != JsonTokenType.EndArray)
        {
            try
            {
                result.Add(Read(plan.Element!, ref reader, session));
            }
            catch (Exception e) when (IsConversionFault(e))
            {
                throw Trail(e, "idx=", index.ToString(Invariant));
            }
            index++;
        }
        return result;
    }

    private static object ReadMap(TargetPlan plan, ref Utf8JsonReader reader, JsonTree.Session session)
    {
        if (plan.IntKeys) return ReadIntKeyedMap(plan, ref reader, session);
        MapMaker maps = plan.Maps!;
        IDictionary result = maps.Create();
        while (JsonTree.Next(ref reader) != JsonTokenType.EndObject)
        {
            string name = JsonTree.ReadText(ref reader, session);
            JsonTree.Next(ref reader);
            if (result.Contains(name))
            {
                JsonTree.ReadValue(ref reader, session);
                throw JsonTree.RepeatedMember(ref reader, name);
            }
            try
            {
                result.Add(name, Read(plan.Element!, ref reader, session));
            }
            catch (Exception e) when (IsConversionFault(e))
            {
                throw Trail(e, "key=", name);
            }
        }
        maps.Finished(result);
        return result;
    }

    // Integer keys can repeat under different names ("7", "07"); only the same name twice is the
    // text's fault. A key written the one plain way ("7", "-12") is read from its bytes, and its name
    // is the key's own text, so two such names meet only as the same name; every other spelling is
    // parsed from its text and remembered by name.
    private static object ReadIntKeyedMap(TargetPlan plan, ref Utf8JsonReader reader, JsonTree.Session session)
    {
        MapMaker maps = plan.Maps!;
        IDictionary result = maps.Create();
        HashSet<string>? otherNames = null;
        HashSet<int>? otherKeys = null;
        while (JsonTree.Next(ref reader) != JsonTokenType.EndObject)
        {
            int key = 0;
            bool plain = !reader.ValueIsEscaped && JsonTree.TryGetPlainInt(reader.ValueSpan, out key);
            string? name = plain ? null : JsonTree.ReadText(ref reader, session);
            // An escaped name may spell a plain key all the same ("1\u0030" is "10").
            if (name is not null && int.TryParse(name, NumberStyles.AllowLeadingSign, Invariant, out key) && key.ToString(Invariant) == name)
                (plain, name) = (true, null);
            JsonTree.Next(ref reader);
            try
            {
                if (plain)
                {
                    if (maps.Contains(result, key) && otherKeys?.Contains(key) != true)
                    {
                        JsonTree.ReadValue(ref reader, session);
                        throw JsonTree.RepeatedMember(ref reader, key.ToString(Invariant));
                    }
                }
                else
                {
                    if (!(otherNames ??= new HashSet<string>(StringComparer.Ordinal)).Add(name!))
                    {
                        JsonTree.ReadValue(ref reader, session);
                        throw JsonTree.RepeatedMember(ref reader, name!);
                    }
                    key = (int)ParseIntKey(name!);
                    (otherKeys ??= []).Add(key);
                }
                if (maps.Contains(result, key))
                    throw new DeserializationException($"The key {key} is repeated");
                maps.Add(result, key, Read(plan.Element!, ref reader, session));
            }
            catch (Exception e) when (IsConversionFault(e))
            {
                throw Trail(e, "key=", name ?? key.ToString(Invariant));
            }
        }
        maps.Finished(result);
        return result;
    }

    private static object ReadRecord(TargetPlan plan, ref Utf8JsonReader reader, JsonTree.Session session)
    {
        TargetPlan recordPlan = plan.IsSheetClass ? SheetPlan(plan, ClassMember(reader, session)) : plan;
        if (recordPlan.FieldIndex is null) return Convert(recordPlan, JsonTree.ReadValue(ref reader, session))!;
        object record = Create(recordPlan.Type);
        FieldPlan[] fields = recordPlan.Fields!;
        FieldWriter[] writers = recordPlan.Writers!;
        Dictionary<string, int> byName = recordPlan.FieldIndex!;
        // Most records have fewer than 64 fields: their marks fit in one word. (A stack buffer would
        // keep this method from being recompiled with what its calls turn out to be.)
        ulong seenFirst = 0;
        bool[]? seenRest = fields.Length > 64 ? new bool[fields.Length] : null;
        HashSet<string>? others = null;
        int expected = 0;
        while (JsonTree.Next(ref reader) != JsonTokenType.EndObject)
        {
            // Documents mostly list a record's members in its field order: the name's bytes are
            // matched against the field that would come next before any text is made of them.
            int f = reader.ValueIsEscaped ? -1 : recordPlan.FieldAt(reader.ValueSpan, expected);
            string? name = f >= 0 ? null : JsonTree.ReadText(ref reader, session);
            JsonTree.Next(ref reader);
            if (f < 0 && !byName.TryGetValue(name!, out f))
            {
                // Not a field: read for its refusals only.
                JsonTree.ReadValue(ref reader, session);
                if (!(others ??= new HashSet<string>(StringComparer.Ordinal)).Add(name!))
                    throw JsonTree.RepeatedMember(ref reader, name!);
                continue;
            }
            if (Seen(seenFirst, seenRest, f))
            {
                JsonTree.ReadValue(ref reader, session);
                throw JsonTree.RepeatedMember(ref reader, fields[f].Name);
            }
            if (f < 64) seenFirst |= 1UL << f;
            else seenRest![f] = true;
            expected = f + 1;
            FieldWriter writer = writers[f];
            try
            {
                if (!writer.TryReadInto(record, ref reader, session))
                    writer.Set(record, Read(fields[f].Target, ref reader, session));
            }
            catch (Exception e) when (IsConversionFault(e))
            {
                throw Trail(e, "field name=", fields[f].Name);
            }
        }
        if (recordPlan.HasRequired)
            ThrowIfRequiredMissing(recordPlan, seenFirst, seenRest);
        return record;
    }

    private static void ThrowIfRequiredMissing(TargetPlan recordPlan, ulong seenFirst, bool[]? seenRest)
    {
        FieldPlan[] fields = recordPlan.Fields!;
        for (int f = 0; f < fields.Length; f++)
        {
            if (!Seen(seenFirst, seenRest, f) && fields[f].Required)
                throw new DeserializationConstraintException(
                    $"Class {recordPlan.Type.Name} required field {fields[f].Name} cannot be defined.");
        }
    }

    private static bool Seen(ulong first, bool[]? rest, int field) => field < 64 ? (first & (1UL << field)) != 0 : rest![field];

    /// <summary>The members of the object at the reader that name its class: its "@type" value, read on a copy of the reader.</summary>
    private static Dictionary<string, object?> ClassMember(Utf8JsonReader probe, JsonTree.Session session)
    {
        var found = new Dictionary<string, object?>(1);
        int depth = probe.CurrentDepth;
        while (JsonTree.Next(ref probe) != JsonTokenType.EndObject || probe.CurrentDepth != depth)
        {
            if (probe.TokenType != JsonTokenType.PropertyName || probe.CurrentDepth != depth + 1)
                continue;
            bool isClass = probe.ValueTextEquals(TypeMember);
            JsonTree.Next(ref probe);
            if (isClass && !found.ContainsKey(TypeMember))
                found[TypeMember] = JsonTree.ReadValue(ref probe, session);
        }
        return found;
    }
}
