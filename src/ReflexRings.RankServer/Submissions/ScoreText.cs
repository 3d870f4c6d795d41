using System.Globalization;

namespace ReflexRings.RankServer.Submissions;

/// <summary>
/// Scores travel as six-decimal text in the sender's own number culture and are kept as whole millionths, so that
/// ordering, sums and the text sent back are exact.
/// </summary>
internal static class ScoreText
{
    public const long MicrosPerUnit = 1_000_000;
    private const int Decimals = RankingContract.ScoreDecimals;
    // Far above any valid score, far below overflow: anything longer is refused as unreadable.
    private const int MaxIntegerDigits = 9;

    /// <summary>
    /// Reads "0.750000", "0,750000", "-0.012500", "1,234.500000" or "1.234,500000": the last '.' or ',' (or the
    /// Arabic decimal mark) is the decimal mark when exactly six digits follow it; every other separator must
    /// group the integer digits in threes. A text without six decimals is read as a whole number ("2"), so "0.75"
    /// is refused rather than silently taken as 75. Minus signs and direction marks of other cultures are read too.
    /// </summary>
    public static bool TryParseMicros(string? text, out long micros)
    {
        micros = 0;
        if (text is null)
        {
            return false;
        }
        var s = text.AsSpan().Trim();
        // Some cultures put a direction mark before the minus sign.
        while (s.Length > 0 && s[0] is '\u061C' or '\u200E' or '\u200F')
        {
            s = s[1..];
        }
        var negative = false;
        if (s.Length > 0 && (s[0] == '-' || s[0] == '\u2212'))
        {
            negative = true;
            s = s[1..];
        }
        var fraction = 0L;
        var decimalMark = '\0';
        var lastMark = s.LastIndexOfAny(".,\u066B");
        if (lastMark >= 0 && s.Length - lastMark - 1 == Decimals && AllDigits(s[(lastMark + 1)..]))
        {
            decimalMark = s[lastMark];
            fraction = long.Parse(s[(lastMark + 1)..], NumberStyles.None, CultureInfo.InvariantCulture);
            s = s[..lastMark];
        }
        if (!TryParseGroupedInteger(s, decimalMark, out var whole))
        {
            return false;
        }
        micros = whole * MicrosPerUnit + fraction;
        if (negative)
        {
            micros = -micros;
        }
        return true;
    }

    /// <summary>The invariant "N6" text of a score kept in millionths: 2500000 gives "2.500000".</summary>
    public static string Format(long micros)
    {
        var magnitude = Math.Abs(micros);
        var whole = (magnitude / MicrosPerUnit).ToString("N0", CultureInfo.InvariantCulture);
        var fraction = (magnitude % MicrosPerUnit).ToString("D" + Decimals, CultureInfo.InvariantCulture);
        return (micros < 0 ? "-" : "") + whole + "." + fraction;
    }

    private static bool TryParseGroupedInteger(ReadOnlySpan<char> s, char decimalMark, out long value)
    {
        value = 0;
        var groupMark = '\0';
        var digits = 0;
        var groupLength = 0;
        var grouped = false;
        foreach (var c in s)
        {
            if (char.IsAsciiDigit(c))
            {
                value = value * 10 + (c - '0');
                digits++;
                groupLength++;
                if (digits > MaxIntegerDigits)
                {
                    return false;
                }
                continue;
            }
            if (!IsGroupMark(c) || c == decimalMark || (groupMark != '\0' && c != groupMark))
            {
                return false;
            }
            // The leading group holds one to three digits, every later one exactly three.
            if (grouped ? groupLength != 3 : groupLength is < 1 or > 3)
            {
                return false;
            }
            groupMark = c;
            grouped = true;
            groupLength = 0;
        }
        return digits > 0 && (!grouped || groupLength == 3);
    }

    // Cultures group with '.', ',', an apostrophe (straight or curly), a (narrow) no-break space or the Arabic mark.
    private static bool IsGroupMark(char c) => c is '.' or ',' or '\'' or '\u2019' or ' ' or '\u00A0' or '\u202F' or '\u066C';

    private static bool AllDigits(ReadOnlySpan<char> s)
    {
        foreach (var c in s)
        {
            if (!char.IsAsciiDigit(c))
            {
                return false;
            }
        }
        return true;
    }
}
