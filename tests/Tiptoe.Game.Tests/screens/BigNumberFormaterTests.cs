/*
 * Checks the text BigNumberFormater.Format gives for whole numbers: suffix, at most two decimals
 * without trailing zeros, and decimal separator. Both theories call it through InCulture, so the
 * machine's own culture does not affect the result.
 */
using System.Globalization;

namespace Tiptoe.Game.Tests.Screens;

public class BigNumberFormaterTests
{
    /// <summary>
    /// For example, 1001 is 1.001 thousand and rounds to "1K", while int.MaxValue is about 2.147
    /// billion and rounds to "2.15B".
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(1, "1")]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1001, "1K")]
    [InlineData(1500, "1.5K")]
    [InlineData(1234567, "1.23M")]
    [InlineData(2000000, "2M")]
    // 999.999 rounds up only after the suffix is chosen.
    [InlineData(999999, "1000K")]
    [InlineData(int.MaxValue, "2.15B")]
    // A negative number is never divided.
    [InlineData(-5000, "-5000")]
    [InlineData(-1, "-1")]
    public void Format_ShortensWithSuffixes(int number, string expected)
    {
        Assert.Equal(expected, InCulture(CultureInfo.InvariantCulture, () => BigNumberFormater.Format(number)));
    }

    [Theory]
    [InlineData(",", 1500, "1,5K")]
    [InlineData(",", 1234567, "1,23M")]
    [InlineData(".", 1234567, "1.23M")]
    public void Format_WritesTheDecimalSeparatorOfTheCurrentCulture(string separator, int number, string expected)
    {
        // The game runs without culture data, so a culture with another separator is made by hand.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // InvariantCulture itself is read-only and would throw here; its clone can be written.
        culture.NumberFormat.NumberDecimalSeparator = separator;

        Assert.Equal(expected, InCulture(culture, () => BigNumberFormater.Format(number)));
    }

    private static string InCulture(CultureInfo culture, Func<string> f)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture;
        // The culture is restored even when the formatter throws, so it can't leak into later
        // tests.
        try
        {
            return f();
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}
