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
}
