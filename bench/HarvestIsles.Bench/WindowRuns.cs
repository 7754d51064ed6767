/*
 * Launches the game as a separate process on a copy of a save, picks figures out of its text
 * output with regular expressions and hands them to Report. Startup, Play and AgainstBareScene are
 * independent of each other and share only the Median helper. The patterns are tied to the wording
 * the game prints: change that wording and a figure turns into "not reported" or its line
 * disappears. Numbers are parsed with the invariant culture, so a decimal comma on the machine
 * does not matter.
 */
using System.Globalization;

namespace HarvestIsles.Bench;

/// <summary>The figures only a real window gives: start-up as a player sees it, and play at 540 × 960.</summary>
internal static class WindowRuns
{
    /// <summary>Median over several launches of the time to the first interactive frame, with what it is made of.</summary>
    public static void Startup(IDictionary<string, string> env, string dataDir, string save, int launches)
    {
        // The three lists grow together, one entry for each launch whose start-up line was found,
        // so their medians cover the same launches.
        var ready = new List<double>();
        var loading = new List<double>();
        var built = new List<double>();
        string graphics = "";
        for (int i = 0; i < launches; i++)
        {
            // Each launch gets its own directory (run0, run1 and so on), so nothing an earlier
            // launch wrote there reaches the next.
            MidGameSave.CopyTo(save, Path.Combine(dataDir, "run" + i));
            GameProcess.Outcome run = GameProcess.Run(new[] { "--quit-when-ready", "--data-dir", Path.Combine(dataDir, "run" + i) },
                TimeSpan.FromMinutes(2), env);
            // The groups are, in order, ready, loading screen and built times. The last accepts a
            // minus sign, so a negative value still counts as a match.
            const string pattern = @"first interactive frame after (\d+) ms \(loading screen from (\d+) ms, '\w+' built (-?\d+) ms";
            var m = System.Text.RegularExpressions.Regex.Match(run.Output, pattern);
            if (!m.Success)
            {
                Console.WriteLine($"   launch {i + 1}: no start-up line (exit {run.ExitCode})");
                // A failed launch is left out of the medians instead of ending the run; the report
                // then names the smaller count.
                continue;
            }
            ready.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            loading.Add(double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
            built.Add(double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
            var g = System.Text.RegularExpressions.Regex.Match(run.Output, @"graphics: (.*)");
            // The last launch that printed a graphics line decides the text; without one it stays
            // empty.
            if (g.Success) graphics = g.Groups[1].Value.Trim();
        }
        // Median indexes into its list and would throw on an empty one, so this return has to come
        // before it.
        if (ready.Count == 0)
        {
            Report.Line("launch to first interactive frame, window", "not reported");
            return;
        }
        Report.Line("graphics", graphics);
        // The floor adds the bar's minimum, in milliseconds, to the hold time, which is in seconds
        // and therefore multiplied by 1000.
        Report.Line("launch to first interactive frame, window, median", $"{Median(ready):0} ms", $"of {ready.Count} launches, {ready.Min():0} to {ready.Max():0}; floor: the bar's {FrameBenchmark.LoadingBarMinimumMs + World.LoadingManager.HoldSeconds * 1000:0} ms");
        Report.Line("  launch to the loading screen's first frame", $"{Median(loading):0} ms", "");
        double b = Median(built);
        Report.Line("  'Main' built after its load began, window", $"{b:0} ms", Report.Verdict(b < FrameBenchmark.LoadingBarMinimumMs, $"before the bar's minimum {FrameBenchmark.LoadingBarMinimumMs:0} ms"));
    }

    /// <summary>Scripted play in the window: frame rate, the slowest frame, allocations of the drawing frame loop, peak memory.</summary>
    public static void Play(IDictionary<string, string> env, string dataDir, string save, int seconds)
    {
        string s = seconds.ToString(CultureInfo.InvariantCulture);
        MidGameSave.CopyTo(save, dataDir);
        // Uncapped, so the figure is what the machine can draw, not the 60 the game asks for.
        GameProcess.Outcome run = GameProcess.Run(new[] { "--autoplay", "--fps", "1000", "--report-fps", s, "--data-dir", dataDir },
            TimeSpan.FromSeconds(seconds + 90), env);
        // One pattern takes the whole summary, so a change to any part of that sentence loses
        // every figure in it. Groups: 1 average fps, 2 measured seconds, 3 slowest frame, 4 and 5
        // bytes a frame (whole run, second half), 6 collections, 7 peak memory, 8 managed heap.
        const string pattern = @"average fps ([\d.]+) over ([\d.]+) s, slowest frame ([\d.]+) ms, ([\d.]+) bytes allocated a frame \(([\d.]+) in the second half\), (\d+) collections, peak memory (\d+) MB, managed heap (\d+) MB";
        var m = System.Text.RegularExpressions.Regex.Match(run.Output, pattern);
        if (!m.Success)
        {
            Report.Line($"window play, {seconds} s", "not reported", $"exit {run.ExitCode}");
            return;
        }
        double fps = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        double bytes = double.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture);
        double steadyBytes = double.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture);
        // Takes the larger of the peak the game printed and the one GameProcess recorded: 180 and
        // 195 give 195, which is then held against 200.
        long peak = Math.Max(long.Parse(m.Groups[7].Value, CultureInfo.InvariantCulture), run.PeakMb);
        Report.Line("window frames per second, 540x960", $"{fps:0.0} fps", Report.Verdict(fps >= 60, "60 fps, software rendering"));
        // Parsed only for the comparison with 20; the line prints the game's own text, so no
        // digits are lost to formatting.
        double slowest = double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
        Report.Line("  slowest frame", $"{m.Groups[3].Value} ms", Report.Verdict(slowest <= 20, $"20 ms, over {m.Groups[2].Value} s after a 2 s warm-up"));
        // This line and the next are optional: when the game prints neither, their report lines
        // are left out and the rest still appears.
        var came = System.Text.RegularExpressions.Regex.Match(run.Output, @"the slowest frame came (.*)");
        if (came.Success) Report.Line("  the slowest frame came", came.Groups[1].Value.Trim(), "");
        // The dot does not match a line break, so both halves of this pattern must stand on one
        // output line.
        var slow = System.Text.RegularExpressions.Regex.Match(run.Output, @"(\d+) frames over (\d+) ms, (\d+) of them with over \d+ ms of the main thread's own CPU time.*most main-thread CPU in a frame ([\d.]+) ms, most compiling ([\d.]+) ms");
        if (slow.Success)
        {
            Report.Line($"  frames over {slow.Groups[2].Value} ms", $"{slow.Groups[1].Value}, {slow.Groups[3].Value} of them the game's own work",
                "the rest waited for the rasteriser's threads or the machine");
            Report.Line("  most main-thread CPU time in one frame", $"{slow.Groups[4].Value} ms", $"most compiling in one frame {slow.Groups[5].Value} ms");
        }
        Report.Line("  managed bytes per frame, window (drawing too), whole run", $"{bytes:0.0} B", "pools and caches still growing early on");
        // The target is exactly zero: a single allocation in the second half fails it if the
        // printed average shows it, as 0.1 would.
        Report.Line("  managed bytes per frame, window, second half", $"{steadyBytes:0.0} B", Report.Verdict(steadyBytes == 0, "0 B"));
        Report.Line("  collections while playing", m.Groups[6].Value, "");
        Report.Line($"peak resident memory, {seconds / 60.0:0.#} min of scripted play in the window", $"{peak} MB", Report.Verdict(peak <= 200, "200 MB"));
        Report.Line("  of which the managed heap at the end", $"{m.Groups[8].Value} MB", "the rest: runtime, GL driver (llvmpipe), libraries");
    }

    /// <summary>
    /// The window's frame rate on the home island and on a late combat island, each beside the bare raylib scene
    /// with the same number of mesh draws, run in turn (game, bare, game, bare...) so that whatever else loads the
    /// machine weighs on both alike; the ratio is the median of the pairs'.
    /// </summary>
    public static void AgainstBareScene(IDictionary<string, string> env, string dataDir, string save, int pairs, int seconds)
    {
        string s = seconds.ToString(CultureInfo.InvariantCulture);
        string combatLevel = FrameBenchmark.CombatLevel.ToString(CultureInfo.InvariantCulture);
        // Home island first, then combat; the lists start afresh for each, so the two never mix.
        foreach (bool combat in new[] { false, true })
        {
            var game = new List<double>();
            var bare = new List<double>();
            var ratios = new List<double>();
            // The interface's batches are draw calls too: the same comparison against a bare scene that issues as
            // many draws as the world and the interface together, shown beside the world-only yardstick.
            var bareAll = new List<double>();
            var ratiosAll = new List<double>();
            // These hold the counts of the latest usable pair, not an average, and serve only the
            // text of the report.
            double draws = 0, interfaceDraws = 0;
            for (int i = 0; i < pairs; i++)
            {
                string runDir = Path.Combine(dataDir, (combat ? "combat" : "home") + i);
                MidGameSave.CopyTo(save, runDir);
                // The fixed seed gives each run of the game the same seed argument.
                var args = new List<string> { "--autoplay", "--fps", "1000", "--report-fps", s, "--seed", "7", "--data-dir", runDir };
                if (combat) args.AddRange(new[] { "--combat", "--start-level", combatLevel });
                GameProcess.Outcome run = GameProcess.Run(args, TimeSpan.FromSeconds(seconds + 60), env);
                double? fps = GameProcess.Number(run.Output, @"average fps ([\d.]+)");
                double? d = GameProcess.Number(run.Output, @"([\d.]+) mesh draws a frame");
                double? ui = GameProcess.Number(run.Output, @"([\d.]+) interface draws a frame");
                // Without both figures there is nothing to pair, so the pair is dropped whole and
                // game, bare and ratios stay equally long.
                if (fps == null || d == null) continue;
                // The bare scene takes a whole number of draws, so an average of 41.6 a frame
                // becomes 42. It runs straight after the game, which keeps the pair close in time.
                double? bareFps = BareFps(env, (int)Math.Round(d.Value), s, seconds);
                if (bareFps == null) continue;
                game.Add(fps.Value);
                bare.Add(bareFps.Value);
                ratios.Add(fps.Value / bareFps.Value);
                draws = d.Value;
                // From here on a missing figure costs only the second comparison; the world-only
                // pair is already stored. ratiosAll can therefore be shorter than ratios.
                if (ui == null) continue;
                double? allFps = BareFps(env, (int)Math.Round(d.Value + ui.Value), s, seconds);
                if (allFps == null) continue;
                bareAll.Add(allFps.Value);
                ratiosAll.Add(fps.Value / allFps.Value);
                interfaceDraws = ui.Value;
            }
            string where = combat ? $"level {combatLevel} combat island" : "home island";
            if (ratios.Count == 0)
            {
                Report.Line($"window against bare raylib, {where}", "not reported");
                continue;
            }
            // The median of ratios can differ from the ratio of medians. Pairs 60/100, 30/50 and
            // 50/100 give 0.6, 0.6 and 0.5, so 0.60 here, while the medians 50 and 100 on the next
            // line would suggest 0.50.
            double ratio = Median(ratios);
            Report.Line($"window fps against bare raylib, {where}", $"{ratio:0.00} x",
                Report.Verdict(ratio >= 0.5, $"0.5 x (aim 0.8); median of {ratios.Count} interleaved pairs of {seconds} s"));
            Report.Line($"  game / bare scene fps, {where}", $"{Median(game):0} / {Median(bare):0} fps", $"{draws:0} mesh draws a frame, 540x960");
            if (ratiosAll.Count > 0)
                Report.Line($"  against a bare scene with the interface's draws too, {where}", $"{Median(ratiosAll):0.00} x",
                    $"bare {Median(bareAll):0} fps at {draws + interfaceDraws:0} draws ({interfaceDraws:0} of them the interface's)");
        }
    }

    /// <summary>
    /// Runs the bench's own assembly with the bare scene's flag, the draw count and the seconds,
    /// then reads its one figure. A null result makes the caller skip that comparison.
    /// </summary>
    private static double? BareFps(IDictionary<string, string> env, int draws, string s, int seconds)
    {
        GameProcess.Outcome b = GameProcess.Run(new[] { BareScene.Flag, draws.ToString(CultureInfo.InvariantCulture), s }, TimeSpan.FromSeconds(seconds + 30), env, GameProcess.BenchDll);
        return GameProcess.Number(b.Output, @"bare scene fps ([\d.]+)");
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. An even count takes the upper of the two
    /// middle values: 10, 20, 30, 40 gives 30. The list must not be empty.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }
}
