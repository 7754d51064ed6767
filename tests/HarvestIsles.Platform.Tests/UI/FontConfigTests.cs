using HarvestIsles.Platform.UI;

namespace HarvestIsles.Platform.Tests.UI;

public sealed class FontConfigTests
{
    // The queries the font search makes; the library in the process must answer each as the tools do, in the same order.
    [Theory]
    [InlineData(":lang=zh-cn", false, "%{file}\n")]
    [InlineData(":lang=zh-tw", false, "%{file}\n")]
    [InlineData(":", false, "%{file}\t%{family}\n")]
    [InlineData("sans-serif:bold", true, "%{file}\n")]
    [InlineData("not a pattern:::", false, "%{file}\n")]
    public void TheLibraryAnswersAsTheToolsDo(string pattern, bool match, string format)
    {
        string? answer = FontConfigLibrary.Query(pattern, match, format);
        if (answer == null || !OnPath(match ? "fc-match" : "fc-list")) return; // nothing to compare with here
        var fromLibrary = new List<string>();
        FontLocator.Split(answer, fromLibrary);
        var fromTools = new List<string>();
        FontLocator.RunTool(pattern, match, format, fromTools);
        Assert.Equal(fromTools, fromLibrary);
        if (pattern.StartsWith(':') || match) Assert.NotEmpty(fromLibrary);
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries).Any(d => File.Exists(Path.Combine(d, tool)));
}
