using System.Diagnostics;
using HarvestIsles.Core;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Input;
using HarvestIsles.Platform.Storage;
using HarvestIsles.Platform.Timing;

namespace HarvestIsles;

public static class Program
{
    public static int Main(string[] args)
    {
        GameOptions? options = CommandLine.Parse(args, Console.Out, Console.Error, out int exitCode);
        if (options == null) return exitCode;
        if (options.Seed is int seed) Rng.Seed(seed);

        string dataDir = SaveLocation.Resolve(options.DataDir);
        KeyValueStore store;
        try
        {
            SaveLocation.CreateDirectory(dataDir);
            // The log first, so a save found unreadable and moved aside is reported in the file too.
            Log.SetFile(Path.Combine(dataDir, LogFileName));
            store = KeyValueStore.Open(dataDir);
        }
        catch (SaveOpenException e)
        {
            // A second copy on the same save ends here (status 3) instead of overwriting the first one's progress.
            Console.Error.WriteLine($"harvest-isles: {e.Message}");
            return e.ExitCode;
        }
        using (store)
        {
            GameState.UseStore(store);
            return options.Headless ? RunHeadless(options) : RunWindow(options);
        }
    }

    /// <summary>The debug log, kept beside the save.</summary>
    public const string LogFileName = "harvest-isles.log";

    private static int RunHeadless(GameOptions options)
    {
        var clock = Stopwatch.StartNew();
        using var host = new HeadlessHost { RethrowComponentErrors = false };
        GameSetup.Install(host, options);
        host.RunFor(options.Seconds);
        Console.WriteLine(FormattableString.Invariant(
            $"headless: {GameTime.FrameCount} frames, {GameTime.Time:0.00} s game time, scene '{host.Scenes.ActiveScene.Name}' with {host.Scenes.ActiveScene.RootCount} root objects, {Log.ErrorCount} errors, {clock.Elapsed.TotalSeconds:0.00} s real"));
        return 0;
    }

    private static int RunWindow(GameOptions options)
    {
        using var host = new WindowHost(new RaylibInputSource(), options.WindowWidth, options.WindowHeight);
        try
        {
            host.Open();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"harvest-isles: {e.Message}");
            return 1;
        }
        GameSetup.Install(host, options);
        host.Run();
        return 0;
    }
}
