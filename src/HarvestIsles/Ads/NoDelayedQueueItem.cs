namespace HarvestIsles.Ads;

/// <summary>Work for the main thread's next frame.</summary>
public struct NoDelayedQueueItem
{
    public Action<object?> action;
    public object? param;
}
