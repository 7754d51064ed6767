using HarvestIsles.Core;
using HarvestIsles.Platform.Hosting;

namespace HarvestIsles.Tests.Core;

/// <summary>A headless host and a new game: every static piece of game state reset, an empty store in memory.</summary>
public abstract class CoreTestBase : IDisposable
{
    protected CoreTestBase()
    {
        GameState.ResetForTests();
        Host = new HeadlessHost();
    }

    protected HeadlessHost Host { get; }

    public virtual void Dispose()
    {
        Host.Dispose();
        GameState.ResetForTests();
    }
}
