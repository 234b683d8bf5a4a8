/*
 * Fixes the exact texts NumberFormatter produces for whole numbers, floats and pairs. The string
 * methods and the ones that write into a caller's buffer are held to the same result, so a change
 * to one has to be made in the other.
 */
using Brakmoor.Core;

namespace Brakmoor.Tests.Core;

public class NumberFormatterTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1.00K")]
    [InlineData(1010, "1.00K")]          // 1010 x 0.001 in single precision lies just below 1.01
    [InlineData(1050, "1.05K")]
    [InlineData(1999, "1.99K")]          // truncated, never rounded
    [InlineData(1090, "1.09K")]          // a single hundredths digit is padded
    [InlineData(2095000, "2.09M")]       // 2,090,000 x 0.000001 in single precision lies below 2.09: 2.08M
    [InlineData(12345, "12.34K")]
    [InlineData(999999, "999.99K")]
    [InlineData(1000000, "1.00M")]
    [InlineData(1234567, "1.23M")]
    [InlineData(2147483647, "2147.48M")]
    [InlineData(-5000, "-5000")]         // negative numbers stay plain
    [InlineData(int.MinValue, "-2147483648")]
    public void Numbers_read_plain_below_a_thousand_else_truncated_to_two_decimals_with_a_suffix(int value, string text)
    {
        Assert.Equal(text, NumberFormatter.FormatNumber(value));
        // Written into a label's buffer, the same text.
        Assert.Equal(text, NumberFormatter.WriteNumber(value, stackalloc char[16]).ToString());
        // The buffers fit the longest case: int.MinValue takes 11 characters, so a pair needs 11 +
        // 3 + 11 = 25 of the 32.
        Assert.Equal($"{text} / {text}", NumberFormatter.WriteNumberPair(value, value, stackalloc char[32]).ToString());
    }

    [Fact]
    public void Float_values_round_up_and_pairs_join_two_short_texts()
    {
        Assert.Equal("3", NumberFormatter.FormatNumber(2.3f));
        // Rounding up comes before the suffix is chosen: 999.1 becomes 1000 and so reads 1.00K,
        // not 999.
        Assert.Equal("1.00K", NumberFormatter.FormatNumber(999.1f));
        Assert.Equal("950 / 1.20K", NumberFormatter.FormatNumberPair(950, 1200));
        Assert.Equal("13 / 40", NumberFormatter.FormatNumberPair(12.1f, 40f));
        Assert.Equal("12.34K / 2.00M", NumberFormatter.FormatNumberPair(12345, 2000000));
        // The value passed here is already scaled; the method only adds the two decimals and the
        // letter.
        Assert.Equal("7.05K", NumberFormatter.FormatWithSuffix(7.05f, 'K'));
        Assert.Equal("-1.50K", NumberFormatter.FormatWithSuffix(-1.5f, 'K'));
    }
}
