namespace Golf;

/// <summary>
/// A document that <see cref="JsonOnTheFly"/> cannot read or convert: bad syntax (with the record,
/// member and input around the cursor in the message), a reader that stopped advancing, or a target
/// type the reader does not handle.
/// </summary>
public sealed class JsonReadException(string message) : FormatException(message);
