namespace HarvestIsles.Bench;

/// <summary>Median time from launching the game to its first drawn frame of the game scene, in a window.</summary>
internal static class FirstFrame
{
    public static void Run(IDictionary<string, string> env, string dataDir, int launches)
    {
        var times = new List<double>();
        for (int i = 0; i < launches; i++)
        {
            GameProcess.Outcome run = GameProcess.Run(new[] { "--quit-when-ready", "--data-dir", Path.Combine(dataDir, "run" + i) },
                TimeSpan.FromMinutes(2), env);
            if (GameProcess.Number(run.Output, @"first interactive frame after (\d+) ms") is double ms) times.Add(ms);
        }
        times.Sort();
        string figure = times.Count == 0 ? "not reported" : $"{times[times.Count / 2]:0} ms (of {times.Count}, {times[0]:0} to {times[^1]:0})";
        Report.Line("launch to first drawn frame, window, median", figure, "aim under 2 s");
    }
}
