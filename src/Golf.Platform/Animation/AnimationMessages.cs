using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Golf.Platform;

/// <summary>
/// Calls a method by name on every behaviour of an object, as clip events and messages do: the
/// method takes no parameters and may be public or not. Receivers are looked up once per type and
/// method name and called through compiled delegates, so a call allocates nothing.
/// </summary>
internal static class AnimationMessages
{
    private static readonly ConcurrentDictionary<(Type, string), Action<object>?> Receivers = new();

    /// <summary>Calls method on each present behaviour of target that has it; false when none has.</summary>
    public static bool Send(SceneObject target, string method)
    {
        bool received = false;
        for (int i = 0; i < target.ComponentCount; i++)
        {
            // The animating components themselves never receive: an event must not step its own player.
            if (target.GetComponentAt(i) is not Behaviour behaviour || behaviour is Animator or ClipPlayer ||
                !EngineObject.IsPresent(behaviour)) continue;
            Action<object>? call = Receivers.GetOrAdd((behaviour.GetType(), method), static key => Compile(key.Item1, key.Item2));
            if (call is null) continue;
            received = true;
            try
            {
                call(behaviour);
            }
            catch (Exception e)
            {
                Engine.ReportException(e, behaviour);
            }
        }
        return received;
    }

    private static Action<object>? Compile(Type type, string name)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (Type? t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            MethodInfo? method = t.GetMethods(Flags).FirstOrDefault(m =>
                m.Name == name && m.GetParameters().Length == 0 && !m.IsGenericMethodDefinition);
            if (method is null) continue;
            ParameterExpression target = Expression.Parameter(typeof(object), "target");
            Expression call = Expression.Call(Expression.Convert(target, t), method);
            return Expression.Lambda<Action<object>>(call, target).Compile();
        }
        return null;
    }
}
