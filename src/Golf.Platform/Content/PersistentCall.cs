using System.Reflection;

namespace Golf.Platform;

/// <summary>
/// One call wired in scene data into a <see cref="SerializedEvent"/>: a method of a target object
/// (a component, a scene object or a shared data object), with a fixed argument from the file or
/// with the event's own argument.
/// </summary>
public sealed class PersistentCall
{
    private readonly object?[]? arguments;
    private readonly bool passesEventArgument;

    internal PersistentCall(object target, MethodInfo method, bool hasFixedArgument, object? fixedArgument)
    {
        Target = target;
        Method = method;
        int parameters = method.GetParameters().Length;
        if (parameters == 1)
        {
            arguments = [fixedArgument];
            passesEventArgument = !hasFixedArgument;
        }
    }

    /// <summary>The object whose method is called.</summary>
    public object Target { get; }

    /// <summary>The method called: public, an instance method, with no parameter or one.</summary>
    public MethodInfo Method { get; }

    /// <summary>
    /// Calls the method, unless the target has been destroyed. A call that takes the event's argument
    /// receives eventArgument; a failing method's exception reaches the caller as it is.
    /// </summary>
    internal void Invoke(object? eventArgument)
    {
        if (Target is EngineObject engineObject && !EngineObject.IsPresent(engineObject)) return;
        if (arguments != null && passesEventArgument) arguments[0] = eventArgument;
        Method.Invoke(Target, BindingFlags.DoNotWrapExceptions, binder: null, arguments, culture: null);
        if (passesEventArgument) arguments![0] = null;
    }
}
