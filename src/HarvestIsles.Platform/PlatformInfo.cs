namespace HarvestIsles.Platform;

/// <summary>Marks the engine assembly; the engine layer knows nothing of the game.</summary>
public static class PlatformInfo
{
    public const string Name = "HarvestIsles.Platform";
}
