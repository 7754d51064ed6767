using HarvestIsles.Bench;

// Measurements, never pass/fail: every figure is printed with its budget beside it.
bool quick = args.Contains("--quick");
string dataDir = Path.Combine(Path.GetTempPath(), "hi-bench-" + Environment.ProcessId);
Directory.CreateDirectory(dataDir);
Console.WriteLine($"HarvestIsles benchmarks, {DateTime.Now:yyyy-MM-dd HH:mm}, {Environment.ProcessorCount} cores, {GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1 << 20)} MB memory{(quick ? ", quick run" : "")}");
try
{
    FrameBenchmark.Run(quick ? 600 : 5000, Path.Combine(dataDir, "frames"));

    StoreWriteBenchmark.Result store = StoreWriteBenchmark.Run(quick ? 2000 : 20_000);
    Report.Line("store write, median", $"{store.MedianMicroseconds:0.0} µs", "aim 50 µs");
    Report.Line("store write, p99 / max, bytes allocated", $"{store.P99Microseconds:0.0} / {store.MaxMicroseconds:0} µs, {store.BytesPerWrite:0} B", "a burst of landing goods must not show");

    GameProcess.Outcome startup = GameProcess.Run(new[] { "--headless", "--quit-when-ready", "--seconds", "60", "--data-dir", Path.Combine(dataDir, "startup") }, TimeSpan.FromMinutes(1));
    Report.Line("launch to game scene ready, headless", $"{GameProcess.Number(startup.Output, @"ready after (-?\d+) ms"):0} ms", "before the loading bar's minimum time");

    using (GameProcess.VirtualDisplay(out string? display))
    {
        if (display == null)
        {
            Report.Line("window figures", "skipped", "no display and no Xvfb");
        }
        else
        {
            var env = new Dictionary<string, string> { ["DISPLAY"] = display };
            GameProcess.Outcome window = GameProcess.Run(new[] { "--quit-when-ready", "--data-dir", Path.Combine(dataDir, "window") }, TimeSpan.FromMinutes(2), env);
            Report.Line("launch to first interactive frame, window", $"{GameProcess.Number(window.Output, @"first interactive frame after (\d+) ms"):0} ms", "");
            WindowFps.Run(env, Path.Combine(dataDir, "fps"), quick ? 5 : 20);
            FirstFrame.Run(env, Path.Combine(dataDir, "first"), quick ? 3 : 7);
        }
    }

    float playSeconds = quick ? 60 : 300;
    GameProcess.Outcome play = GameProcess.Run(new[] { "--headless", "--autoplay", "--seconds", playSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", Path.Combine(dataDir, "play") }, TimeSpan.FromMinutes(10));
    Report.Line($"peak resident memory after {playSeconds:0} s of play", $"{GameProcess.Number(play.Output, @"peak memory (\d+) MB"):0} MB", "budget 300 MB");
}
finally
{
    try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
}
