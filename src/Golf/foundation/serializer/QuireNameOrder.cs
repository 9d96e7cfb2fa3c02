namespace Golf;

/// <summary>
/// The order of type and field names that fixes snapshot type ids and field orders on the wire: a
/// dictionary order that compares all characters by primary weight first (punctuation before digits
/// before letters, letters without regard to case, a prefix before the longer name), and only then
/// lets case decide, a lower-case letter before its upper-case form at the first difference.
/// </summary>
/// <remarks>
/// This is what the platform's culture-aware comparison does for identifier characters, written out
/// so the ids cannot change with the machine's culture or its collation library. Non-ASCII characters
/// sort after the ASCII ones, by their upper-case code.
/// </remarks>
public sealed class QuireNameOrder : IComparer<string?>
{
    public static readonly QuireNameOrder Instance = new();

    // Punctuation and symbols in collation order, then digits, then letters (case folded).
    private const string AsciiOrder = "_-,;:!?.'\"()[]{}@*/\\&#%`^+<=>|~$0123456789abcdefghijklmnopqrstuvwxyz";

    private static readonly int[] PrimaryWeights = BuildWeights();

    private QuireNameOrder() { }

    public int Compare(string? x, string? y)
    {
        if (ReferenceEquals(x, y))
            return 0;
        if (x is null)
            return -1;
        if (y is null)
            return 1;

        int shared = Math.Min(x.Length, y.Length);
        for (int i = 0; i < shared; i++)
        {
            int difference = Primary(x[i]) - Primary(y[i]);
            if (difference != 0)
                return difference < 0 ? -1 : 1;
        }
        if (x.Length != y.Length)
            return x.Length < y.Length ? -1 : 1;

        for (int i = 0; i < x.Length; i++)
            if (x[i] != y[i])
                return char.IsLower(x[i]) ? -1 : 1;
        return 0;
    }

    private static int Primary(char c) =>
        c < 128 ? PrimaryWeights[c] : 1024 + char.ToUpperInvariant(c);

    private static int[] BuildWeights()
    {
        var weights = new int[128];
        for (int c = 0; c < 128; c++)
            weights[c] = c; // controls and spaces: before everything in the table
        for (int rank = 0; rank < AsciiOrder.Length; rank++)
        {
            char c = AsciiOrder[rank];
            weights[c] = 128 + rank;
            if (c is >= 'a' and <= 'z')
                weights[char.ToUpperInvariant(c)] = 128 + rank;
        }
        return weights;
    }
}
