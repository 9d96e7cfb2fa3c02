namespace Golf;

/// <summary>A value of a JSON tree that does not fit the type the configuration loader converts it to.</summary>
public class DeserializationException : Exception
{
    /// <summary>A failure with the given message.</summary>
    public DeserializationException(string message) : base(message) { }

    /// <summary>A failure with the given message, caused by inner.</summary>
    public DeserializationException(string message, Exception inner) : base(message, inner) { }
}
