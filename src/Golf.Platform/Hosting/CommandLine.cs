namespace Golf.Platform;

/// <summary>What the executables' option parsers share.</summary>
public static class CommandLine
{
    /// <summary>
    /// Takes the value after the option at i (moving i onto it); false with a one-line error when
    /// there is none or it is empty.
    /// </summary>
    public static bool TryValue(IReadOnlyList<string> args, ref int i, string option,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? value, out string? error)
    {
        if (i + 1 >= args.Count || args[i + 1].Length == 0)
        {
            value = null;
            error = $"{option} needs a value (see --help)";
            return false;
        }
        value = args[++i];
        error = null;
        return true;
    }
}
