namespace Golf;

/// <summary>The arguments of one raise of a game event.</summary>
public sealed class GameEventParam
{
    /// <summary>Null for an event without argument, else exactly the raise's arguments in order.</summary>
    public readonly object?[]? args;

    public GameEventParam(object?[]? args) => this.args = args;

    /// <summary>Argument i as a T; null stays null (the default of a value type). Another type is a cast failure.</summary>
    public T Get<T>(int i)
    {
        object? value = args![i];
        return value is null ? default! : (T)value;
    }
}
