/*
 * Turns the command-line arguments into a GameOptions, or into an exit status when no game is to
 * start. Parse declares the options with their validators, lets System.CommandLine parse, then
 * leaves by the first exit that applies: parse errors, help or version, an economy report that
 * cannot be written, and last the filled options. Null is not always a failure, since help and
 * version return it too, so the caller must go by the exit code. Both the window validator and the
 * later reading of the size use TryParseSize, so the two agree on what a valid size is.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using HarvestIsles.Platform.Hosting;

namespace HarvestIsles;

/// <summary>The game's options. A bad option or value is reported with what is accepted (exit status 2).</summary>
public static class CommandLine
{
    /// <summary>
    /// Given for parse errors and for a refused economy report alike; help and version take their
    /// status from the library instead.
    /// </summary>
    public const int BadUsage = 2;

    /// <summary>Longest headless run: its frames still count in an int, and a typo such as 1e30 is caught.</summary>
    public const float MaxHeadlessSeconds = 1_000_000f;

    /// <summary>Parses <paramref name="args"/>; on failure writes the reason to <paramref name="error"/> and returns null.</summary>
    public static GameOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        var headless = new Option<bool>("--headless") { Description = "Run the game loop without a window (for smoke tests and benchmarks)." };
        // The default of 10 seconds serves plain headless runs only: --report-economy insists that
        // this option was typed.
        var seconds = NumberOptions.Real("--seconds", "With --headless: simulated seconds to run before exiting (up to 1000000, about 11 days).", 0.001f, MaxHeadlessSeconds, 10f);
        // Nullable, so that a run without a seed stays distinct from one started with seed 0.
        var seed = new Option<int?>("--seed") { Description = "Seed for the game's randomness, so a run can be repeated." };
        var window = new Option<string>("--window") { Description = "Window size as WIDTHxHEIGHT in pixels (default 540x960, portrait).", DefaultValueFactory = _ => "540x960" };
        window.Validators.Add(r =>
        {
            // The limit of 8000 is written out both in this message and in TryParseSize, so the
            // two must change together.
            if (!TryParseSize(r.GetValueOrDefault<string>() ?? "", out _, out _)) r.AddError($"--window must look like 540x960 (WIDTHxHEIGHT, at least {Screen.MinWidth}x{Screen.MinHeight} and at most 8000 each way)");
        });
        var autoPlay = new Option<bool>("--autoplay") { Description = "The game plays by itself: walks, stands and harvests (benchmarks and demos)." };
        var quitWhenReady = new Option<bool>("--quit-when-ready") { Description = "Exit after the first interactive frame, printing how long start-up took." };
        var fps = new Option<int>("--fps") { Description = "Frame cap of the window (default 60).", DefaultValueFactory = _ => 60 };
        // Without the option there is no token and the default of 60 stands. Text that is not an
        // int, such as "abc", fails TryParse here and is left to the library's own conversion
        // error, so only a real number out of range, such as 5, gets this message.
        fps.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) && f is < 10 or > 1000)
            {
                r.AddError("--fps must be between 10 and 1000");
            }
        });
        var reportFps = NumberOptions.OptionalReal("--report-fps", "Measure the window's frame rate over this many seconds of play (0.5 to 3600), print it and exit.", 0.5f, 3600f);
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG picture of the window to this path after --after seconds, then exit." };
        var after = NumberOptions.Real("--after", "With --screenshot: seconds of drawing before the picture is taken (0 to 3600, default 1).", 0f, 3600f, 1f);
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the save and the log, instead of the user's data folder." };
        dataDir.Validators.Add(r =>
        {
            // An empty name would quietly mean the real save folder: a typo must not play on the player's progress.
            if (r.Tokens.Count == 1 && string.IsNullOrWhiteSpace(r.Tokens[0].Value)) r.AddError("--data-dir needs a folder name, not an empty text");
        });
        var settings = new Option<string?>("--settings") { Description = "Designer settings file to read instead of data/settings.json." };
        var gameData = new Option<string?>("--game-data") { Description = "Folder of the designer data (scenes, levels, tables) instead of the one shipped with the game." };
        var startLevel = new Option<int>("--start-level") { Description = "Developer start: play this main level (from 1) instead of the stored one; the save is left as it is until the level is cleared." };
        // Zero is refused when typed, because the option has no default value and an absent one
        // reads as 0; that keeps 0 in StartLevel meaning that no level was asked for.
        startLevel.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int l) && l is < 1 or > 9999)
            {
                r.AddError("--start-level must be a level from 1 to 9999");
            }
        });
        var font = new Option<string?>("--font") { Description = "Font file (.ttf, .otf or .ttc) for the interface's Chinese text, instead of the one found on the system." };
        font.Validators.Add(r =>
        {
            // Looked up during parsing, so a mistyped path ends with a usage error before the game
            // starts. A relative path is taken from the current directory.
            if (r.Tokens.Count == 1 && !File.Exists(r.Tokens[0].Value)) r.AddError($"--font: there is no file {r.Tokens[0].Value}");
        });
        var renderSounds = new Option<string?>("--render-sounds") { Description = "Write every sound and the music as WAV files to this folder (made if missing), print their levels and exit." };
        renderSounds.Validators.Add(r =>
        {
            // Guards the index below: Tokens[0] exists only when a value was given.
            if (r.Tokens.Count != 1) return;
            string folder = r.Tokens[0].Value;
            if (string.IsNullOrWhiteSpace(folder)) r.AddError("--render-sounds needs a folder name, not an empty text");
            else if (File.Exists(folder)) r.AddError($"--render-sounds: {folder} is a file, not a folder");
        });
        var combat = new Option<bool>("--combat") { Description = "Developer start: begin on the combat island instead of at home." };
        var preview = new Option<string?>("--preview")
        {
            Description = "Show a look at the models instead of the game, for developers: " + string.Join(", ", Content.PreviewScene.Names) + ".",
        };
        // The accepted values and the help text both come from PreviewScene.Names, so a name added
        // there shows up in both.
        preview.AcceptOnlyFromAmong([.. Content.PreviewScene.Names]);
        var reportEconomy = new Option<string?>("--report-economy")
        {
            Description = "With --headless --autoplay --seconds N: write the run's economy (islands, money by source and sink, upgrades, deaths, idle stretches) to this CSV file, further CSV files beside it and a plot of the wallet as a PNG.",
        };
        var ads = new Ads.AdCommandLine();

        // An option is recognised only once it is on this list; one that is declared above but
        // left out here would be reported as unknown when typed.
        var root = new RootCommand("HarvestIsles: a casual island game of harvesting, building and sailing.")
        {
            headless, seconds, seed, window, dataDir, gameData, autoPlay, quitWhenReady, fps, reportFps, screenshot, after, settings,
            startLevel, combat, preview, font, renderSounds, reportEconomy,
        };
        // The advertising options are declared in their own class and must join the root before
        // Parse runs, because ads.Read later takes their values from the same result.
        foreach (Option option in ads.All) root.Options.Add(option);

        ParseResult result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (ParseError e in result.Errors) error.WriteLine($"harvest-isles: {e.Message}");
            error.WriteLine("Run with --help to see every option and the values it accepts.");
            exitCode = BadUsage;
            return null;
        }
        // Reached only when parsing gave no errors. Invoke prints the help or version text to the
        // given writers, and the null return keeps the game from starting.
        if (result.Action is System.CommandLine.Help.HelpAction || args.Contains("--version"))
        {
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }

        string? economyReport = result.GetValue(reportEconomy);
        // Implicit is true when the library filled in the default, so --seconds 10 typed out is
        // accepted while the same 10 by default is not. This check runs after parsing because it
        // depends on several options together and touches the disk.
        if (economyReport != null && EconomyReportProblem(economyReport, result.GetValue(headless) && result.GetValue(autoPlay) && result.GetResult(seconds) is { Implicit: false }) is string problem)
        {
            error.WriteLine($"harvest-isles: --report-economy: {problem}");
            error.WriteLine("Run with --help to see every option and the values it accepts.");
            exitCode = BadUsage;
            return null;
        }

        // The result can be ignored because the validator has already refused any size that does
        // not parse.
        TryParseSize(result.GetValue(window) ?? "540x960", out int w, out int h);
        // Only the economy report's path is made absolute here, so a later change of the working
        // directory cannot move it; the other paths are handed on as typed.
        var options = new GameOptions
        {
            Headless = result.GetValue(headless),
            Seconds = result.GetValue(seconds),
            Seed = result.GetValue(seed),
            WindowWidth = w,
            WindowHeight = h,
            DataDir = result.GetValue(dataDir),
            GameDataDir = result.GetValue(gameData),
            AutoPlay = result.GetValue(autoPlay),
            QuitWhenReady = result.GetValue(quitWhenReady),
            Fps = result.GetValue(fps),
            ReportFpsSeconds = result.GetValue(reportFps),
            ScreenshotPath = result.GetValue(screenshot),
            ScreenshotAfter = result.GetValue(after),
            SettingsPath = result.GetValue(settings),
            StartLevel = result.GetValue(startLevel),
            StartInCombat = result.GetValue(combat),
            FontPath = result.GetValue(font),
            Ads = ads.Read(result),
            Preview = result.GetValue(preview),
            RenderSoundsDir = result.GetValue(renderSounds),
            EconomyReportPath = economyReport == null ? null : Path.GetFullPath(economyReport),
        };
        exitCode = 0;
        return options;
    }

    /// <summary>Why the report cannot be written as asked, or null: it needs a headless autoplay of a given length and a folder it can write in.</summary>
    private static string? EconomyReportProblem(string file, bool headlessAutoplayOfGivenLength)
    {
        if (!headlessAutoplayOfGivenLength) return "it reports a headless autoplay run: give it with --headless --autoplay --seconds N";
        if (string.IsNullOrWhiteSpace(file)) return "it needs a file name, not an empty text";
        string full;
        try
        {
            full = Path.GetFullPath(file);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{file}' is not a file name ({e.Message})";
        }
        if (Directory.Exists(full)) return $"'{file}' is a folder; give the name of the CSV file to write";
        // GetDirectoryName gives null for a root such as "/", hence the fallback to the path
        // itself.
        string folder = Path.GetDirectoryName(full) ?? full;
        if (!Directory.Exists(folder)) return $"there is no folder '{folder}' to write '{Path.GetFileName(full)}' in";
        // Found out now, not after a long run: a trial file that removes itself when closed.
        try
        {
            // The process id and a fresh GUID keep the trial name from meeting an existing file,
            // and CreateNew would fail rather than overwrite one. The stream closes at the end of
            // the try block, which also deletes the file.
            using var probe = new FileStream(Path.Combine(folder, $".harvest-isles-{Environment.ProcessId}-{Guid.NewGuid():N}"), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the folder '{folder}' cannot be written ({e.Message})";
        }
        return null;
    }

    public static bool TryParseSize(string text, out int width, out int height)
    {
        // Both are set first because a failed check can return before either is parsed. After a
        // false result they may still hold part of the input: "540xabc" leaves 540 and 0, so use
        // them only on true.
        width = height = 0;
        string[] parts = text.Split('x', 'X');
        // NumberStyles.None accepts digits alone, so "+540x960" and "540 x 960" fail, and
        // "540x960x2" fails for having three parts. The limits are inclusive.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width >= Screen.MinWidth && width <= 8000 && height >= Screen.MinHeight && height <= 8000;
    }
}
