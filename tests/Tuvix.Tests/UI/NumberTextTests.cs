/*
 * Pins the strings NumberText makes from whole amounts and from fractions.
 */
using Tuvix.UI;
using Xunit;

namespace Tuvix.Tests.UI;

public sealed class NumberTextTests
{
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(999L, "999")]
    [InlineData(1085L, "1,085")]
    [InlineData(9_999_999L, "9,999,999")]
    [InlineData(-2500L, "-2,500")]
    public void Amounts_carry_a_comma_between_thousands(long n, string expected) => Assert.Equal(expected, NumberText.Format(n));

    /// <summary>
    /// The 0.125 case fixes the rounding: 12.5 goes up to 13, where rounding half to even would
    /// give 12.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.4f, "40%")]
    [InlineData(0.125f, "13%")]
    [InlineData(1f, "100%")]
    public void Percentages_have_no_space_before_the_sign(float fraction, string expected) => Assert.Equal(expected, NumberText.Percent(fraction));
}
