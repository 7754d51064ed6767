using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Tweening;

namespace HarvestIsles.Platform.Tests.Tweening;

/// <summary>A headless host at 60 frames a second; tweens run through its real frame loop.</summary>
public abstract class TweenFixture : IDisposable
{
    protected const float Frame = 1f / 60f;
    protected readonly HeadlessHost host = new(Frame);

    protected TweenRunner Runner => host.Services.Get<TweenRunner>();

    protected void Run(float seconds) => host.RunFor(seconds);

    public virtual void Dispose() => host.Dispose();
}
