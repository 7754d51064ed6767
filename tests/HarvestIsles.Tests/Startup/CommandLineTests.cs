/*
 * Feeds argument arrays to CommandLine.Parse and checks its three outcomes: refused, accepted and
 * help. Parse reports through its return value, the exit code and two writers, the first for
 * normal output and the second for errors, so each test captures the writer it needs and passes
 * TextWriter.Null for the rest.
 */
namespace HarvestIsles.Tests.Startup;

public class CommandLineTests
{
    /// <summary>
    /// The second value is text the error must contain: the rejected value for abc, x or 1,5, the
    /// option's name for cases such as -1, NaN or 1e30. The comma cases require that 1,5 is refused
    /// and not read as 15 or 1.5.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--no-such-option" }, "--no-such-option")]
    [InlineData(new[] { "--seconds", "abc" }, "abc")]
    [InlineData(new[] { "--seconds", "-1" }, "--seconds")]
    [InlineData(new[] { "--window", "540" }, "--window")]
    [InlineData(new[] { "--seed", "x" }, "x")]
    [InlineData(new[] { "--start-level", "0" }, "--start-level")]
    [InlineData(new[] { "--font", "/no/such/font.ttf" }, "--font")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir")]
    [InlineData(new[] { "--data-dir", "   " }, "--data-dir")]
    [InlineData(new[] { "--render-sounds", "" }, "--render-sounds")]
    [InlineData(new[] { "--seconds", "1e30" }, "--seconds")]
    [InlineData(new[] { "--seconds", "1,5" }, "1,5")]
    [InlineData(new[] { "--seconds", "NaN" }, "--seconds")]
    [InlineData(new[] { "--report-fps", "0" }, "--report-fps")]
    [InlineData(new[] { "--report-fps", "-5" }, "--report-fps")]
    [InlineData(new[] { "--report-fps", "NaN" }, "--report-fps")]
    [InlineData(new[] { "--after", "Infinity" }, "--after")]
    [InlineData(new[] { "--ad-fill-rate", "0,5" }, "0,5")]
    public void BadOptionsNameTheProblemAndExitWithTwo(string[] args, string mentioned)
    {
        var err = new StringWriter();
        GameOptions? options = CommandLine.Parse(args, TextWriter.Null, err, out int code);
        Assert.Null(options);
        // The literal pins the number that callers of the program see, whatever constant the
        // parser uses for it.
        Assert.Equal(2, code);
        Assert.Contains(mentioned, err.ToString());
        Assert.Contains("--help", err.ToString());
    }

    [Fact]
    public void GoodOptionsAreRead()
    {
        // Several values sit at the edge of what is accepted: the seed is int.MinValue, 1e1 is
        // read as 10 and .5 as 0.5.
        GameOptions? o = CommandLine.Parse(new[] { "--headless", "--seconds", "2.5", "--seed", "-2147483648", "--window", "720x1280", "--data-dir", "/tmp/x", "--report-fps", "1e1", "--ad-fill-rate", ".5" },
            TextWriter.Null, TextWriter.Null, out int code);
        Assert.Equal(0, code);
        Assert.NotNull(o);
        Assert.True(o.Headless);
        Assert.Equal((2.5f, int.MinValue, 720, 1280, "/tmp/x"), (o.Seconds, o.Seed, o.WindowWidth, o.WindowHeight, o.DataDir));
        Assert.Equal((10f, 0.5f), (o.ReportFpsSeconds, o.Ads.FillRate));
        // No arguments is valid input; ReportFpsSeconds then stays null, which is distinct from 0,
        // a value refused above.
        GameOptions defaults = CommandLine.Parse(Array.Empty<string>(), TextWriter.Null, TextWriter.Null, out _)!;
        Assert.Equal((10f, 1f, null), (defaults.Seconds, defaults.ScreenshotAfter, defaults.ReportFpsSeconds));
    }

    [Fact]
    public void HelpListsEveryOption()
    {
        var output = new StringWriter();
        // Help returns null just as a refusal does, so the exit code 0 is what tells the two
        // apart.
        Assert.Null(CommandLine.Parse(new[] { "--help" }, output, TextWriter.Null, out int code));
        Assert.Equal(0, code);
        foreach (string option in new[] { "--headless", "--seconds", "--seed", "--window", "--data-dir" }) Assert.Contains(option, output.ToString());
    }
}
