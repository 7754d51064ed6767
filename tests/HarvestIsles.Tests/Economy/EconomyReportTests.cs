/*
 * Checks the economy report in three ways. Command lines go through CommandLine.Parse in process,
 * a whole autoplay run is launched as a child process by RunGame and its files are read back with
 * ReadCsv, and an EconomyRecorder is ticked frame by frame beside a QuietGame. The recorder is
 * shared static state: once started, LocalData.HandleMoney reaches it without being handed one, so
 * the tests that start it stop it in a finally block. Files are written under a temporary folder
 * that belongs to one test and is deleted after it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using HarvestIsles.Core;
using HarvestIsles.Economy;
using HarvestIsles.Tests.World;
using SkiaSharp;

namespace HarvestIsles.Tests.Economy;

/// <summary>The economy report of a headless autoplay run, and the command lines that cannot have one.</summary>
public sealed class EconomyReportTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the GUID gives each case its
    /// own folder and parallel runs cannot see each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hi-economy-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder must exist before any parse, because a report path in a missing folder is itself
    /// refused.
    /// </summary>
    public EconomyReportTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Pairs each argument list with a piece of the message it must produce. The first three rows
    /// leave out all of the required switches, then --autoplay, then --seconds. The last three have
    /// every switch but a bad target: a missing folder, an existing folder, and a blank name.
    /// </summary>
    public static TheoryData<string[], string> Refused => new()
    {
        { ["--report-economy", "eco.csv"], "--headless --autoplay --seconds" },
        { ["--headless", "--seconds", "5", "--report-economy", "eco.csv"], "--headless --autoplay --seconds" },
        { ["--headless", "--autoplay", "--report-economy", "eco.csv"], "--headless --autoplay --seconds" },
        { ["--headless", "--autoplay", "--seconds", "5", "--report-economy", "/no/such/folder/eco.csv"], "no folder '/no/such/folder'" },
        { ["--headless", "--autoplay", "--seconds", "5", "--report-economy", Path.GetTempPath()], "is a folder" },
        { ["--headless", "--autoplay", "--seconds", "5", "--report-economy", " "], "file name" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_report_outside_a_headless_autoplay_of_given_length_or_without_a_place_to_go_is_refused_with_status_2(string[] args, string said)
    {
        var err = new StringWriter();
        // A refusal is a null result with the status in the out parameter and the reason on the
        // error writer. Nothing is thrown.
        Assert.Null(CommandLine.Parse(args, TextWriter.Null, err, out int code));
        Assert.Equal(2, code);
        Assert.Contains("--report-economy", err.ToString());
        Assert.Contains(said, err.ToString());
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_refused_before_the_run()
    {
        // Not even root may make a file in /proc, where a read-only folder would not stop root.
        if (!OperatingSystem.IsLinux()) return;
        var err = new StringWriter();
        // The folder exists and the name is well formed, so this gets past the path checks in
        // Refused and fails only when writing is tried.
        Assert.Null(CommandLine.Parse(["--headless", "--autoplay", "--seconds", "5", "--report-economy", "/proc/eco.csv"], TextWriter.Null, err, out int code));
        Assert.Equal(2, code);
        Assert.Contains("cannot be written", err.ToString());

        // The same switches with a writable path must parse, which shows that the refusal above
        // came from the path and not from the switches.
        GameOptions ok = CommandLine.Parse(["--headless", "--autoplay", "--seconds", "5", "--report-economy", Path.Combine(_dir, "eco.csv")], TextWriter.Null, TextWriter.Null, out code)!;
        Assert.Equal((0, Path.Combine(_dir, "eco.csv")), (code, ok.EconomyReportPath));
        // Testing whether the path can be written must leave no file behind, since the run has not
        // started yet.
        Assert.Empty(Directory.GetFileSystemEntries(_dir));
    }

    [Fact]
    public void An_autoplay_run_writes_csv_files_whose_sources_and_sinks_add_up_to_the_money_earned_and_spent_and_a_plot()
    {
        // The save folder sits inside the test's own folder too, so the run starts without an
        // earlier save, and Dispose removes both. The fixed seed is passed to keep runs
        // comparable.
        string report = Path.Combine(_dir, "eco.csv");
        (int status, string output, string error) = RunGame("240", "--autoplay", "--seed", "1", "--data-dir", Path.Combine(_dir, "save"), "--report-economy", report);
        // The child's error text is the assertion message, so a failed start can be read from the
        // test output.
        Assert.True(status == 0, error);

        // The printed summary is the independent figure that the files are checked against. Groups
        // 3 and 4 hold the earned and spent totals; the greedy part before them skips whatever
        // else the line lists.
        Match summary = Regex.Match(output, @"headless: \d+ frames, ([\d.]+) s game time \(\d+:\d\d\), (islands? cleared [\d-]+|no island cleared), .*earned (\d+), spent (\d+)\)");
        Assert.True(summary.Success, output);
        long earned = long.Parse(summary.Groups[3].Value, CultureInfo.InvariantCulture);
        long spent = long.Parse(summary.Groups[4].Value, CultureInfo.InvariantCulture);
        // Both totals must be above zero, or the sums below could agree on an empty report.
        Assert.True(earned > 0 && spent > 0, output);

        // The files are addressed by position below: 1 flows, 2 events, 3 idle stretches, 4 sites,
        // 5 money over time, 6 the plot image. Changing the order in EconomyReport.Files breaks
        // these indexes. Only names ending in .csv are parsed, as the image is not text.
        string[] files = EconomyReport.Files(report);
        Dictionary<string, List<Dictionary<string, string>>> csv = files.Where(f => f.EndsWith(".csv", StringComparison.Ordinal)).ToDictionary(f => f, ReadCsv);

        List<Dictionary<string, string>> flows = csv[files[1]];
        // The rows of one direction, summed over all reasons, must equal the printed total, so
        // money missing from the table or booked twice shows up here.
        Assert.Equal(earned, flows.Where(r => r["direction"] == "earned").Sum(r => long.Parse(r["amount"], CultureInfo.InvariantCulture)));
        Assert.Equal(spent, flows.Where(r => r["direction"] == "spent").Sum(r => long.Parse(r["amount"], CultureInfo.InvariantCulture)));
        // Every credit the pilot meets is booked under its source.
        Assert.Equal("0", flows.Single(r => r["direction"] == "earned" && r["reason"] == "other")["amount"]);
        // The run must really have paid for sites and shop goods; otherwise the sums could match
        // without exercising these sinks.
        foreach (string sink in new[] { "sites", "shop" }) Assert.Contains(flows, r => r["direction"] == "spent" && r["reason"] == sink);

        List<Dictionary<string, string>> events = csv[files[2]];
        double[] times = events.Select(r => double.Parse(r["time_s"], CultureInfo.InvariantCulture)).ToArray();
        // Comparing with a sorted copy proves that the events are in time order while still
        // allowing several at the same time.
        Assert.Equal(times.Order(), times);
        Assert.Contains(events, r => r["event"] == "upgrade" && int.Parse(r["amount"], CultureInfo.InvariantCulture) > 0);
        // The site pay-ins are the money spent on sites.
        Assert.Equal(long.Parse(flows.Single(r => r["direction"] == "spent" && r["reason"] == "sites")["amount"], CultureInfo.InvariantCulture),
            events.Where(r => r["event"] == "pay_in").Sum(r => long.Parse(r["amount"], CultureInfo.InvariantCulture)));

        foreach (Dictionary<string, string> idle in csv[files[3]])
        {
            // An empty idle file passes, as the loop only checks the rows that exist: a known
            // kind, and no stretch below the recorder's own minimum.
            Assert.Contains(idle["kind"], new[] { "waiting", "not_buying", "nothing_paid" });
            Assert.True(double.Parse(idle["seconds"], CultureInfo.InvariantCulture) >= EconomyRecorder.ShortestIdle);
        }

        List<Dictionary<string, string>> money = csv[files[5]];
        // The earned column is a running total, so its last row must equal the total of the whole
        // run.
        Assert.Equal(earned, long.Parse(money[^1]["earned"], CultureInfo.InvariantCulture));
        // The table has one row for each SiteKind value, so a new kind must also appear in the
        // report.
        Assert.Equal(Enum.GetValues<HarvestIsles.Buildings.SiteKind>().Length, csv[files[4]].Count);

        using SKBitmap? plot = SKBitmap.Decode(files[6]);
        // Decode returns null for data it cannot read as an image, so this check comes before the
        // size is used.
        Assert.NotNull(plot);
        Assert.Equal((EconomyPlot.Width, EconomyPlot.Height), (plot.Width, plot.Height));
    }

    [Fact]
    public void Recording_a_quiet_game_allocates_nothing_from_frame_to_frame_and_loads_no_plotting_library()
    {
        using var game = new QuietGame();
        EconomyRecorder recorder = EconomyRecorder.Start(600f);
        try
        {
            // The first three seconds are a warm-up whose byte count is thrown away. One-time
            // allocations on first use would otherwise spoil the zero expected from the next 20
            // seconds.
            game.Run(recorder, 3f);
            Assert.Equal(0, game.Run(recorder, 20f));
            // A positive amount is booked under Earned and a negative one under Spent as a
            // positive figure, so 5 and -5 both appear as 5, each under its own reason.
            LocalData.HandleMoney(5, MoneyReason.Docks);
            LocalData.HandleMoney(-5, MoneyReason.Shop);
            Assert.Equal((5L, 5L), (recorder.Earned[(int)MoneyReason.Docks], recorder.Spent[(int)MoneyReason.Shop]));
            // The plot's library comes in only when the report is written, never while the game plays.
            Assert.DoesNotContain(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name == "ScottPlot");
        }
        finally
        {
            EconomyRecorder.Stop();
        }
    }

    [Fact]
    public void A_fight_on_a_combat_island_ends_a_wait_at_home_while_the_time_with_nothing_paid_runs_on()
    {
        using var game = new QuietGame();
        EconomyRecorder recorder = EconomyRecorder.Start(600f);
        try
        {
            // An empty wallet at home, every site short of money: waiting, until the ferry lands on the island.
            LocalData.money = 0;
            // The three runs make 20 s at home, 30 s on the island and 20 s at home. That should
            // give two waits of about 20 s, and one unpaid stretch of about 70 s with about 40 s
            // of it at home.
            game.Run(recorder, 20f);
            game.Island(combat: true);
            game.Run(recorder, 30f);
            game.Island(combat: false);
            game.Run(recorder, 20f);
            // The second wait and the unpaid stretch are still running when the game stops, so
            // Finish comes before Idle is read.
            recorder.Finish();

            IdleStretch[] waits = recorder.Idle.Where(s => s.Kind == IdleKind.Waiting).OrderBy(s => s.Start).ToArray();
            Assert.Equal(2, waits.Length);
            // The 3 s either side leave room for the frames in which the recorder notices that a
            // stretch has begun or ended.
            Assert.All(waits, w => Assert.InRange(w.Seconds, 17.0, 23.0));
            // The gap between the waits must cover most of the 30 s on the island. If the fight
            // did not end the first wait, there would be one long stretch instead of two.
            Assert.True(waits[1].Start - waits[0].End > 25.0, "the time on the combat island was counted as waiting");
            Assert.DoesNotContain(recorder.Idle, s => s.Kind == IdleKind.NotBuying);
            IdleStretch unpaid = Assert.Single(recorder.Idle, s => s.Kind == IdleKind.NothingPaid);
            // Unlike the wait, this stretch runs on through the island, so it covers close to the
            // full 70 s, while HomeSeconds leaves the island's 30 s out.
            Assert.InRange(unpaid.Seconds, 67.0, 72.0);
            Assert.InRange(unpaid.HomeSeconds, 37.0, 42.0);
            // The text is cut after the tens digit, so any longest wait from 0:20 to 0:29 matches.
            Assert.Contains("longest wait with nothing affordable 0:2", EconomyReport.Headline(recorder));
        }
        finally
        {
            EconomyRecorder.Stop();
        }
    }

    /// <summary>
    /// A started game with no pilot and no input, so money moves only when a test moves it. It
    /// borrows the scene fixture by inheritance because the test class has its own base and set-up.
    /// </summary>
    private sealed class QuietGame : GameSceneFixture
    {
        public QuietGame() => StartGame();

        /// <summary>Lands the player on the combat island, or home again.</summary>
        public void Island(bool combat)
        {
            if (combat) Gm.PlayerEnterCombat();
            else Gm.PlayerEnterMain();
        }

        /// <summary>Steps the game for <paramref name="seconds"/>, the recorder after each frame; the bytes the recorder took.</summary>
        public long Run(EconomyRecorder recorder, float seconds)
        {
            long taken = 0;
            for (float t = 0f; t < seconds; t += Host.FrameTime)
            {
                Host.Step();
                // The counter is read after Host.Step and again right after Tick, so the game's
                // own allocations are left out. It counts the current thread only.
                long before = GC.GetAllocatedBytesForCurrentThread();
                recorder.Tick();
                taken += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            return taken;
        }
    }

    /// <summary>
    /// Turns each line after the header into a map from column name to cell, so the tests do not
    /// depend on column order. A line with too many or too few cells fails with its text instead of
    /// shifting values into the wrong columns.
    /// </summary>
    private static List<Dictionary<string, string>> ReadCsv(string file)
    {
        string[] lines = File.ReadAllLines(file);
        string[] header = lines[0].Split(',');
        var rows = new List<Dictionary<string, string>>();
        foreach (string line in lines.Skip(1))
        {
            // The report quotes no cell in these runs: ids and names hold no commas.
            string[] cells = line.Split(',');
            Assert.True(cells.Length == header.Length, $"{Path.GetFileName(file)}: '{line}' has {cells.Length} cells, the header {header.Length}");
            rows.Add(header.Zip(cells).ToDictionary(p => p.First, p => p.Second));
        }
        return rows;
    }

    /// <summary>
    /// Runs the built game headless in a process of its own and returns its exit code and both
    /// streams. A separate process is needed to check the real exit status and the printed summary.
    /// </summary>
    private static (int Status, string Output, string Error) RunGame(string seconds, params string[] extra)
    {
        // The dotnet command line sets DOTNET_HOST_PATH to the host it runs on; using it keeps the
        // child on the same installation. An unset or empty value falls back to dotnet from the
        // search path.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList quotes each argument itself, so paths with spaces arrive whole.
        foreach (string arg in new[] { "exec", typeof(GameState).Assembly.Location, "--headless", "--seconds", seconds }.Concat(extra)) start.ArgumentList.Add(arg);
        using Process game = Process.Start(start)!;
        // One stream is read in the background while the other is read here. Reading them one
        // after the other could hang: the child blocks once the pipe nobody reads is full.
        Task<string> output = game.StandardOutput.ReadToEndAsync();
        string error = game.StandardError.ReadToEnd();
        Assert.True(game.WaitForExit(120_000), "the game did not end");
        return (game.ExitCode, output.Result, error);
    }
}
