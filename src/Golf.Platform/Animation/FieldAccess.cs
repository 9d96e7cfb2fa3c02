/*
 * Turns a field into a pair of delegates built from expression trees: ForFloat and ForBool look it
 * up in one shared cache and, on a miss, have Getter and Setter compile the pair.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Golf.Platform;

/// <summary>
/// Compiled getters and setters of float and bool component fields, so that animating a field
/// neither boxes nor reflects each frame. Made once per field and shared.
/// </summary>
internal static class FieldAccess
{
    internal sealed record Float(Func<object, float> Get, Action<object, float> Set);

    internal sealed record Bool(Func<object, bool> Get, Action<object, bool> Set);

    /// <summary>
    /// Holds both record kinds, hence object; the casts hold because compiling for a type other
    /// than the field's own throws before anything is stored.
    /// </summary>
    private static readonly ConcurrentDictionary<FieldInfo, object> Cache = new();

    /// <summary>
    /// Threads racing on a new field may each compile a pair, but GetOrAdd keeps just one.
    /// </summary>
    public static Float ForFloat(FieldInfo field) =>
        (Float)Cache.GetOrAdd(field, static f => new Float(Getter<float>(f), Setter<float>(f)));

    public static Bool ForBool(FieldInfo field) =>
        (Bool)Cache.GetOrAdd(field, static f => new Bool(Getter<bool>(f), Setter<bool>(f)));

    private static Func<object, T> Getter<T>(FieldInfo field)
    {
        ParameterExpression target = Expression.Parameter(typeof(object), "target");
        Expression access = Expression.Field(Expression.Convert(target, field.DeclaringType!), field);
        return Expression.Lambda<Func<object, T>>(access, target).Compile();
    }

    private static Action<object, T> Setter<T>(FieldInfo field)
    {
        ParameterExpression target = Expression.Parameter(typeof(object), "target");
        ParameterExpression value = Expression.Parameter(typeof(T), "value");
        // The assignment yields a T, which the void Action lambda discards.
        Expression assign = Expression.Assign(Expression.Field(Expression.Convert(target, field.DeclaringType!), field), value);
        return Expression.Lambda<Action<object, T>>(assign, target, value).Compile();
    }
}
