using System.Globalization;

namespace Beatweight.Data;

/// <summary>
/// Quick reads of the plain numbers that fill the tables ("1001", "-1.25", "12.5"), with the
/// runtime's parser behind them for every other form. Both give the same value for any text the
/// quick path takes: a float of at most 24 bits of digits over an exact power of ten is one
/// correctly rounded division, and the runtime's own result is correctly rounded too.
/// </summary>
internal static class CsvNumbers
{
    private static readonly float[] powersOfTen = [1f, 1e1f, 1e2f, 1e3f, 1e4f, 1e5f, 1e6f, 1e7f, 1e8f, 1e9f, 1e10f];

    /// <summary>A decimal integer; the text has been trimmed.</summary>
    public static bool TryParseInt(ReadOnlySpan<char> text, out int value) =>
        TryQuickInt(text, out value) || int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>A decimal number with "." as its point; the text has been trimmed.</summary>
    public static bool TryParseFloat(ReadOnlySpan<char> text, out float value) =>
        TryQuickFloat(text, out value) || float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    // An optional sign and one to nine digits: never overflows.
    private static bool TryQuickInt(ReadOnlySpan<char> text, out int value)
    {
        value = 0;
        int start = text.Length > 0 && (text[0] == '-' || text[0] == '+') ? 1 : 0;
        int digits = text.Length - start;
        if (digits is < 1 or > 9)
            return false;
        int result = 0;
        for (int i = start; i < text.Length; i++)
        {
            int digit = text[i] - '0';
            if ((uint)digit > 9)
                return false;
            result = (result * 10) + digit;
        }
        value = text[0] == '-' ? -result : result;
        return true;
    }

    // An optional sign, digits with at most one point, a value of at most 2^24 before the point is
    // placed, and at most ten digits after it.
    private static bool TryQuickFloat(ReadOnlySpan<char> text, out float value)
    {
        value = 0f;
        int start = text.Length > 0 && (text[0] == '-' || text[0] == '+') ? 1 : 0;
        int mantissa = 0;
        int digits = 0;
        int fraction = -1;
        for (int i = start; i < text.Length; i++)
        {
            char c = text[i];
            int digit = c - '0';
            if ((uint)digit <= 9)
            {
                if (++digits > 9)
                    return false;
                mantissa = (mantissa * 10) + digit;
                if (fraction >= 0)
                    fraction++;
            }
            else if (c == '.' && fraction < 0)
            {
                fraction = 0;
            }
            else
            {
                return false;
            }
        }
        if (digits == 0 || mantissa > (1 << 24) || fraction >= powersOfTen.Length)
            return false;
        float magnitude = fraction > 0 ? mantissa / powersOfTen[fraction] : mantissa;
        value = text[0] == '-' ? -magnitude : magnitude;
        return true;
    }
}
