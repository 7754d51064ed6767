namespace HarvestIsles.Ads;

/// <summary>Work for the main thread once game time reaches <see cref="time"/>.</summary>
public struct DelayedQueueItem
{
    public Action<object?> action;
    public object? param;

    /// <summary>Game time in seconds at which the entry is due.</summary>
    public double time;
}
