/*
 * Checks that TextFormat puts a number into a label exactly as string.Format does, and that it
 * writes fractions.
 */
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;
using HarvestIsles.UI;

namespace HarvestIsles.Tests.UI;

public sealed class TextFormatTests
{
    [Theory]
    [InlineData("Harvest {0} corn", 12, "Harvest 12 corn")]
    [InlineData("收获{0}个玉米", 3, "收获3个玉米")]
    [InlineData("{0}", -7, "-7")]
    [InlineData("No number here", 5, "No number here")]
    [InlineData("{{braces}} and {0}", 2, "{braces} and 2")]
    [InlineData("{0} then {0:D3}", 4, "4 then 004")]
    public void A_term_gets_its_number_as_string_Format_would_write_it(string format, int value, string shown)
    {
        // Created before the label and disposed after the test, so the scene object lives inside a
        // host.
        using var host = new HeadlessHost();
        Text text = SceneObject.Create<RectTransform>("Label").AddComponent<Text>();
        TextFormat.Substituted(text, format, value);
        Assert.Equal(shown, text.Value);
        // string.Format is asked too, which guards the expected texts in the table against
        // mistakes.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, value), text.Value);
        // Reuses the label, so the old text must be replaced: 12 gives "12 / 600".
        TextFormat.Fraction(text, value, 600);
        Assert.Equal($"{value} / 600", text.Value);
    }
}
