/*
 * Checks how GoldNum turns amounts into short text, from strings and from whole numbers written
 * into a caller's buffer, and how it splits an amount into unit and value. The string cases fix
 * the expected text, and the buffer cases then use the string route as their reference.
 */
using HarvestIsles.Core;

namespace HarvestIsles.Tests.Core;

public class GoldNumTests
{
    [Theory]
    [InlineData("450", "450")]
    [InlineData("500", "500")]
    [InlineData("501", "0.5K")]
    [InlineData("750", "0.8K")]
    [InlineData("1000", "1K")]
    [InlineData("1250", "1.2K")]
    [InlineData("1750", "1.8K")]
    [InlineData("999999", "1M")]
    [InlineData("2147483647", "2.1B")]
    [InlineData("1.5K", "1.5K")]
    [InlineData("0.5K", "500")]
    [InlineData("-20", "-20")]
    [InlineData("-0.5", "0")]
    [InlineData("-5e17", "-500000000000000000")]
    [InlineData("-1e20", "-100000000000000000000")]
    [InlineData(" 12.9 ", "12")]
    [InlineData("3NN", "3NN")]
    [InlineData("2TT", "2TT")]
    [InlineData("7T", "7T")]
    [InlineData("600YY", "600YY")]
    public void Prices_read_as_short_text(string value, string expected)
    {
        // 500 stays whole while 501 becomes 0.5K. One decimal is kept and ties go to the even
        // digit: 1.25 gives 1.2K, 1.75 gives 1.8K.
        var gold = new GoldNum(value);
        Assert.Equal(expected, gold.GoldCountText);
        Assert.Equal(expected, gold.goldCountText);
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(450L)]
    [InlineData(501L)]
    [InlineData(1250L)]
    [InlineData(1750L)]
    [InlineData(999_999L)]
    [InlineData(-20L)]
    [InlineData(int.MaxValue)]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    public void A_whole_amount_written_in_place_reads_as_its_text_does(long amount)
    {
        Span<char> buffer = stackalloc char[GoldNum.MaxWrittenLength];
        int n = GoldNum.Write(buffer, amount);
        // Write returns the number of characters used; only that part of the buffer is compared.
        Assert.Equal(new GoldNum(amount.ToString(System.Globalization.CultureInfo.InvariantCulture)).GoldCountText, buffer[..n].ToString());
    }

    [Fact]
    public void The_unit_and_value_say_what_the_text_means()
    {
        var gold = new GoldNum("1250");
        Assert.Equal((int)GoldUnit.K, gold.goldUnit);
        Assert.Equal(1.25, gold.goldValue, 10);
        // The field stays empty until the GoldCountText property has been read.
        Assert.Equal("", gold.goldCountText);
    }
}
