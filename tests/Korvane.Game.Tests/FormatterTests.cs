/*
 * Pins the short number texts of IntegerFormatter for its long and int overloads. Values from 1000
 * up get a unit and at most three significant digits, cut off and not rounded, while negative ones
 * are written out in full.
 */
using Xunit;

namespace Korvane.Game.Tests;

public sealed class FormatterTests
{
    /// <summary>
    /// Digits are dropped, so 999999 gives 999K and 1229999 gives 1.22M. The 1150, 2300, 4100 and
    /// 2010 rows guard against floating-point loss: 1.15 * 100 in double is just under 115 and
    /// would cut to 1.14K. After T come AA for 10^15 and AB for 10^18.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(999L, "999")]
    [InlineData(1000L, "1K")]
    [InlineData(1234L, "1.23K")]
    [InlineData(12345L, "12.3K")]
    [InlineData(123456L, "123K")]
    [InlineData(999999L, "999K")]
    [InlineData(1500000L, "1.5M")]
    [InlineData(1150L, "1.15K")]
    [InlineData(2300L, "2.3K")]
    [InlineData(4100L, "4.1K")]
    [InlineData(2_010L, "2.01K")]
    [InlineData(1_229_999L, "1.22M")]
    [InlineData(2000000000L, "2B")]
    [InlineData(7_250_000_000_000L, "7.25T")]
    [InlineData(48_000_000_000_000_000L, "48AA")]
    [InlineData(1_000_000_000_000_000_000L, "1AB")]
    [InlineData(long.MaxValue, "9.22AB")]
    [InlineData(-5L, "-5")]
    [InlineData(-1_500_000L, "-1500000")]
    public void LongFormShortensByTheFirstMatchingUnit(long value, string expected) =>
        Assert.Equal(expected, IntegerFormatter.FormatToShort(value));

    [Theory]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(54321, "54.3K")]
    [InlineData(4100, "4.1K")]
    [InlineData(290_000, "290K")]
    [InlineData(1500000, "1.5M")]
    [InlineData(2000000000, "2B")]
    [InlineData(int.MaxValue, "2.14B")]
    [InlineData(-70000, "-70000")]
    public void IntFormStopsAtBillions(int value, string expected) =>
        Assert.Equal(expected, IntegerFormatter.FormatToShort(value));

    [Fact]
    public void ResultDoesNotDependOnTheCulture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        // German uses a decimal comma, which would show up as "1,23K". The finally block restores
        // the culture even when an assertion throws.
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal("1.23K", IntegerFormatter.FormatToShort(1234L));
            Assert.Equal("1.5M", IntegerFormatter.FormatToShort(1500000));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }
}
