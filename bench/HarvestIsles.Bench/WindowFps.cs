/*
 * Launches the game playing by itself for the given seconds, reads the average frame rate from its
 * output and reports it beside the budget, without a verdict.
 */
namespace HarvestIsles.Bench;

/// <summary>Frames per second of the game window at 540 × 960 while it plays by itself.</summary>
internal static class WindowFps
{
    public static void Run(IDictionary<string, string> env, string dataDir, int seconds)
    {
        // The extra 60 seconds leave room for start-up and shutdown around the measured time.
        GameProcess.Outcome run = GameProcess.Run(
            new[] { "--autoplay", "--fps", "1000", "--report-fps", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dataDir },
            TimeSpan.FromSeconds(seconds + 60), env);
        double? fps = GameProcess.Number(run.Output, @"average fps ([\d.]+)");
        Report.Line("window frames per second, 540x960", fps is double f ? $"{f:0.0}" : "not reported", "budget 60 (software rendering)");
    }
}
