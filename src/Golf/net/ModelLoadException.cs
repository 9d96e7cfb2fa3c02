namespace Golf;

/// <summary>A configuration that could not be loaded, with what was wrong and where.</summary>
public sealed class ModelLoadException : Exception
{
    /// <summary>A failure with the given message.</summary>
    public ModelLoadException(string message) : base(message) { }

    /// <summary>A failure with the given message, caused by inner.</summary>
    public ModelLoadException(string message, Exception inner) : base(message, inner) { }
}
