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

    // Whole numbers up to 2^53 are exact doubles.
    private const ulong ExactWholeLimit = 1UL << 53;

    // 19 decimal digits always fit in a ulong.
    private const int MaxUnsignedDigits = 19;

    // 18 digits always fit in a long.
    public const int SafeIntegerDigits = 18;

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

    /// <summary>What <see cref="Read"/> made of a token.</summary>
    public enum Kind
    {
        /// <summary>Neither: left to the general parser.</summary>
        Unread,

        /// <summary>"-?digits" of at most 18 digits, as a long.</summary>
        Integer,

        /// <summary>
        /// "-?digits.digits" whose digits, read as one whole number, are an exact double (at most
        /// 2^53), with at most 22 after the point: that whole number divided by the power of ten, the
        /// nearest double.
        /// </summary>
        Real,
    }

    /// <summary>Reads a number token the reader has checked (digits, then a point and digits, then an exponent) in one pass.</summary>
    public static Kind Read(ReadOnlySpan<byte> token, out long integer, out double real)
    {
        integer = 0;
        real = 0;
        bool negative = token.Length > 0 && token[0] == '-';
        int start = negative ? 1 : 0;
        int i = start;
        ulong digits = 0;
        for (; i < token.Length; i++)
        {
            uint digit = (uint)(token[i] - '0');
            if (digit > 9)
                break;
            digits = digits * 10 + digit;
        }
        int wholeDigits = i - start;
        if (i == token.Length)
        {
            if (wholeDigits > SafeIntegerDigits)
                return Kind.Unread;
            integer = negative ? -(long)digits : (long)digits;
            return Kind.Integer;
        }
        if (token[i] != '.')
            return Kind.Unread;
        int first = ++i;
        for (; i < token.Length; i++)
        {
            uint digit = (uint)(token[i] - '0');
            if (digit > 9)
                return Kind.Unread;
            digits = digits * 10 + digit;
        }
        int fractionDigits = i - first;
        // Up to 19 digits cannot overflow the whole number.
        if (wholeDigits + fractionDigits > MaxUnsignedDigits || digits > ExactWholeLimit || fractionDigits >= ExactPowersOfTen.Length)
            return Kind.Unread;
        double magnitude = digits / ExactPowersOfTen[fractionDigits];
        real = negative ? -magnitude : magnitude;
        return Kind.Real;
    }
}
