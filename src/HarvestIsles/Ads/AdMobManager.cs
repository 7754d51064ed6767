using HarvestIsles.Platform;
using HarvestIsles.Platform.Ads;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Timing;

namespace HarvestIsles.Ads;

/// <summary>
/// Drives the ad SDK. Its handlers may run on any thread, so they do no game work themselves: each
/// hands its work to <see cref="AdsManager"/>'s queue, which runs it on the main thread in a later frame.
/// </summary>
public sealed class AdMobManager : Component
{
    /// <summary>Rewarded-load failures counted for the retry wait; it only grows.</summary>
    public const int MaxCheckNetworkCount = 60;

    /// <summary>Seconds of extra wait per failure before the next rewarded load.</summary>
    public const float RetryStepSeconds = 5f;

    public IInterstitialAd? interstitialAd;
    public IRewardedAd? rewardedAd;
    public int checkNetworkCount;

    public string rewardedAdUnitId = AdSettings.DefaultRewardedAdUnitId;
    public string interstitialAdUnitId = AdSettings.DefaultInterstitialAdUnitId;
    public string testRewardedAdUnitId = LocalAdNetwork.TestRewardedUnitId;
    public string testInterstitialAdUnitId = LocalAdNetwork.TestInterstitialUnitId;

    // Game seconds left on each rewarded-load retry waiting (a failure while one waits adds its own).
    private readonly List<float> _retryWaits = new(4);
    private IAdSdk? _sdk;

    /// <summary>The SDK in use; null when the game runs without an ad network.</summary>
    public IAdSdk? Sdk => _sdk;

    // The handlers, made once: every ad (a new one after each close) subscribes and unsubscribes them.
    private Action? _loaded, _open, _closed, _interstitialOpen, _interstitialClosed;
    private Action<AdError>? _failed;
    private Action<AdReward>? _earned;

    private void MakeHandlers()
    {
        _loaded = HandleLoaded;
        _failed = HandleFailedToLoad;
        _open = HandleOpen;
        _earned = HandleShowResult;
        _closed = HandleRewardedAdClosed;
        _interstitialOpen = HandleInterstitialAdOpen;
        _interstitialClosed = HandleInterstitialAdClosed;
    }

    protected override void OnCreate()
    {
        MakeHandlers();
        if (GameHost.Current?.Services.Find<AdSettings>() is AdSettings settings)
        {
            rewardedAdUnitId = settings.RewardedAdUnitId;
            interstitialAdUnitId = settings.InterstitialAdUnitId;
            testRewardedAdUnitId = settings.TestRewardedAdUnitId;
            testInterstitialAdUnitId = settings.TestInterstitialAdUnitId;
        }
    }

    public void Init()
    {
        _sdk = GameHost.Current?.Services.Find<IAdSdk>();
        if (_sdk == null)
        {
            Log.Info("Ads: no ad network; rewards are granted without an advertisement");
            return;
        }
        _sdk.Initialize(HandleInitCompleteAction);
        // The card is made now, with the scene, rather than in the frame the player asks for the first ad.
        _sdk.PrepareToShow();
        RequestAndLoadRewardedAd();
        RequestAndLoadInterstitialAd();
    }

    private static bool IsRelease => AdsManager.Instance?.adIsRelease ?? true;

    public void RequestAndLoadRewardedAd()
    {
        if (_sdk == null) return;
        ReleaseRewardedAd();
        IRewardedAd ad = _sdk.CreateRewardedAd(IsRelease ? rewardedAdUnitId : testRewardedAdUnitId);
        if (_loaded == null) MakeHandlers();
        ad.Loaded += _loaded;
        ad.FailedToLoad += _failed;
        ad.Opening += _open;
        ad.EarnedReward += _earned;
        ad.Closed += _closed;
        rewardedAd = ad;
        ad.Load(AdRequest.Empty);
    }

    public void RequestAndLoadInterstitialAd()
    {
        if (_sdk == null) return;
        ReleaseInterstitialAd();
        IInterstitialAd ad = _sdk.CreateInterstitialAd(IsRelease ? interstitialAdUnitId : testInterstitialAdUnitId);
        if (_loaded == null) MakeHandlers();
        ad.Opening += _interstitialOpen;
        ad.Closed += _interstitialClosed;
        interstitialAd = ad;
        ad.Load(AdRequest.Empty);
    }

    public void ShowRewardedAd()
    {
        if (rewardedAd == null) return;
        if (rewardedAd.IsLoaded())
        {
            rewardedAd.Show();
            return;
        }
        // The game believed an ad was ready (it may have expired): fetch a new one rather than leave
        // the buttons without an ad for the rest of the run.
        Log.Warn("Ads: the rewarded ad was no longer loaded; loading a new one");
        RequestAndLoadRewardedAd();
    }

    public void ShowInterstitialAd()
    {
        if (interstitialAd != null && interstitialAd.IsLoaded()) interstitialAd.Show();
    }

    /// <summary>
    /// The retry after a failed rewarded load: waits 5 s more per failure so far, in game time, then loads. The
    /// wait is counted down in the per-frame step (a routine per failure would be made anew each time).
    /// </summary>
    public void RewardIsLoad()
    {
        checkNetworkCount = Math.Min(checkNetworkCount + 1, MaxCheckNetworkCount);
        _retryWaits.Add(checkNetworkCount * RetryStepSeconds);
    }

    // After the frame's queue has run, as a routine would: a retry's load answers in a later frame's work.
    protected override void OnLateUpdate()
    {
        if (_retryWaits.Count == 0) return;
        // Each frame's game time counts from the frame the wait began, so the wait stands still at time scale 0.
        float dt = GameTime.DeltaTime;
        for (int i = 0; i < _retryWaits.Count; i++)
        {
            if (_retryWaits[i] > 0f)
            {
                _retryWaits[i] -= dt;
                continue;
            }
            _retryWaits.RemoveAt(i--);
            RequestAndLoadRewardedAd();
        }
    }

    // ---- SDK handlers: any thread ----

    private void HandleInitCompleteAction(AdInitStatus status) => _sdk?.RunOnMainThread(static () => { });

    private void HandleInterstitialAdOpen() => HandOver(static m => AdsManager.Instance?.HandleInterstitialAdOpen());

    private void HandleInterstitialAdClosed() => HandOver(static m =>
    {
        AdsManager.Instance?.HandleInterstitialAdClosed();
        m.RequestAndLoadInterstitialAd();
    });

    private void HandleLoaded() => HandOver(static m => AdsManager.Instance?.HandleLoaded());

    private void HandleFailedToLoad(AdError error) => HandOver(static m =>
    {
        m.RewardIsLoad();
        AdsManager.Instance?.HandleFailedToLoad();
    });

    private void HandleOpen() => HandOver(static m => AdsManager.Instance?.HandleOpen());

    // The one handler that works on the SDK's thread: the flag is atomic.
    private void HandleShowResult(AdReward reward)
    {
        if (AdsManager.Instance is AdsManager ads) ads.isFinish = true;
    }

    private void HandleRewardedAdClosed() => HandOver(static m =>
    {
        AdsManager.Instance?.HandleRewardedAdClosed();
        m.RequestAndLoadRewardedAd();
    });

    /// <summary>
    /// A short-lived background thread queues the work for the main thread. The SDK's thread waits for it,
    /// so work is queued in the order the SDK raised its events (an open can never land after its close).
    /// </summary>
    private void HandOver(Action<AdMobManager> work)
    {
        var thread = new Thread(() =>
        {
            AdsManager? ads = AdsManager.Instance;
            if (ads == null)
            {
                Log.Warn("Ads: an ad event arrived with no AdsManager to handle it");
                return;
            }
            ads.QueueOnMainThread(RunWork, (this, work));
        })
        { IsBackground = true, Name = "ad event" };
        thread.Start();
        thread.Join();
    }

    private static readonly Action<object?> RunWork = static p =>
    {
        var (manager, work) = ((AdMobManager, Action<AdMobManager>))p!;
        // The scene may have gone while the work waited.
        if (!manager.IsDestroyed) work(manager);
    };

    protected override void OnDestroy()
    {
        ReleaseRewardedAd();
        ReleaseInterstitialAd();
    }

    private void ReleaseRewardedAd()
    {
        if (rewardedAd == null) return;
        rewardedAd.Loaded -= _loaded;
        rewardedAd.FailedToLoad -= _failed;
        rewardedAd.Opening -= _open;
        rewardedAd.EarnedReward -= _earned;
        rewardedAd.Closed -= _closed;
        rewardedAd.Destroy();
        rewardedAd = null;
    }

    private void ReleaseInterstitialAd()
    {
        if (interstitialAd == null) return;
        interstitialAd.Opening -= _interstitialOpen;
        interstitialAd.Closed -= _interstitialClosed;
        interstitialAd.Destroy();
        interstitialAd = null;
    }
}
