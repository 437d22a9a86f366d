/*
 * Pins the text that FormatBalance gives for balances across the whole int range, including both
 * extremes.
 */
using CafeCarry.Game.Dining;

namespace CafeCarry.Game.Tests;

public class CoinBalanceLabelTests
{
    /// <summary>
    /// Digits are cut off, not rounded, and a zero decimal is dropped: 1,050,000 is 1.05M, cut to
    /// 1.0 and shown as 1M.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(17, "17")]
    [InlineData(9_999, "9999")]          // small balances stay exact
    [InlineData(10_000, "10K")]
    [InlineData(12_345, "12.3K")]
    [InlineData(99_999, "99.9K")]        // rounded down: never more than the player has
    [InlineData(123_456, "123K")]
    [InlineData(999_999, "999K")]
    [InlineData(1_050_000, "1M")]
    [InlineData(1_250_000, "1.2M")]
    [InlineData(2_147_483_647, "2.1B")]
    [InlineData(-12, "-12")]
    [InlineData(-2_147_483_648, "-2.1B")]
    public void TheBalanceLabelIsExactWhenSmallAndShortWhenLarge(int balance, string text) =>
        Assert.Equal(text, CoinCount.FormatBalance(balance));
}
