using System.Globalization;

namespace Korvane;

/// <summary>Short counters and prices: 1234 -> "1.23K", 1 500 000 -> "1.5M"; truncated, never rounded up to the next unit.</summary>
public static class IntegerFormatter
{
    private static readonly (long Divisor, string Suffix)[] LongUnits =
    {
        (1_000_000_000_000_000_000, "AB"),
        (1_000_000_000_000_000, "AA"),
        (1_000_000_000_000, "T"),
        (1_000_000_000, "B"),
        (1_000_000, "M"),
        (1_000, "K"),
    };

    private static readonly (long Divisor, string Suffix)[] IntUnits =
    {
        (1_000_000_000, "B"),
        (1_000_000, "M"),
        (1_000, "K"),
    };

    public static string FormatToShort(long value) => Format(value, LongUnits);

    public static string FormatToShort(int value) => Format(value, IntUnits);

    private static string Format(long value, (long Divisor, string Suffix)[] units)
    {
        foreach (var (divisor, suffix) in units)
        {
            if ((double)value >= divisor)
            {
                // The double quotient is taken to decimal (15 significant digits) before truncating: as a double,
                // 4100 / 1000 lies just below 4.1, and truncating that would print "4.09K".
                var q = (decimal)((double)value / divisor);
                q = q < 10 ? decimal.Truncate(q * 100) / 100 : q < 100 ? decimal.Truncate(q * 10) / 10 : decimal.Truncate(q);
                return q.ToString("0.##", CultureInfo.CurrentCulture).Replace(',', '.') + suffix;
            }
        }
        return value.ToString(CultureInfo.InvariantCulture);
    }
}
