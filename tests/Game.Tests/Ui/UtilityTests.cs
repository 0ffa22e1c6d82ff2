/*
 * Checks how Utility.ToKMB shortens amounts to K, M and B, for both signs and around each
 * threshold.
 */
namespace Domeworks.Game.Tests.Ui;

public sealed class UtilityTests
{
    /// <summary>
    /// K keeps up to one decimal, M two and B three, with halves rounded away from zero: 1050 gives
    /// 1.1K and -1005000 gives -1.01M. The unit is chosen before rounding, so 999999 reads 1000K
    /// and not 1M. Amounts are strings because attributes can't hold decimals.
    /// </summary>
    [Theory]
    [InlineData("0", "0")]
    [InlineData("999", "999")]
    [InlineData("-999", "-999")]
    [InlineData("1000", "1K")]
    [InlineData("1500", "1.5K")]
    [InlineData("1050", "1.1K")]
    [InlineData("1049", "1K")]
    [InlineData("-1500", "-1.5K")]
    [InlineData("-1050", "-1.1K")]
    [InlineData("999999", "1000K")]
    [InlineData("1000000", "1M")]
    [InlineData("1234567", "1.23M")]
    [InlineData("1235000", "1.24M")]
    [InlineData("999999999", "1000M")]
    [InlineData("1000000000", "1B")]
    [InlineData("2147483647", "2.147B")]
    [InlineData("-2147483648", "-2.147B")]
    [InlineData("2147500000", "2.148B")]
    [InlineData("-1005000", "-1.01M")]
    [InlineData("12.5", "12.5")]
    public void Short_format(string amount, string expected) =>
        Assert.Equal(expected, Utility.ToKMB(decimal.Parse(amount, System.Globalization.CultureInfo.InvariantCulture)));
}
