using System.Diagnostics;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Input;
using HarvestIsles.Platform.Timing;

namespace HarvestIsles;

public static class Program
{
    public static int Main(string[] args)
    {
        GameOptions? options = CommandLine.Parse(args, Console.Out, Console.Error, out int exitCode);
        if (options == null) return exitCode;
        if (options.Seed is int seed) Rng.Seed(seed);
        return options.Headless ? RunHeadless(options) : RunWindow(options);
    }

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
