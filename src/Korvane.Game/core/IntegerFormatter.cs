using System.Globalization;

namespace Korvane;

/// <summary>Short counters and prices: 1234 -> "1.23K", 1 500 000 -> "1.5M"; truncated, never rounded up to the next unit.</summary>
public static class IntegerFormatter
{
    private static readonly (double Divisor, string Suffix)[] LongUnits =
    {
        (1e18, "AB"),
        (1e15, "AA"),
        (1e12, "T"),
        (1e9, "B"),
        (1e6, "M"),
        (1e3, "K"),
    };

    private static readonly (double Divisor, string Suffix)[] IntUnits =
    {
        (1e9, "B"),
        (1e6, "M"),
        (1e3, "K"),
    };

    public static string FormatToShort(long value) => Format(value, LongUnits, value.ToString(CultureInfo.InvariantCulture));

    public static string FormatToShort(int value) => Format(value, IntUnits, value.ToString(CultureInfo.InvariantCulture));

    private static string Format(double value, (double Divisor, string Suffix)[] units, string plain)
    {
        foreach (var (divisor, suffix) in units)
        {
            if (value >= divisor)
            {
                var q = value / divisor;
                q = q < 10 ? Math.Truncate(q * 100) / 100 : q < 100 ? Math.Truncate(q * 10) / 10 : Math.Truncate(q);
                return q.ToString("0.##", CultureInfo.CurrentCulture).Replace(',', '.') + suffix;
            }
        }
        return plain;
    }
}
