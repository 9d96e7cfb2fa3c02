namespace Golf;

/// <summary>A record whose document lacks a member that its class marks as required.</summary>
public sealed class DeserializationConstraintException : DeserializationException
{
    /// <summary>A failure with the given message.</summary>
    public DeserializationConstraintException(string message) : base(message) { }
}
