using System.Collections;
using System.Numerics;
using System.Reflection;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>
/// Checks a hand-written copy of a state record field by field, so a field added to the record
/// and forgotten by its copy fails a test instead of going silently stale. <see cref="Fill"/> gives
/// every instance field of a record a value unlike a fresh record's (collections get an element);
/// <see cref="AssertCopied"/> then compares each field of the copy with the source: values equal,
/// references the same object, collections the same elements in a collection of the copy's own.
/// A field type without a sample value fails with its name, so a new kind of field is noticed too.
/// Component-valued fields need the scene runtime (a headless host) to be running.
/// </summary>
internal static class RecordCopy
{
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Every instance field of the record's type, those of its bases included.</summary>
    public static IEnumerable<FieldInfo> Fields(Type type)
    {
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (FieldInfo f in t.GetFields(InstanceFields | BindingFlags.DeclaredOnly))
                yield return f;
    }

    /// <summary>Sets every field of record to a value that differs from a fresh record's; returns record.</summary>
    public static T Fill<T>(T record) where T : class
    {
        int seed = 1;
        foreach (FieldInfo f in Fields(record.GetType()))
        {
            object? current = f.GetValue(record);
            if (current is not null && IsCollection(f.FieldType))
            {
                AddSample(current, f, seed++);
                continue;
            }
            if (f.IsInitOnly)
                throw new InvalidOperationException($"{record.GetType().Name}.{f.Name} is readonly and no collection: teach {nameof(RecordCopy)} how to fill it");
            f.SetValue(record, IsCollection(f.FieldType) ? NewCollection(f, seed++) : Sample(f.FieldType, current, f, seed++));
        }
        return record;
    }

    /// <summary>
    /// Asserts that copy holds every field of source; a field named in derived is checked by its
    /// delegate instead (a value the copy computes rather than copies).
    /// </summary>
    public static void AssertCopied<T>(T source, T copy, IReadOnlyDictionary<string, Action<T, T>>? derived = null) where T : class
    {
        Assert.NotSame(source, copy);
        foreach (FieldInfo f in Fields(typeof(T)))
        {
            if (derived is not null && derived.TryGetValue(f.Name, out Action<T, T>? check))
            {
                check(source, copy);
                continue;
            }
            object? expected = f.GetValue(source), actual = f.GetValue(copy);
            string where = $"{typeof(T).Name}.{f.Name}";
            if (IsCollection(f.FieldType))
            {
                Assert.True(actual is not null, $"{where} was not copied (null)");
                Assert.False(ReferenceEquals(expected, actual), $"{where} shares the source's collection");
                Assert.True(Elements(expected!).SequenceEqual(Elements(actual!)), $"{where} does not hold the source's elements");
            }
            else if (f.FieldType.IsValueType)
            {
                Assert.True(Equals(expected, actual), $"{where} was not copied: {actual} instead of {expected}");
            }
            else
            {
                Assert.True(ReferenceEquals(expected, actual), $"{where} was not copied: it does not refer to the source's object");
            }
        }
    }

    private static bool IsCollection(Type type) => type != typeof(string) && typeof(IEnumerable).IsAssignableFrom(type);

    private static IEnumerable<object?> Elements(object collection) => ((IEnumerable)collection).Cast<object?>();

    private static object NewCollection(FieldInfo f, int seed)
    {
        object collection = Activator.CreateInstance(f.FieldType)
            ?? throw new InvalidOperationException($"{f.DeclaringType!.Name}.{f.Name}: cannot create a {f.FieldType.Name}");
        AddSample(collection, f, seed);
        return collection;
    }

    private static void AddSample(object collection, FieldInfo f, int seed)
    {
        Type elementType = collection.GetType().GetGenericArguments().Single();
        MethodInfo add = collection.GetType().GetMethod("Add", [elementType])
            ?? throw new InvalidOperationException($"{f.DeclaringType!.Name}.{f.Name}: {collection.GetType().Name} has no Add");
        add.Invoke(collection, [Sample(elementType, null, f, seed)]);
    }

    /// <summary>A value of type unlike current.</summary>
    private static object Sample(Type type, object? current, FieldInfo field, int seed)
    {
        Type t = Nullable.GetUnderlyingType(type) ?? type;
        if (t == typeof(bool)) return current is not true;
        if (t == typeof(int)) return (current as int? ?? 0) + 100 + seed;
        if (t == typeof(long)) return (current as long? ?? 0) + 100 + seed;
        if (t == typeof(float)) return (current as float? ?? 0f) + 100.5f + seed;
        if (t == typeof(double)) return (current as double? ?? 0d) + 100.25 + seed;
        if (t == typeof(string)) return "sample " + seed;
        if (t == typeof(Vector3)) return (current as Vector3? ?? Vector3.Zero) + new Vector3(seed, seed + 0.5f, seed + 0.25f);
        if (t == typeof(Quaternion)) return Quaternion.Normalize(new Quaternion(0.1f * seed, 0.2f, 0.3f, 0.9f));
        if (t.IsEnum)
        {
            Array values = Enum.GetValues(t);
            foreach (object v in values)
                if (!v.Equals(current)) return v;
        }
        if (t == typeof(object)) return new object();
        if (typeof(Component).IsAssignableFrom(t))
        {
            Type concrete = t.IsAbstract ? typeof(SphereCollider) : t;
            if (!t.IsAssignableFrom(concrete))
                throw new InvalidOperationException($"{field.DeclaringType!.Name}.{field.Name}: no concrete {t.Name} to sample");
            return new SceneObject("sample " + seed).AddComponent(concrete);
        }
        if (t.IsValueType && !t.IsPrimitive)
        {
            // A plain struct: every field of its own gets a sample.
            object boxed = Activator.CreateInstance(t)!;
            foreach (FieldInfo f in t.GetFields(InstanceFields))
                f.SetValue(boxed, Sample(f.FieldType, f.GetValue(boxed), f, seed));
            return boxed;
        }
        if (t.IsClass && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null) return Activator.CreateInstance(t)!;
        throw new InvalidOperationException($"{field.DeclaringType!.Name}.{field.Name}: no sample value for {t.Name}; teach {nameof(RecordCopy)} one");
    }
}
