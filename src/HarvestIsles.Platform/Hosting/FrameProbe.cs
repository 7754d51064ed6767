namespace HarvestIsles.Platform.Hosting;

/// <summary>The stages of one frame, in their order, as a <see cref="IFrameProbe"/> sees them.</summary>
public enum FrameStage
{
    Input,
    Physics,
    Update,
    RoutinesAndAnimation,
    LateUpdate,
    EndOfFrame,
    SceneLoading,
    Draw,
}

/// <summary>
/// Watches a frame stage by stage, for benchmarks that need to say where a frame's time and allocations
/// go. Set on <see cref="GameHost.Probe"/>; the game never sets one.
/// </summary>
public interface IFrameProbe
{
    void FrameStarting();

    void StageDone(FrameStage stage);

    /// <summary>
    /// One step inside a stage ran: a component's frame, physics or after-frame step, an engine handler, a
    /// routine or a delayed call (<paramref name="kind"/>), for <paramref name="owner"/> (the component or
    /// the handler's object), taking <paramref name="ticks"/> stopwatch ticks and allocating <paramref name="bytes"/>.
    /// </summary>
    void StepMeasured(string kind, object owner, long ticks, long bytes);
}

/// <summary>Measures one step for a probe; does nothing (and costs a null test) when there is none.</summary>
internal readonly struct ProbeStep
{
    private readonly IFrameProbe? _probe;
    private readonly long _ticks;
    private readonly long _bytes;

    private ProbeStep(IFrameProbe probe)
    {
        _probe = probe;
        _bytes = GC.GetAllocatedBytesForCurrentThread();
        _ticks = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    public static ProbeStep Begin(IFrameProbe? probe) => probe == null ? default : new ProbeStep(probe);

    public void End(string kind, object owner)
    {
        if (_probe == null) return;
        long ticks = System.Diagnostics.Stopwatch.GetTimestamp() - _ticks;
        _probe.StepMeasured(kind, owner, ticks, GC.GetAllocatedBytesForCurrentThread() - _bytes);
    }
}
