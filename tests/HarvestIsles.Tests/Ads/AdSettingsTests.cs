/*
 * Checks the ways ad settings reach the game: a JSON file through GameSettings.Load, JSON text
 * through Parse, and command-line options laid over existing settings by AdSettings.With. A bad
 * file throws a SettingsException that starts with its path, while a bad option makes
 * CommandLine.Parse return null with status 2. The last test runs the game as a separate process
 * to see its exit status and error output. Each test has its own temporary folder, made in the
 * constructor and deleted in Dispose.
 */
using System.Diagnostics;
using HarvestIsles.Ads;
using HarvestIsles.Core;

namespace HarvestIsles.Tests.Ads;

public sealed class AdSettingsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hi-settings-" + Guid.NewGuid().ToString("N"));

    public AdSettingsTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_shipped_settings_file_reads_and_every_value_is_used()
    {
        GameSettings settings = GameSettings.Load(GameSettings.DefaultPath);
        AdSettings ads = settings.Ads;
        Assert.True(ads.AdIsRelease);
        Assert.False(ads.IsNotAd);
        // These values are those of the shipped file, so a change there needs the same change
        // here.
        Assert.Equal((0.85f, 1.5f, 5f), (ads.FillRate, ads.LoadDelaySeconds, ads.RewardSeconds));
        Assert.Equal("harvest-isles/rewarded/main", ads.RewardedAdUnitId);
        Assert.Equal("local-ads/test/interstitial", ads.TestInterstitialAdUnitId);
    }

    [Theory]
    [InlineData("{ \"ads\": { \"fillRate\": 1.5 } }", "'ads.fillRate' must be between 0 and 1 (found 1.5)")]
    [InlineData("{ \"ads\": { \"loadDelaySeconds\": \"slow\" } }", "'ads.loadDelaySeconds' must be a number (found \"slow\")")]
    [InlineData("{ \"ads\": { \"isNotAd\": 1 } }", "'ads.isNotAd' must be true or false (found 1)")]
    [InlineData("{ \"ads\": { \"rewardedAdUnitId\": \"has space\" } }", "'ads.rewardedAdUnitId' must be an ad unit identifier")]
    [InlineData("{ \"ads\": { \"fillrate\": 0.5 } }", "'ads.fillrate' is not a setting")]
    [InlineData("{ \"ads\": [] }", "'ads' must be an object")]
    [InlineData("[1, 2]", "must hold one JSON object")]
    [InlineData("{ \"ads\": { \"fillRate\": 0.5 \n \"isNotAd\": true } }", "not valid JSON at line 2")]
    public void A_bad_settings_file_names_the_file_and_the_problem(string text, string problem)
    {
        string path = Path.Combine(_dir, "settings.json");
        File.WriteAllText(path, text);
        SettingsException e = Assert.Throws<SettingsException>(() => GameSettings.Load(path));
        Assert.StartsWith(path + ": ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Comments_unknown_sections_and_missing_keys_are_fine()
    {
        // A comment, a trailing comma and an unknown section are accepted, although an unknown key
        // inside ads is an error.
        GameSettings s = GameSettings.Parse("{ // designer notes\n \"world\": { \"anything\": 1 }, \"ads\": { \"fillRate\": 0.25, } }", "x.json");
        Assert.Equal(0.25f, s.Ads.FillRate);
        // The text does not set isNotAd, so this is its default.
        Assert.True(s.Ads.IsNotAd);
        // A missing key falls back to a default, but a missing file is an error.
        Assert.Throws<SettingsException>(() => GameSettings.Load(Path.Combine(_dir, "missing.json")));
    }

    [Fact]
    public void The_command_line_overrides_each_ad_setting()
    {
        GameOptions o = CommandLine.Parse(new[]
        {
            "--ad-is-release", "false", "--is-not-ad", "true", "--ad-fill-rate", "0.3", "--ad-load-delay", "0", "--ad-reward-seconds", "2",
            "--rewarded-unit-id", "r/1", "--interstitial-unit-id", "i/1", "--test-rewarded-unit-id", "tr", "--test-interstitial-unit-id", "ti",
        }, TextWriter.Null, TextWriter.Null, out int code)!;
        Assert.Equal(0, code);
        // The two switches start out opposite to the options, so an override that was not applied
        // would show.
        AdSettings s = new AdSettings { AdIsRelease = true, IsNotAd = false }.With(o.Ads);
        Assert.Equal((false, true, false, 0.3f, 0f, 2f), (s.AdIsRelease, s.IsNotAd, s.NetworkOff, s.FillRate, s.LoadDelaySeconds, s.RewardSeconds));
        Assert.Equal(("r/1", "i/1", "tr", "ti"), (s.RewardedAdUnitId, s.InterstitialAdUnitId, s.TestRewardedAdUnitId, s.TestInterstitialAdUnitId));

        // Options that were not given must leave the settings alone: the fill rate stays 0.5 when
        // only the ads are switched off.
        o = CommandLine.Parse(new[] { "--no-ads" }, TextWriter.Null, TextWriter.Null, out _)!;
        s = new AdSettings { IsNotAd = false, FillRate = 0.5f }.With(o.Ads);
        Assert.True(s.NetworkOff);
        Assert.Equal(0.5f, s.FillRate);
    }

    /// <summary>
    /// A load delay may be 0, as the test above shows, but a reward time of 0 is refused.
    /// </summary>
    [Theory]
    [InlineData("--ad-fill-rate", "1.2")]
    [InlineData("--ad-load-delay", "-1")]
    [InlineData("--ad-reward-seconds", "0")]
    [InlineData("--rewarded-unit-id", "a b")]
    [InlineData("--is-not-ad", "maybe")]
    public void Bad_ad_options_are_refused_with_status_2(string option, string value)
    {
        var err = new StringWriter();
        Assert.Null(CommandLine.Parse(new[] { option, value }, TextWriter.Null, err, out int code));
        Assert.Equal(2, code);
        // For the true-or-false option the message is searched for the bad value, for the others
        // for the option's name.
        Assert.Contains(option == "--is-not-ad" ? value : option, err.ToString());
    }

    [Fact]
    public async Task The_game_refuses_to_start_on_a_bad_settings_file_with_status_4_and_one_clear_line()
    {
        string bad = Path.Combine(_dir, "settings.json");
        File.WriteAllText(bad, "{ \"ads\": { \"fillRate\": -1 } }");
        // The dotnet command line sets this variable to the path of its own host; when it is unset
        // or empty, dotnet is looked up on the PATH.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        // Redirecting the output requires UseShellExecute to be false.
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in new[] { "exec", typeof(GameState).Assembly.Location, "--headless", "--seconds", "0.1", "--settings", bad, "--data-dir", Path.Combine(_dir, "save") })
        {
            start.ArgumentList.Add(arg);
        }
        using Process game = Process.Start(start)!;
        // Reading standard output starts before standard error is awaited. If it were left unread,
        // a full pipe could block the game, and the test would wait with it.
        Task<string> output = game.StandardOutput.ReadToEndAsync();
        string error = await game.StandardError.ReadToEndAsync();
        Assert.True(game.WaitForExit(60_000), "the game did not end");
        await output;

        Assert.Equal(SettingsException.ExitStatus, game.ExitCode);
        // The whole error output is compared, so a stack trace or a second line would fail the
        // test.
        Assert.Equal($"harvest-isles: {bad}: 'ads.fillRate' must be between 0 and 1 (found -1)", error.Trim());
    }
}
