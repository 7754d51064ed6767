using System.Globalization;
using HarvestIsles.Bench;

// Measurements, never pass/fail: every figure is printed beside its budget, and the exit status is 0.
if (args.Length == 3 && args[0] == BareScene.Flag)
    return BareScene.Run(int.Parse(args[1], CultureInfo.InvariantCulture), double.Parse(args[2], CultureInfo.InvariantCulture));
// --make-save DIR: only the mid-game save, kept in DIR (for runs of the game by hand from the same start).
if (args.Length == 2 && args[0] == "--make-save")
{
    Console.WriteLine(MidGameSave.Make(args[1]));
    return 0;
}
bool quick = args.Contains("--quick");
bool markdown = args.Contains("--markdown");
// --frames: only the in-process frame figures (a quick look while working on a per-frame path);
// --allocations: the same, listing each steady frame that allocated and the steps that did.
bool framesOnly = args.Contains("--frames") || args.Contains("--allocations");
FrameBenchmark.ListAllocations = args.Contains("--allocations");
// --ads: the headless frame loop plays with the local ad network on, as the window does.
FrameBenchmark.WithAds = args.Contains("--ads");
// --pairs: only the window's frame rate against the bare scene, in turn (a quick look while working on drawing).
bool pairsOnly = args.Contains("--pairs");
string dataDir = Path.Combine(Path.GetTempPath(), "hi-bench-" + Environment.ProcessId);
Directory.CreateDirectory(dataDir);
Console.WriteLine($"HarvestIsles benchmarks, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC{(quick ? ", quick run" : "")}");
Console.WriteLine($"machine: {Machine.Describe()}");
Console.WriteLine($"load average at start: {Machine.LoadAverage()?.ToString("0.0", CultureInfo.InvariantCulture) ?? "unknown"}");
try
{
    string save = Path.Combine(dataDir, "mid-game");
    Report.Line("the save every run starts from", MidGameSave.Make(save), "made by the game's own code, copied for each run");
    if (!pairsOnly) FrameBenchmark.Run(quick ? 600 : 5000, Path.Combine(dataDir, "frames"), save);
    if (framesOnly) return 0;
    if (pairsOnly)
    {
        using (GameProcess.VirtualDisplay(out string? shown))
        {
            if (shown == null) Report.Line("window figures", "skipped", "no display and no Xvfb");
            else WindowRuns.AgainstBareScene(new Dictionary<string, string> { ["DISPLAY"] = shown }, Path.Combine(dataDir, "pairs"), save, quick ? 2 : 5, quick ? 5 : 8);
        }
        if (markdown) Console.WriteLine(Environment.NewLine + Report.Markdown());
        return 0;
    }

    Report.Heading("save store");
    StoreWriteBenchmark.Result store = StoreWriteBenchmark.Run(quick ? 2000 : 20_000);
    Report.Line("store write, median", $"{store.MedianMicroseconds:0.0} µs", "aim 50 µs");
    Report.Line("  p99 / slowest, bytes allocated a write", $"{store.P99Microseconds:0.0} / {store.MaxMicroseconds:0} µs, {store.BytesPerWrite:0} B", "");

    Report.Heading("the game in a window (child processes)");
    using (GameProcess.VirtualDisplay(out string? display))
    {
        if (display == null)
        {
            Report.Line("window figures", "skipped", "no display and no Xvfb");
        }
        else
        {
            var env = new Dictionary<string, string> { ["DISPLAY"] = display };
            WindowRuns.Startup(env, Path.Combine(dataDir, "startup"), save, quick ? 3 : 7);
            WindowRuns.AgainstBareScene(env, Path.Combine(dataDir, "pairs"), save, quick ? 2 : 5, quick ? 5 : 8);
            WindowRuns.Play(env, Path.Combine(dataDir, "play"), save, quick ? 20 : 300);
        }
    }

    Report.Heading("headless play (child process)");
    int headlessSeconds = quick ? 60 : 300;
    MidGameSave.CopyTo(save, Path.Combine(dataDir, "headless"));
    GameProcess.Outcome play = GameProcess.Run(new[] { "--headless", "--autoplay", "--seconds", headlessSeconds.ToString(CultureInfo.InvariantCulture), "--data-dir", Path.Combine(dataDir, "headless") }, TimeSpan.FromMinutes(10));
    Report.Line($"peak resident memory, {headlessSeconds / 60.0:0.#} min of scripted play headless", $"{GameProcess.Number(play.Output, @"peak memory (\d+) MB"):0} MB", "no window, no GL");
    Console.WriteLine($"load average at the end: {Machine.LoadAverage()?.ToString("0.0", CultureInfo.InvariantCulture) ?? "unknown"}");
    if (markdown) Console.WriteLine(Environment.NewLine + Report.Markdown());
}
finally
{
    try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
}
return 0;
