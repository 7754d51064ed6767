using System.Diagnostics;
using HarvestIsles.Checks;
using HarvestIsles.Core;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Content;
using HarvestIsles.Platform.Input;
using HarvestIsles.Platform.Rendering;
using HarvestIsles.Platform.Storage;
using HarvestIsles.Platform.Timing;

namespace HarvestIsles;

public static class Program
{
    public static int Main(string[] args)
    {
        // Before any other thread starts: it changes the C library's environment.
        ComposeTable.LeaveOut();
        GameOptions? options = CommandLine.Parse(args, Console.Out, Console.Error, out int exitCode);
        if (options == null) return exitCode;
        if (options.RenderSoundsDir is string soundDir) return SoundRender.Run(soundDir, Console.Out, Console.Error);
        MemorySettle.Enabled = true;
        // Read and painted on workers while the save opens and the window comes up.
        GameSetup.PrepareAhead(options);

        string dataDir = SaveLocation.Resolve(options.DataDir);
        SaveLock saveLock;
        try
        {
            bool created = SaveLocation.CreateDirectory(dataDir);
            // The log first, so a save found unreadable and moved aside is reported in the file too.
            string logFile = Path.Combine(dataDir, LogFileName);
            SaveLocation.CreatePrivateFile(logFile);
            Log.SetFile(logFile);
            SaveLocation.KeepPrivate(dataDir, gamesOwn: created || options.DataDir == null);
            // Only the lock and a look at the file before any window: a second copy on the same save ends
            // here (status 3) instead of flashing a window or overwriting the first one's progress.
            saveLock = KeyValueStore.Lock(dataDir);
        }
        catch (SaveOpenException e)
        {
            Console.Error.WriteLine($"harvest-isles: {e.Message}");
            return e.ExitCode;
        }
        using var save = new SaveOpening(options, saveLock);
        try
        {
            return options.Headless ? RunHeadless(options, save) : RunWindow(options, save);
        }
        catch (World.GameDataException e)
        {
            // A designer file is broken: say which, where and what, and start nothing.
            Console.Error.WriteLine($"harvest-isles: {e.Message}");
            return World.GameDataException.ExitCode;
        }
    }

    /// <summary>
    /// The settings file and the save, read on workers while the window comes up (the save's lock is already
    /// held). <see cref="Wait"/> hands the save to the game, or says why it cannot start.
    /// </summary>
    private sealed class SaveOpening : IDisposable
    {
        private readonly Task _settings;
        private readonly Task<KeyValueStore> _opening;
        private readonly SaveLock _lock;
        private KeyValueStore? _store;

        public SaveOpening(GameOptions options, SaveLock held)
        {
            _lock = held;
            _settings = Task.Run(() => options.Settings = GameSettings.Load(options.SettingsPath ?? GameSettings.DefaultPath));
            _opening = Task.Run(() =>
            {
                KeyValueStore store = KeyValueStore.Open(held, Data.FixedKeys);
                // The loading screen speaks the stored language; read here, it holds up no frame.
                GameState.UseStore(store);
                UI.LanguageManager.ApplyStoredLanguage();
                return store;
            });
        }

        /// <summary>The exit status when <see cref="Wait"/> returned false.</summary>
        public int ExitCode { get; private set; }

        /// <summary>Waits for the settings and the save; false (with the reason printed) when the game cannot start on them.</summary>
        public bool Wait()
        {
            try
            {
                _settings.GetAwaiter().GetResult();
                _store = _opening.GetAwaiter().GetResult();
                GameState.UseStore(_store);
                return true;
            }
            catch (SettingsException e)
            {
                Console.Error.WriteLine($"harvest-isles: {e.Message}");
                ExitCode = SettingsException.ExitStatus;
            }
            catch (SaveOpenException e)
            {
                Console.Error.WriteLine($"harvest-isles: {e.Message}");
                ExitCode = e.ExitCode;
            }
            return false;
        }

        /// <summary>The restart check of an unattended run closes the save and opens it again from its file.</summary>
        public KeyValueStore Reopen()
        {
            _store!.Dispose();
            _store = KeyValueStore.Open(_lock.Directory, Data.FixedKeys);
            return _store;
        }

        public void Dispose()
        {
            if (_store == null)
            {
                // The run ended before it took the save (no display, a broken settings file): the worker's store,
                // once open, closes too.
                try
                {
                    _store = _opening.GetAwaiter().GetResult();
                }
                catch (SaveOpenException)
                {
                }
            }
            _store?.Dispose();
            _lock.Dispose();
        }
    }

    /// <summary>The debug log, kept beside the save.</summary>
    public const string LogFileName = "harvest-isles.log";

    /// <summary>Milliseconds since the process was launched (start-up figures count from there).</summary>
    public static double SinceLaunchMs => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>Exit status of an unattended run that broke an invariant or did not come back from its save.</summary>
    public const int InvariantExitCode = 5;

    private static int RunHeadless(GameOptions options, SaveOpening save)
    {
        if (!save.Wait()) return save.ExitCode;
        var clock = Stopwatch.StartNew();
        var host = new HeadlessHost { RethrowComponentErrors = false };
        GameSetup.Install(host, options);
        double readyMs = -1;
        int firstLevel = 0;
        Economy.EconomyRecorder? economy = options.EconomyReportPath != null ? Economy.EconomyRecorder.Start(options.Seconds) : null;
        int frames = (int)MathF.Ceiling(options.Seconds / host.FrameTime);
        // An unattended run checks the wallet and the bag every frame and watches memory past its warm-up.
        InvariantChecker? checker = options.AutoPlay ? new InvariantChecker() : null;
        MemoryWatch? memory = options.AutoPlay ? new MemoryWatch(Math.Min(MemoryWarmUpSeconds, options.Seconds * 0.25)) : null;
        for (int i = 0; i < frames; i++)
        {
            if (options.AutoPlay) AutoPilot.Drive(host.Pointer);
            host.Step();
            economy?.Tick();
            checker?.Check(GameTime.Time);
            memory?.Sample(GameTime.Time);
            if (readyMs < 0 && GameSetup.IsGameReady(host))
            {
                readyMs = SinceLaunchMs;
                firstLevel = LocalData.level;
                if (options.QuitWhenReady) break;
            }
        }
        long peakMb = Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024);
        Console.WriteLine(FormattableString.Invariant(
            $"headless: {GameTime.FrameCount} frames, {GameTime.Time:0.00} s game time ({GameClock(GameTime.Time)}), {IslandsCleared(firstLevel, LocalData.level)}, scene '{host.Scenes.ActiveScene.Name}' with {host.Scenes.ActiveScene.RootCount} root objects, {Log.ErrorCount} errors, money {LocalData.money} (earned {LocalData.MoneyEarned}, spent {LocalData.MoneySpent}), {clock.Elapsed.TotalSeconds:0.00} s real, ready after {readyMs:0} ms, peak memory {peakMb} MB{(checker == null ? "" : $", {checker.Violations} invariant violations")}"));
        int status = economy == null ? 0 : WriteEconomyReport(economy, options.EconomyReportPath!);
        if (checker == null || memory == null)
        {
            host.Dispose();
            return status;
        }
        Console.WriteLine(memory.Finish(GameTime.Time));
        using HeadlessHost second = RestartCheck.Run(host, options, save.Reopen, checker, out string restart);
        Console.WriteLine(restart);
        Console.WriteLine(checker.Summary());
        return checker.Violations > 0 ? InvariantExitCode : status;
    }

    /// <summary>Game time as hours:minutes:seconds (minutes:seconds under an hour).</summary>
    public static string GameClock(double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Floor(Math.Max(0, seconds)));
        return t.TotalHours >= 1 ? FormattableString.Invariant($"{(int)t.TotalHours}:{t.Minutes:00}:{t.Seconds:00}") : FormattableString.Invariant($"{t.Minutes}:{t.Seconds:00}");
    }

    /// <summary>The islands cleared in this run, named by number: "islands cleared 1-3", "island cleared 4", "no island cleared".</summary>
    public static string IslandsCleared(int firstLevel, int nextLevel)
    {
        int last = nextLevel - 1;
        if (firstLevel < 1 || last < firstLevel) return "no island cleared";
        return last == firstLevel ? FormattableString.Invariant($"island cleared {last}") : FormattableString.Invariant($"islands cleared {firstLevel}-{last}");
    }

    private static int WriteEconomyReport(Economy.EconomyRecorder economy, string path)
    {
        economy.Finish();
        try
        {
            string[] files = Economy.EconomyReport.Write(economy, path);
            Console.WriteLine($"economy: {Economy.EconomyReport.Headline(economy)}");
            Console.WriteLine($"economy report: {string.Join(", ", files)}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"harvest-isles: the economy report was not written: {e.Message}");
            return 1;
        }
        finally
        {
            Economy.EconomyRecorder.Stop();
        }
    }

    /// <summary>Game time after which an unattended run's memory is expected to stay flat (a quarter of a shorter run).</summary>
    public const double MemoryWarmUpSeconds = 600;

    /// <summary>Where play stands, for the frame-rate report's slowest frame.</summary>
    private static string DescribeMoment(GameHost host)
    {
        World.GameManager? gm = World.GameManager.Instance;
        string where = gm == null ? "no game manager" : gm.isSwitchScene ? "crossing" : gm.isEnterCombatScene ? $"combat island {LocalData.level}" : "home island";
        string doing = AutoPilot.Doing is string d ? $", autopilot: {d}" : "";
        return FormattableString.Invariant($"scene '{host.Scenes.ActiveScene.Name}'{(host.Scenes.IsLoading ? " loading" : "")}, {where}, {PendingRecords.Flushes} record batches written{doing}");
    }

    /// <summary>Frames of play after which memory is settled a last time.</summary>
    private const int SettleAfterFrames = 30;

    private static int RunWindow(GameOptions options, SaveOpening save)
    {
        IInputSource input = new RaylibInputSource();
        if (options.AutoPlay) input = new AutoPilot.Source(input);
        using var host = new WindowHost(input, options.WindowWidth, options.WindowHeight, targetFps: options.Fps)
        {
            CaptureFolder = SaveLocation.Resolve(options.DataDir),
        };
        try
        {
            host.Open();
            if (!save.Wait()) return save.ExitCode;
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"harvest-isles: {e.Message}");
            return 1;
        }
        using var renderer = new RaylibRenderer();
        if (options.FontPath != null) renderer.Interface.FontSetting = options.FontPath;
        renderer.DefaultView = CameraView.LookAt(PreviewScene.CameraPosition, PreviewScene.CameraTarget, 40f);
        host.Renderer = renderer;
        GameSetup.Install(host, options);
        bool reported = false;
        int shotState = 0; // 0 waiting, 1 asked for, 2 saved
        int shotStatus = 0;
        double firstFrameMs = -1;
        int framesPlayed = 0;
        FrameRateReport? fps = options.ReportFpsSeconds is float fpsSeconds ? new FrameRateReport(fpsSeconds, describe: () => DescribeMoment(host)) : null;
        host.Probe = fps;
        host.FrameDrawn += h =>
        {
            if (firstFrameMs < 0) firstFrameMs = SinceLaunchMs;
            if (options.ScreenshotPath is string shot)
            {
                if (shotState == 0 && GameTime.UnscaledTime >= options.ScreenshotAfter)
                {
                    renderer.CaptureNextFrame(shot);
                    shotState = 1;
                }
                else if (shotState == 1 && renderer.CaptureDone)
                {
                    shotState = 2;
                    if (renderer.CaptureError is string why)
                    {
                        Console.Error.WriteLine($"harvest-isles: the screenshot was not saved: {why}");
                        shotStatus = 1;
                    }
                    else
                    {
                        Console.WriteLine($"screenshot saved to {shot}");
                    }
                    h.QuitRequested = true;
                }
            }
            if (reported && fps?.FrameDrawn(renderer.LastDrawCalls, renderer.LastVertices, renderer.LastInterfaceDrawCalls) is string line)
            {
                Console.WriteLine(line);
                foreach (string slow in fps.SlowFrames()) Console.WriteLine(slow);
                h.QuitRequested = true;
            }
            // The first frames of play upload what the scene shows (the meshes let their CPU copies go then) and
            // leave their start-up garbage: memory is settled once more when they are over, in about 6 ms, still
            // inside the frame report's warm-up.
            if (reported && ++framesPlayed == SettleAfterFrames) MemorySettle.Now();
            if (reported || !GameSetup.IsGameReady(h)) return;
            reported = true;
            double? built = h.Scenes.LastLoad?.BuiltAfterMs;
            Log.Info(FormattableString.Invariant(
                $"first interactive frame after {SinceLaunchMs:0} ms (loading screen from {firstFrameMs:0} ms, '{GameSetup.MainScene}' built {built ?? -1:0} ms after its load began)"));
            if (options.QuitWhenReady) h.QuitRequested = true;
        };
        host.Run();
        return shotStatus;
    }
}
