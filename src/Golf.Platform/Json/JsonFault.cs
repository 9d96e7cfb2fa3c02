using System.Text.Json;

namespace Golf.Platform;

/// <summary>
/// A JSON reader's error said one way wherever the game reports it: the reason without the reader's
/// own position tail, and the place as a 1-based line and the byte offset within that line.
/// </summary>
internal static class JsonFault
{
    /// <summary>The reader's message without its " LineNumber: n | BytePositionInLine: m." tail.</summary>
    public static string Reason(JsonException e)
    {
        string message = e.Message;
        int tail = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return tail > 0 ? message[..tail].TrimEnd() : message;
    }

    /// <summary>The 1-based line of the fault (0 when the reader did not say).</summary>
    public static long Line(JsonException e) => e.LineNumber is { } line ? line + 1 : 0;

    /// <summary>The byte offset of the fault within its line.</summary>
    public static long Position(JsonException e) => e.BytePositionInLine ?? 0;

    /// <summary>"reason (line L, byte B)", or the reason alone when the reader gave no place.</summary>
    public static string Describe(JsonException e) =>
        Line(e) > 0 ? $"{Reason(e)} (line {Line(e)}, byte {Position(e)})" : Reason(e);
}
