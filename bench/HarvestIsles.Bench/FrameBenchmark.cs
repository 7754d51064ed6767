using System.Diagnostics;
using HarvestIsles.Core;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Storage;
using HarvestIsles.World;

namespace HarvestIsles.Bench;

/// <summary>
/// Update cost and allocations of a frame of the full game scene, headless, over a session of the autopilot
/// playing on from the mid-game save (harvesting, selling, building, sailing out to fight). Played once from
/// the home island and once on a late combat island.
/// </summary>
internal static class FrameBenchmark
{
    /// <summary>The combat island played: the last of the chain, the largest one.</summary>
    public const int CombatLevel = 20;

    /// <summary>List every steady frame that allocated, with the steps that did (<c>--allocations</c>; the step probe then runs in the measured frames too).</summary>
    public static bool ListAllocations { get; set; }

    /// <summary>Play with the local ad network of data/settings.json, as the window does (<c>--ads</c>); without it no ad network runs headless.</summary>
    public static bool WithAds { get; set; }

    public static void Run(int frames, string dataDir, string save)
    {
        double home = Play(frames, Path.Combine(dataDir, "home"), save, combat: false);
        if (home < 0) return;
        double combat = Play(frames, Path.Combine(dataDir, "combat"), save, combat: true);
        if (combat >= 0)
            Report.Line("combat island against home, update median", $"{combat / home:0.00} x", $"{combat:0.000} ms against {home:0.000} ms");
    }

    /// <summary>One scripted session; returns the median update cost in ms (negative when the scene never got ready).</summary>
    private static double Play(int frames, string dataDir, string save, bool combat)
    {
        Rng.Seed(PlaySeed);
        Log.ToConsole = false;
        MidGameSave.CopyTo(save, dataDir);
        using var store = KeyValueStore.Open(dataDir);
        GameState.ResetForTests(store);
        string where = combat ? $"level {CombatLevel} combat island" : $"home island, level {MidGameSave.Level} save";
        Report.Heading($"{where}, headless frame loop in process");
        using var host = new HeadlessHost { RethrowComponentErrors = false };
        GameSetup.Install(host, new GameOptions { Headless = true, DataDir = dataDir, StartInCombat = combat, StartLevel = combat ? CombatLevel : 0,
            Settings = WithAds ? GameSettings.Load(GameSettings.DefaultPath) : null, Seed = WithAds ? PlaySeed : null });
        // Let the loading screen hand over to the game scene before measuring, watching what the start costs.
        var startup = new StageProbe(1_000_000);
        host.Probe = startup;
        bool ready = host.RunUntil(() => GameSetup.IsGameReady(host), 30f);
        for (int i = 0; i < 3; i++) host.Step(); // the game scene's start steps run on its first frames
        host.Probe = null;
        double? built = host.Scenes.LastLoad?.BuiltAfterMs;
        Report.Line("'Main' built after its load began, headless", built is double ms ? $"{ms:0} ms" : "not built",
            Report.Verdict(built < LoadingBarMinimumMs, $"before the bar's minimum {LoadingBarMinimumMs:0} ms"));
        if (!combat)
        {
            foreach ((string name, double stepMs, double _, double _) in startup.Steps(allocating: false, count: 6, perFrame: false))
                Report.Line($"  start-up, costliest: {name}", $"{stepMs:0.0} ms", "");
        }
        if (!ready) return -1;

        // Two minutes of play first, so pools, kept tweens and first-use caches have grown to what play needs.
        int warmup = (int)(WarmupSeconds / host.FrameTime);
        for (int i = 0; i < warmup; i++) Step(host);

        (int Money, int Wood, int Ore, int Corn, int Fruit) before = Assets();
        var costs = new double[frames];
        long allocated = 0, mostInAFrame = 0;
        int allocatingFrames = 0;
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        int onCombat = 0;
        // Frames of a crossing (the clouds up, a level placed or put away) build and free scene objects by
        // design; the rest are the steady play the no-allocation rule is about.
        long steadyAllocated = 0;
        int steadyFrames = 0;
        StageProbe? listing = ListAllocations ? new StageProbe(frames) : null;
        host.Probe = listing;
        for (int i = 0; i < frames; i++)
        {
            if (GameManager.Instance?.isEnterCombatScene == true) onCombat++;
            Transform? levelBefore = GameManager.Instance?.curCombatLevel;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Step(host);
            costs[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long frameBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            allocated += frameBytes;
            if (GameManager.Instance is { isSwitchScene: false } gm && ReferenceEquals(gm.curCombatLevel, levelBefore))
            {
                steadyAllocated += frameBytes;
                steadyFrames++;
                if (listing != null && frameBytes > 0)
                    Console.WriteLine($"   frame {i} ({AutoPilot.Doing ?? "-"}): {frameBytes} B: {string.Join(", ", listing.AllocatingSteps(i))}");
            }
            mostInAFrame = Math.Max(mostInAFrame, frameBytes);
            if (frameBytes > 0) allocatingFrames++;
        }
        host.Probe = null;
        int collections = GC.CollectionCount(0) - gen0 + GC.CollectionCount(1) - gen1 + GC.CollectionCount(2) - gen2;
        (int Money, int Wood, int Ore, int Corn, int Fruit) after = Assets();
        Array.Sort(costs);

        double median = costs[frames / 2];
        double perFrame = allocated / (double)frames;
        Report.Line($"scripted session, headless, {where}",
            $"{frames} frames ({frames * host.FrameTime:0} s of play)",
            $"gained: money {after.Money - before.Money}, wood {after.Wood - before.Wood}, ore {after.Ore - before.Ore}, corn {after.Corn - before.Corn}, fruit {after.Fruit - before.Fruit}");
        if (combat)
            Report.Line("  frames on the combat island", $"{onCombat} of {frames}", $"{GuardCount()} guards there at the end");
        Report.Line("frame update cost, median", $"{median:0.000} ms", combat ? Report.Verdict(median <= 0.1, "0.1 ms") : Report.Verdict(median <= 1.0, "1 ms"));
        Report.Line("frame update cost, 99th percentile", $"{costs[(int)(frames * 0.99)]:0.000} ms", $"slowest {costs[^1]:0.000} ms");
        double steadyPerFrame = steadyAllocated / (double)Math.Max(1, steadyFrames);
        Report.Line("managed bytes per frame, all frames", $"{perFrame:0.0} B", "crossings and levels placed included");
        Report.Line("managed bytes per steady-state frame", $"{steadyPerFrame:0.0} B", Report.Verdict(steadyAllocated == 0, $"0 B; {steadyFrames} frames outside crossings"));
        Report.Line("  frames that allocated anything", $"{allocatingFrames} of {frames}", $"most in one frame {mostInAFrame} B");
        Report.Line("collections during the session", $"{collections} over {frames} frames", "");
        Report.Line("scene", $"'{host.Scenes.ActiveScene.Name}', {host.Scenes.ActiveScene.RootCount} roots", $"{Log.ErrorCount} errors logged");
        if (combat)
        {
            // On the combat island only the steps that differ from home's are worth a line.
            Probe(host, frames, stages: false, steps: 4);
            return median;
        }

        Probe(host, frames, stages: true, steps: 6);
        return median;
    }

    // The same play on, measured stage by stage and step by step (the probe's own cost is kept out of the figures above).
    private static void Probe(HeadlessHost host, int frames, bool stages, int steps)
    {
        var probe = new StageProbe(frames);
        host.Probe = probe;
        for (int i = 0; i < frames; i++) Step(host);
        host.Probe = null;
        if (stages)
        {
            Report.Line($"where the next {frames} frames went", "median, 99th percentile", "allocated a frame");
            foreach (FrameStage stage in Enum.GetValues<FrameStage>())
            {
                if (stage == FrameStage.Draw) continue;
                (double stageMedian, double stageP99, double stageBytes) = probe.Stage(stage);
                Report.Line($"  stage {stage}", $"{stageMedian:0.000} ms, {stageP99:0.000} ms", $"{stageBytes:0.0} B");
            }
        }
        foreach ((string name, double stepMs, double _, double calls) in probe.Steps(allocating: false, count: steps))
            Report.Line($"  costliest: {name}", $"{stepMs:0.0000} ms a frame", $"{calls:0.#} calls a frame");
        foreach ((string name, double _, double bytes, double calls) in probe.Steps(allocating: true, count: stages ? 8 : 3))
            Report.Line($"  allocating: {name}", $"{bytes:0.0} B a frame", $"{calls:0.##} calls a frame");
    }

    private static int GuardCount()
    {
        if (GameManager.Instance?.curCombatLevel is not { } level) return 0;
        var found = new List<HarvestIsles.Actors.Character>();
        level.SceneObject.GetComponentsInChildren(found, includeInactive: false);
        int n = 0;
        foreach (HarvestIsles.Actors.Character c in found)
            if (c.SceneObject.Tag == "Enemy") n++;
        return n;
    }

    public const float WarmupSeconds = 120f;

    /// <summary>The game's randomness, and with <c>--ads</c> the ad network's fill draws.</summary>
    private const int PlaySeed = 20261223;

    /// <summary>The loading bar's 50 steps of 0.05 s: the scene must be built before they have passed.</summary>
    public const double LoadingBarMinimumMs = 100.0 / World.LoadingManager.StepPercent * World.LoadingManager.StepSeconds * 1000.0;

    private static (int, int, int, int, int) Assets() => (LocalData.money, LocalData.wood, LocalData.ore, LocalData.corn, LocalData.fruit);

    private static void Step(HeadlessHost host)
    {
        AutoPilot.Drive(host.Pointer);
        host.Step();
    }
}
