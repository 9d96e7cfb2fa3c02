namespace Golf.Platform;

/// <summary>A JSON text that <see cref="JsonTree"/> refused, with where in the text it went wrong.</summary>
public sealed class JsonTreeException : FormatException
{
    /// <summary>The 1-based line of the fault, or 0 when only <see cref="Position"/> is known.</summary>
    public long Line { get; }

    /// <summary>The byte offset of the fault: within <see cref="Line"/> when it is known, else in the document.</summary>
    public long Position { get; }

    /// <summary>A refusal for reason at the given place.</summary>
    public JsonTreeException(string reason, long line, long position, Exception? inner = null)
        : base(Describe(reason, line, position), inner)
    {
        Line = line;
        Position = position;
    }

    private static string Describe(string reason, long line, long position) => line > 0
        ? $"Malformed JSON at line {line}, byte {position}: {reason}"
        : $"Malformed JSON at byte {position}: {reason}";
}
