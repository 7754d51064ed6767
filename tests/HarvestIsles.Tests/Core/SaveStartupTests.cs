/*
 * Runs the built game as a separate headless process on a temporary save folder and judges it by
 * exit status, printed text and the files left behind. StartGame puts the command line together,
 * and RunGameFor waits for the end and collects both output streams. Some tests open the same save
 * in the test process, either before the run to prepare or hold it, or afterwards to read what
 * survived. These two uses must not overlap unless a refusal is what is being tested.
 */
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

    /// <summary>
    /// Starts the game without waiting; the caller owns the process and must dispose it. The test's
    /// folder is added only when the caller passes no --data-dir, so a case can supply its own.
    /// </summary>
    private Process StartGame(string seconds, params string[] extra)
    {
        // The dotnet command line sets this variable to its own executable; when it is missing or
        // empty, the one on the search path is used.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string[] args = extra.Contains("--data-dir") ? extra : [.. extra, "--data-dir", _dir];
        foreach (string arg in new[] { "exec", typeof(GameState).Assembly.Location, "--headless", "--seconds", seconds }.Concat(args))
        {
            // ArgumentList passes each entry as one argument with any quoting it needs, so a
            // folder given as a single space arrives intact.
            start.ArgumentList.Add(arg);
        }
        return Process.Start(start)!;
    }

    private (int Code, string Output, string Error) RunGame(params string[] extra) => RunGameFor("0.2", extra);

    private (int Code, string Output, string Error) RunGameFor(string seconds, params string[] extra)
    {
        using Process game = StartGame(seconds, extra);
        // One stream is read in the background while the other is read here. Reading them one
        // after the other could hang, with the game blocked on a full pipe that nobody empties.
        Task<string> output = game.StandardOutput.ReadToEndAsync();
        string error = game.StandardError.ReadToEnd();
        Assert.True(game.WaitForExit(60_000), "the game did not end");
        return (game.ExitCode, output.Result, error);
    }

    [Fact]
    public void An_unattended_run_checks_every_frame_watches_memory_starts_again_on_its_save_and_reports_all_of_it()
    {
        (int code, string output, string error) = RunGameFor("40", "--autoplay", "--seed", "1");

        Assert.True(code == 0, $"status {code}: {error}\n{output}");
        Assert.Contains(", 0 errors,", output);
        Assert.Contains(", 0 invariant violations", output);
        Assert.Contains("memory: from the end of the warm-up (10 s) to 40 s the managed heap went", output);
        Assert.Matches(@"restart: \d+ stored values read back and match the game after a second start", output);
        // 2400 frames over the requested 40 seconds is 60 frames per second, so a skipped check
        // would show in the count.
        Assert.Matches(@"invariants: 0 violations in 2400 frames", output);
    }

    /// <summary>
    /// Each row gives the case name that the switch below acts on, the expected exit status and a
    /// piece of the expected error text.
    /// </summary>
    public static TheoryData<string, int, string> Starts => new()
    {
        { "the lowest seed", 0, "" },
        { "a data folder inside a file", 1, "cannot be created" },
        { "a read-only save", 1, "read-only" },
        { "a blank data folder", 2, "--data-dir" },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_start_on_an_odd_command_line_or_save_ends_with_its_status_and_reason(string start, int status, string said)
    {
        string[] args = [];
        switch (start)
        {
            case "the lowest seed":
                // The lowest int has no positive counterpart in 32 bits, so taking its absolute
                // value would overflow.
                args = ["--seed", "-2147483648"];
                break;
            case "a data folder inside a file":
                Directory.CreateDirectory(_dir);
                File.WriteAllText(Path.Combine(_dir, "file"), "");
                // The path runs through a plain file, so no directory can be created there on any
                // platform.
                args = ["--data-dir", Path.Combine(_dir, "file", "save")];
                break;
            case "a read-only save":
                // The store is closed again before the file is made read-only; the game then meets
                // a valid save that it may not write.
                using (KeyValueStore save = KeyValueStore.Open(_dir)) save.SetInt(Data.Money, 500);
                if (OperatingSystem.IsWindows()) File.SetAttributes(Path.Combine(_dir, KeyValueStore.FileName), FileAttributes.ReadOnly);
                else File.SetUnixFileMode(Path.Combine(_dir, KeyValueStore.FileName), UnixFileMode.UserRead);
                break;
            case "a blank data folder":
                args = ["--data-dir", " "];
                break;
        }

        (int code, string output, string error) = RunGame(args);

        Assert.True(code == status, $"status {code}: {error}");
        Assert.Contains(said, error);
        if (status == 0) Assert.Contains("headless:", output);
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
            // On Unix only the owner may read or write the log.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(_dir, Program.LogFileName)));
        }

        // Replaces the save with text that is no database. The next start must still succeed, keep
        // the bad file under an .unreadable- name and say so in the log.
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

    [Fact]
    public void A_game_killed_at_any_moment_leaves_its_save_readable_and_unlocked()
    {
        // Left unseeded, so the moment of the kill differs from run to run.
        var random = new Random();
        for (int round = 0; round < 4; round++)
        {
            // The run length is far beyond the wait, so the game does not end by itself before it
            // is killed.
            using (Process game = StartGame("100000"))
            {
                // The first round dies while the save is still being created; the later ones further in.
                Thread.Sleep(round == 0 ? random.Next(0, 300) : random.Next(200, 1500));
                game.Kill(); // SIGKILL on Unix: nothing is closed or flushed
                Assert.True(game.WaitForExit(30_000));
            }

            using KeyValueStore save = KeyValueStore.Open(_dir);
            // Null means the save was opened as it stood and not set aside as damaged. That it
            // opens at all shows that the dead process left no lock.
            Assert.Null(save.MovedAsidePath);
            // Each round checks the value the round before stored: round 0 finds 0 and writes 700,
            // round 1 finds 700 and writes 701, and round 3 leaves the 703 read at the end.
            Assert.Equal(round == 0 ? 0 : 700 + round - 1, save.GetInt(Data.Money));
            save.SetInt(Data.Money, 700 + round);
        }

        (int code, _, string error) = RunGame();
        Assert.True(code == 0, error);
        Assert.Empty(Directory.GetFiles(_dir, KeyValueStore.FileName + ".unreadable-*"));
        using KeyValueStore after = KeyValueStore.Open(_dir);
        Assert.Equal(703, after.GetInt(Data.Money));
    }
}
