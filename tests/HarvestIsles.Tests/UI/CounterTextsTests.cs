/*
 * Checks that CounterTexts writes integers as plain digits without grouping and hands back the
 * same string object for small values.
 */
using HarvestIsles.UI;

namespace HarvestIsles.Tests.UI;

public sealed class CounterTextsTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(300, "300")]
    [InlineData(9999, "9999")]
    [InlineData(10000, "10000")]
    [InlineData(-66, "-66")]
    [InlineData(int.MaxValue, "2147483647")]
    public void Values_read_in_plain_digits_and_kept_ones_are_made_once(int value, string expected)
    {
        var texts = new CounterTexts();
        string first = texts.Digits(value);
        Assert.Equal(expected, first);
        // Assert.Same compares references, so an equal but newly made string fails for values from
        // 0 to Kept - 1.
        if (value is >= 0 and < CounterTexts.Kept) Assert.Same(first, texts.Digits(value));
    }
}
