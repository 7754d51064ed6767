using HarvestIsles.Platform.Ads;
using HarvestIsles.Platform.Timing;

namespace HarvestIsles.Tests.Ads;

/// <summary>
/// An ad SDK the test drives by hand. Each event is raised on a fresh worker thread, as a phone SDK
/// would, and the call returns once the handlers are done, so the queued work is in the queue by then.
/// </summary>
public sealed class FakeAdSdk : IAdSdk
{
    public readonly List<FakeAd> Rewarded = new();
    public readonly List<FakeAd> Interstitials = new();
    public readonly List<int> HandlerThreads = new();
    public int InitCalls;
    public int MainThreadActions;

    /// <summary>When set, every rewarded load fails at once (on a worker thread).</summary>
    public bool FailEveryRewardedLoad;

    public FakeAd LastRewarded => Rewarded[^1];

    public FakeAd LastInterstitial => Interstitials[^1];

    public void Initialize(Action<AdInitStatus> onComplete)
    {
        InitCalls++;
        OnWorker(() => onComplete(new AdInitStatus(true, "fake")));
    }

    public void RunOnMainThread(Action action) => MainThreadActions++;

    public IRewardedAd CreateRewardedAd(string adUnitId)
    {
        var ad = new FakeAd(this, adUnitId, rewarded: true);
        Rewarded.Add(ad);
        return ad;
    }

    public IInterstitialAd CreateInterstitialAd(string adUnitId)
    {
        var ad = new FakeAd(this, adUnitId, rewarded: false);
        Interstitials.Add(ad);
        return ad;
    }

    internal void OnWorker(Action raise)
    {
        var t = new Thread(() =>
        {
            lock (HandlerThreads) HandlerThreads.Add(Environment.CurrentManagedThreadId);
            raise();
        });
        t.Start();
        t.Join();
    }
}

public sealed class FakeAd(FakeAdSdk sdk, string adUnitId, bool rewarded) : IRewardedAd, IInterstitialAd
{
    public string AdUnitId { get; } = adUnitId;

    public bool Rewarded { get; } = rewarded;

    public bool Loaded_ { get; private set; }

    /// <summary>Game time of each load request.</summary>
    public readonly List<double> LoadTimes = new();

    public int ShowCalls;

    public bool Destroyed;

    public event Action? Loaded;

    public event Action<AdError>? FailedToLoad;

    public event Action? Opening;

    public event Action? Closed;

    public event Action<AdReward>? EarnedReward;

    public void Load(AdRequest request)
    {
        LoadTimes.Add(GameTime.Time);
        if (Rewarded && sdk.FailEveryRewardedLoad) RaiseFailed();
    }

    public bool IsLoaded() => Loaded_;

    public void Show() => ShowCalls++;

    public void Destroy() => Destroyed = true;

    public void RaiseLoaded()
    {
        Loaded_ = true;
        sdk.OnWorker(() => Loaded?.Invoke());
    }

    public void RaiseFailed() => sdk.OnWorker(() => FailedToLoad?.Invoke(new AdError(AdError.NoFill, "no fill")));

    public void RaiseOpening()
    {
        Loaded_ = false;
        sdk.OnWorker(() => Opening?.Invoke());
    }

    public void RaiseEarned() => sdk.OnWorker(() => EarnedReward?.Invoke(new AdReward("coins", 1)));

    public void RaiseClosed() => sdk.OnWorker(() => Closed?.Invoke());
}
