using System.Diagnostics;
using HarvestIsles.Core;
using HarvestIsles.Platform.Storage;

namespace HarvestIsles.Tests.Core;

/// <summary>The game executable on a save folder: its first start, a damaged save, and a second copy.</summary>
public sealed class SaveStartupTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hi-startup-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private (int Code, string Output, string Error) RunGame()
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in new[] { "exec", typeof(GameState).Assembly.Location, "--headless", "--seconds", "0.2", "--data-dir", _dir })
        {
            start.ArgumentList.Add(arg);
        }
        using Process game = Process.Start(start)!;
        Task<string> output = game.StandardOutput.ReadToEndAsync();
        string error = game.StandardError.ReadToEnd();
        Assert.True(game.WaitForExit(60_000), "the game did not end");
        return (game.ExitCode, output.Result, error);
    }

    [Fact]
    public void The_game_starts_its_save_and_log_in_the_data_dir_and_starts_again_on_a_damaged_save()
    {
        (int code, _, string error) = RunGame();
        Assert.True(code == 0, error);
        Assert.True(File.Exists(Path.Combine(_dir, KeyValueStore.FileName)));
        Assert.True(File.Exists(Path.Combine(_dir, Program.LogFileName)));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(_dir, Program.LogFileName)));
        }

        File.WriteAllText(Path.Combine(_dir, KeyValueStore.FileName), "this is not a save at all, just text someone typed");
        (code, _, error) = RunGame();
        Assert.True(code == 0, error);
        Assert.Single(Directory.GetFiles(_dir, KeyValueStore.FileName + ".unreadable-*"));
        Assert.Contains("could not be read", File.ReadAllText(Path.Combine(_dir, Program.LogFileName)));
    }

    [Fact]
    public void A_second_copy_on_the_same_save_refuses_with_status_3_and_the_first_keeps_its_progress()
    {
        using KeyValueStore first = KeyValueStore.Open(_dir);
        first.SetInt(Data.Money, 500);

        (int code, _, string error) = RunGame();

        Assert.Equal(3, code);
        Assert.Contains("Another copy of Harvest Isles is already running", error);
        Assert.Equal(500, first.GetInt(Data.Money));
    }
}
