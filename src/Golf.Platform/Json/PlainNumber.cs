namespace Golf.Platform;

/// <summary>
/// Reads the numbers a configuration is made of ("12", "-3", "0.25", "33.33") without the general
/// parser, for a JSON number token the reader has already checked. Each answers only where its result
/// is provably the one the general parser gives, and declines everything else (exponents, long digit
/// runs), which the caller then hands to the general parser: the values are the same either way.
/// </summary>
internal static class PlainNumber
{
    // 10^0 .. 10^22 are exact doubles: one division by them rounds once, correctly.
    private static readonly double[] ExactPowersOfTen =
    [
        1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11, 1e12, 1e13, 1e14, 1e15, 1e16,
        1e17, 1e18, 1e19, 1e20, 1e21, 1e22,
    ];

    // 15 significant digits stay below 2^53, so the digits read as a whole number are an exact double.
    private const int ExactDigits = 15;

    // 18 digits always fit in a long.
    private const int SafeIntegerDigits = 18;

    /// <summary>An integer token ("-?digits") of at most 18 digits; false for anything else.</summary>
    public static bool TryInteger(ReadOnlySpan<byte> token, out long value)
    {
        value = 0;
        bool negative = token.Length > 0 && token[0] == '-';
        int start = negative ? 1 : 0;
        if (token.Length - start is 0 or > SafeIntegerDigits)
            return false;
        long magnitude = 0;
        for (int i = start; i < token.Length; i++)
        {
            uint digit = (uint)(token[i] - '0');
            if (digit > 9)
                return false;
            magnitude = magnitude * 10 + digit;
        }
        value = negative ? -magnitude : magnitude;
        return true;
    }

    /// <summary>
    /// A text that is an int written the one plain way: "0", or digits without a leading zero, "-"
    /// before a value other than 0. Two such texts are the same text exactly when their values are equal.
    /// </summary>
    public static bool TryPlainInt(ReadOnlySpan<byte> text, out int value)
    {
        value = 0;
        bool negative = text.Length > 0 && text[0] == '-';
        int start = negative ? 1 : 0;
        int length = text.Length - start;
        if (length is 0 or > 10 || text[start] == '0' && (length > 1 || negative))
            return false;
        long magnitude = 0;
        for (int i = start; i < text.Length; i++)
        {
            uint digit = (uint)(text[i] - '0');
            if (digit > 9)
                return false;
            magnitude = magnitude * 10 + digit;
        }
        long signed = negative ? -magnitude : magnitude;
        if (signed is < int.MinValue or > int.MaxValue)
            return false;
        value = (int)signed;
        return true;
    }

    /// <summary>
    /// A token "-?digits.digits" or "-?digits" of at most 15 significant digits, as the nearest
    /// double; false for anything else.
    /// </summary>
    public static bool TryDouble(ReadOnlySpan<byte> token, out double value)
    {
        value = 0;
        bool negative = token.Length > 0 && token[0] == '-';
        int i = negative ? 1 : 0;
        long digits = 0;
        int significant = 0;
        int fractionDigits = -1;
        for (; i < token.Length; i++)
        {
            byte b = token[i];
            if (b == '.' && fractionDigits < 0)
            {
                fractionDigits = 0;
                continue;
            }
            uint digit = (uint)(b - '0');
            if (digit > 9)
                return false;
            if (digits != 0 || digit != 0)
                significant++;
            digits = digits * 10 + digit;
            if (fractionDigits >= 0)
                fractionDigits++;
        }
        if (significant > ExactDigits || fractionDigits >= ExactPowersOfTen.Length)
            return false;
        double magnitude = fractionDigits > 0 ? digits / ExactPowersOfTen[fractionDigits] : digits;
        value = negative ? -magnitude : magnitude;
        return true;
    }
}
