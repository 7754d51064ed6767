namespace HarvestIsles;

/// <summary>What the command line asked for.</summary>
public sealed class GameOptions
{
    public bool Headless { get; set; }

    /// <summary>Simulated seconds a headless run lasts.</summary>
    public float Seconds { get; set; } = 10f;

    public int? Seed { get; set; }

    public int WindowWidth { get; set; } = 540;

    public int WindowHeight { get; set; } = 960;

    /// <summary>The game plays by itself (benchmarks, demos).</summary>
    public bool AutoPlay { get; set; }

    /// <summary>Exit once the first interactive frame of the game scene was drawn (start-up measurement).</summary>
    public bool QuitWhenReady { get; set; }

    /// <summary>Frame cap of the window.</summary>
    public int Fps { get; set; } = 60;

    /// <summary>When set, the window measures its frame rate for this many seconds of play, prints it and exits.</summary>
    public float? ReportFpsSeconds { get; set; }

    /// <summary>When set, the window saves a picture of itself here after <see cref="ScreenshotAfter"/> seconds and exits.</summary>
    public string? ScreenshotPath { get; set; }

    public float ScreenshotAfter { get; set; } = 1f;

    /// <summary>Folder of the save and the debug log; null means the user's data folder.</summary>
    public string? DataDir { get; set; }

    /// <summary>Designer settings file; null means data/settings.json beside the game.</summary>
    public string? SettingsPath { get; set; }

    /// <summary>The settings as read at start; null (tests, tools) means the built-in defaults and no ad network.</summary>
    public GameSettings? Settings { get; set; }

    /// <summary>Ad settings given on the command line, applied over the settings file.</summary>
    public Ads.AdOverrides Ads { get; set; } = new();

    /// <summary>Developer start: play this main level (from 1) instead of the stored one; 0 keeps the stored level.</summary>
    public int StartLevel { get; set; }

    /// <summary>Developer start: begin on the combat island instead of at home.</summary>
    public bool StartInCombat { get; set; }
    /// <summary>A content preview layout to show instead of the game (developers checking models); null plays the game.</summary>
    public string? Preview { get; set; }

    /// <summary>Folder of the designer data; null means the data folder shipped beside the game.</summary>
    public string? GameDataDir { get; set; }

    /// <summary>With a headless autoplay: the economy report's CSV file (the other files go beside it); null writes none.</summary>
    public string? EconomyReportPath { get; set; }

    /// <summary>The interface's Chinese font, instead of the system's (--font).</summary>
    public string? FontPath { get; set; }

    /// <summary>Write every sound and the music as WAV files to this folder, print their levels and exit (--render-sounds).</summary>
    public string? RenderSoundsDir { get; set; }
}
