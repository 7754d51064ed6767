using System.Diagnostics;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Hosting;

namespace HarvestIsles.Bench;

/// <summary>Update cost and allocations of a frame of the full game scene, headless, over a scripted session.</summary>
internal static class FrameBenchmark
{
    public static void Run(int frames, string dataDir)
    {
        Rng.Seed(20261223);
        Log.ToConsole = false;
        Directory.CreateDirectory(dataDir);
        using var store = HarvestIsles.Platform.Storage.KeyValueStore.Open(dataDir);
        HarvestIsles.Core.GameState.UseStore(store);
        using var host = new HeadlessHost { RethrowComponentErrors = false };
        GameSetup.Install(host, new GameOptions { Headless = true, DataDir = dataDir });
        // Let the loading screen hand over to the game scene before measuring.
        host.RunUntil(() => host.Scenes.ActiveScene.Name == GameSetup.MainScene && !host.Scenes.IsLoading, 30f);
        // Two walk-and-stand cycles first, so pools and kept tweens exist before measuring.
        int warmup = (int)(2 * (AutoPilot.WalkSeconds + AutoPilot.StandSeconds) / host.FrameTime);
        for (int i = 0; i < warmup; i++) Step(host);

        var costs = new double[frames];
        long allocated = 0;
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Step(host);
            costs[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        int collections = GC.CollectionCount(0) - gen0 + GC.CollectionCount(1) - gen1 + GC.CollectionCount(2) - gen2;
        Array.Sort(costs);
        long peak = System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64 >> 20;
        Report.Line("frame update cost, median", $"{costs[frames / 2]:0.000} ms", "budget 1 ms");
        Report.Line("frame update cost, 99th percentile", $"{costs[(int)(frames * 0.99)]:0.000} ms", "");
        Report.Line("managed bytes per steady-state frame", $"{allocated / (double)frames:0.0} B", "budget 0");
        Report.Line("collections during the run", $"{collections} over {frames} frames", "");
        Report.Line("peak memory of the benchmark process", $"{peak} MB", "");
        Report.Line("scene", $"'{host.Scenes.ActiveScene.Name}', {host.Scenes.ActiveScene.RootCount} roots, {Log.ErrorCount} logged errors", "");
    }

    private static void Step(HeadlessHost host)
    {
        AutoPilot.Drive(host.Pointer);
        host.Step();
    }
}
