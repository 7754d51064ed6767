namespace HarvestIsles.Tests.Startup;

public class CommandLineTests
{
    [Theory]
    [InlineData(new[] { "--no-such-option" }, "--no-such-option")]
    [InlineData(new[] { "--seconds", "abc" }, "abc")]
    [InlineData(new[] { "--seconds", "-1" }, "--seconds")]
    [InlineData(new[] { "--window", "540" }, "--window")]
    [InlineData(new[] { "--seed", "x" }, "x")]
    [InlineData(new[] { "--start-level", "0" }, "--start-level")]
    [InlineData(new[] { "--font", "/no/such/font.ttf" }, "--font")]
    public void BadOptionsNameTheProblemAndExitWithTwo(string[] args, string mentioned)
    {
        var err = new StringWriter();
        GameOptions? options = CommandLine.Parse(args, TextWriter.Null, err, out int code);
        Assert.Null(options);
        Assert.Equal(2, code);
        Assert.Contains(mentioned, err.ToString());
        Assert.Contains("--help", err.ToString());
    }

    [Fact]
    public void GoodOptionsAreRead()
    {
        GameOptions? o = CommandLine.Parse(new[] { "--headless", "--seconds", "2.5", "--seed", "7", "--window", "720x1280", "--data-dir", "/tmp/x" },
            TextWriter.Null, TextWriter.Null, out int code);
        Assert.Equal(0, code);
        Assert.NotNull(o);
        Assert.True(o.Headless);
        Assert.Equal((2.5f, 7, 720, 1280, "/tmp/x"), (o.Seconds, o.Seed, o.WindowWidth, o.WindowHeight, o.DataDir));
    }

    [Fact]
    public void HelpListsEveryOption()
    {
        var output = new StringWriter();
        Assert.Null(CommandLine.Parse(new[] { "--help" }, output, TextWriter.Null, out int code));
        Assert.Equal(0, code);
        foreach (string option in new[] { "--headless", "--seconds", "--seed", "--window", "--data-dir" }) Assert.Contains(option, output.ToString());
    }
}
