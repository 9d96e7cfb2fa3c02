using System.Collections;
using System.Reflection;

namespace Golf.Platform;

/// <summary>
/// Makes one field value during a build. Immutable values are made once and shared; anything a
/// component could change (lists, curves, records, events) is made anew for every build, so two
/// copies of a template never share mutable state.
/// </summary>
internal abstract class ValuePlan
{
    public abstract object? Make(BuildContext context);
}

/// <summary>What a build has made so far, for references inside the file.</summary>
internal sealed class BuildContext(int objectCount, int componentCount)
{
    public SceneObject[] Objects { get; } = new SceneObject[objectCount];
    public Component[] Components { get; } = new Component[componentCount];
}

/// <summary>A value shared by every build: numbers, strings, vectors, enums, GUIDs, shared data objects.</summary>
internal sealed class ConstantPlan(object? value) : ValuePlan
{
    public static readonly ConstantPlan Null = new(null);
    public object? Value { get; } = value;
    public override object? Make(BuildContext context) => Value;
}

/// <summary>A reference to an object or component of the same file, as the field's type wants it.</summary>
internal sealed class LocalReferencePlan(bool isObject, int index, Type wanted, Type resolvedType) : ValuePlan
{
    /// <summary>The static type the reference resolves to (for event targets).</summary>
    public Type ResolvedType { get; } = resolvedType;

    public override object? Make(BuildContext context)
    {
        if (!isObject) return context.Components[index];
        SceneObject target = context.Objects[index];
        if (wanted.IsAssignableFrom(typeof(SceneObject))) return target;
        return target.GetComponent(wanted);
    }
}

internal sealed class CurvePlan(Keyframe[] keys, WrapMode pre, WrapMode post) : ValuePlan
{
    public override object? Make(BuildContext context) =>
        new AnimationCurve(keys) { PreWrapMode = pre, PostWrapMode = post };
}

internal sealed class ListPlan(Type listType, Type elementType, ValuePlan[] elements) : ValuePlan
{
    public override object? Make(BuildContext context)
    {
        if (listType.IsArray)
        {
            var array = Array.CreateInstance(elementType, elements.Length);
            for (int i = 0; i < elements.Length; i++) array.SetValue(elements[i].Make(context), i);
            return array;
        }
        var list = (IList)Activator.CreateInstance(listType, elements.Length)!;
        foreach (ValuePlan element in elements) list.Add(element.Make(context));
        return list;
    }
}

/// <summary>A nested serializable class or struct, made with its parameterless constructor.</summary>
internal sealed class RecordPlan(Type type, FieldValue[] fields) : ValuePlan
{
    public override object? Make(BuildContext context)
    {
        object record = Activator.CreateInstance(type)!;
        foreach (FieldValue field in fields) field.SetOn(record, field.Value.Make(context));
        return record;
    }
}

/// <summary>A <see cref="SerializedEvent"/> (or its one-argument form) with its wired calls.</summary>
internal sealed class EventPlan(Type eventType, EventPlan.Call[] calls) : ValuePlan
{
    public readonly record struct Call(ValuePlan Target, MethodInfo Method, ValuePlan? FixedArgument);

    public override object? Make(BuildContext context)
    {
        object serializedEvent = Activator.CreateInstance(eventType)!;
        var sink = (IPersistentCallSink)serializedEvent;
        foreach (Call call in calls)
        {
            object target = call.Target.Make(context)!;
            object? argument = call.FixedArgument?.Make(context);
            sink.AddPersistent(new PersistentCall(target, call.Method, call.FixedArgument != null, argument));
        }
        return serializedEvent;
    }
}
