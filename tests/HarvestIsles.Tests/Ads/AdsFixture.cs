using HarvestIsles.Ads;
using HarvestIsles.Core;
using HarvestIsles.Platform.Ads;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Timing;

namespace HarvestIsles.Tests.Ads;

/// <summary>A headless host with the ad service in a scene, the SDK of the test's choice, and a record of the ad events.</summary>
public abstract class AdsFixture : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly List<bool> Refreshes = new();
    protected readonly List<ShowAdType> Payouts = new();
    protected readonly int MainThread = Environment.CurrentManagedThreadId;

    protected AdsFixture()
    {
        GameState.ResetForTests();
        Host = new HeadlessHost();
    }

    protected AdsManager Ads => AdsManager.Instance ?? throw new InvalidOperationException("no AdsManager");

    /// <summary>Loads a scene of that name holding the ad service and starts it.</summary>
    protected AdsManager StartAds(IAdSdk? sdk, string sceneName = AdsManager.MainSceneName, AdSettings? settings = null)
    {
        if (sdk != null) Host.Services.Set(sdk);
        if (settings != null) Host.Services.Set(settings);
        Host.Scenes.Register(sceneName, _ => AdsPrefab.Build());
        Host.Scenes.LoadScene(sceneName);
        Host.Step();
        AdsManager ads = Ads;
        ads.OnRefreshAdBtn += Refreshes.Add;
        ads.OnRewardAdFinish += Payouts.Add;
        return ads;
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        GameTime.TimeScale = 1f;
        GameState.ResetForTests();
    }
}
