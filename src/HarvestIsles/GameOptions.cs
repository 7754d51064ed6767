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

    /// <summary>Folder of the save and the debug log; null means the user's data folder.</summary>
    public string? DataDir { get; set; }
}
