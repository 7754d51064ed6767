using HarvestIsles.Core;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Timing;
using HarvestIsles.UI;

namespace HarvestIsles.Ads;

/// <summary>
/// The game's side of advertising: every Part asks here for a rewarded or an interstitial ad and
/// learns about ads only through <see cref="OnRefreshAdBtn"/> and <see cref="OnRewardAdFinish"/>.
/// The ad SDK answers on its own threads; that work reaches the main thread through the two queues
/// drained here once per frame.
/// </summary>
public sealed class AdsManager : Singleton<AdsManager>
{
    public const string LoadingSceneName = "Loading";
    public const string MainSceneName = "Main";

    public AdMobManager? adMob;

    /// <summary>Purpose of the rewarded ad in progress; the one paid out is its value when the close work runs.</summary>
    public ShowAdType rewardAdType = ShowAdType.SignIn;

    public bool rewardIsLoaded;

    /// <summary>Live ad unit identifiers (true) or the network's test ones (false).</summary>
    public bool adIsRelease = true;

    /// <summary>No-ad mode: a rewarded request with no ad loaded pays at once, and ad buttons stay usable.</summary>
    public bool isNotAd = true;

    public readonly List<NoDelayedQueueItem> listNoDelayActions = new();
    public readonly List<DelayedQueueItem> listDelayedActions = new();
    public readonly List<NoDelayedQueueItem> currentActions = new();
    public readonly List<DelayedQueueItem> currentDelayed = new();

    // Written by the SDK's thread at the reward point, read and cleared on the main thread.
    private int _isFinish;

    public bool RewardIsLoaded => rewardIsLoaded;

    /// <summary>The running rewarded ad reached its reward point; the reward is paid when it closes.</summary>
    public bool isFinish
    {
        get => Volatile.Read(ref _isFinish) != 0;
        set => Volatile.Write(ref _isFinish, value ? 1 : 0);
    }

    /// <summary>Raised with <see cref="rewardIsLoaded"/> when the availability of a rewarded ad changes (main scene only).</summary>
    public event Action<bool>? OnRefreshAdBtn;

    /// <summary>Raised with <see cref="rewardAdType"/> when a rewarded ad pays out.</summary>
    public event Action<ShowAdType>? OnRewardAdFinish;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (Instance != this) return;
        adMob ??= GetComponent<AdMobManager>();
        if (GameHost.Current?.Services.Find<AdSettings>() is AdSettings settings)
        {
            adIsRelease = settings.AdIsRelease;
            // With the network off only the no-ad mode can serve, so the buttons must stay usable.
            isNotAd = settings.IsNotAd || settings.NetworkOff;
        }
    }

    protected override void OnStart()
    {
        if (adMob == null)
        {
            Log.Warn("AdsManager has no AdMobManager; only the no-ad mode can serve");
            return;
        }
        adMob.Init();
    }

    public void ShowRewardedAd(ShowAdType type)
    {
        rewardAdType = type;
        if (rewardIsLoaded)
        {
            // A reward point left over from an earlier ad must not pay for this one.
            isFinish = false;
            adMob?.ShowRewardedAd();
            rewardIsLoaded = false;
            ShowAdBtn();
        }
        else if (isNotAd)
        {
            isFinish = true;
            HandleRewardedAdClosed();
        }
    }

    public void ShowInterstitialAd() => adMob?.ShowInterstitialAd();

    public bool CheckInterstitialAd() => adMob != null && adMob.interstitialAd != null;

    public bool InterstitialAdIsLoad() => adMob?.interstitialAd?.IsLoaded() ?? false;

    /// <summary>Tells the ad buttons whether a rewarded ad is ready; only the main scene has any.</summary>
    public void ShowAdBtn()
    {
        string? scene = GameHost.Current?.Scenes.ActiveScene.Name;
        if (scene == LoadingSceneName) return;
        if (scene == MainSceneName) OnRefreshAdBtn?.Invoke(rewardIsLoaded);
    }

    /// <summary>Runs <paramref name="action"/> on the main thread in the next frame. Any thread.</summary>
    public void QueueOnMainThread(Action<object?> action, object? param) => QueueOnMainThread(action, param, 0f);

    /// <summary>
    /// With <paramref name="time"/> 0, any thread: the next frame. Otherwise <paramref name="time"/> game
    /// seconds from now; that form reads the game clock and belongs to the main thread.
    /// </summary>
    public void QueueOnMainThread(Action<object?> action, object? param, float time)
    {
        ArgumentNullException.ThrowIfNull(action);
        AdsManager owner = Instance ?? this;
        if (time != 0f)
        {
            List<DelayedQueueItem> delayed = owner.listDelayedActions;
            lock (delayed) delayed.Add(new DelayedQueueItem { action = action, param = param, time = GameTime.Time + time });
        }
        else
        {
            List<NoDelayedQueueItem> immediate = owner.listNoDelayActions;
            lock (immediate) immediate.Add(new NoDelayedQueueItem { action = action, param = param });
        }
    }

    protected override void OnUpdate()
    {
        // Counts are read without the lock: a stale zero only delays an entry to the next frame.
        if (listNoDelayActions.Count > 0)
        {
            lock (listNoDelayActions)
            {
                currentActions.Clear();
                currentActions.AddRange(listNoDelayActions);
                listNoDelayActions.Clear();
            }
            for (int i = 0; i < currentActions.Count; i++)
            {
                if (!Invoke(currentActions[i].action, currentActions[i].param)) return;
            }
        }
        if (listDelayedActions.Count > 0)
        {
            double now = GameTime.Time;
            lock (listDelayedActions)
            {
                currentDelayed.Clear();
                int kept = 0;
                for (int i = 0; i < listDelayedActions.Count; i++)
                {
                    DelayedQueueItem item = listDelayedActions[i];
                    if (item.time <= now) currentDelayed.Add(item);
                    else listDelayedActions[kept++] = item;
                }
                listDelayedActions.RemoveRange(kept, listDelayedActions.Count - kept);
            }
            for (int i = 0; i < currentDelayed.Count; i++)
            {
                if (!Invoke(currentDelayed[i].action, currentDelayed[i].param)) return;
            }
        }
    }

    /// <summary>A failing entry ends this frame's draining; the rest of its batch has already left the queue.</summary>
    private static bool Invoke(Action<object?> action, object? param)
    {
        try
        {
            action(param);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"AdsManager: queued work failed: {e.GetType().Name}: {e.Message}");
            return false;
        }
    }

    public void HandleLoaded()
    {
        rewardIsLoaded = true;
        ShowAdBtn();
    }

    public void HandleFailedToLoad()
    {
        rewardIsLoaded = false;
        ShowAdBtn();
    }

    public void HandleOpen()
    {
        GameTime.TimeScale = 0f;
        StopBackgroundMusic();
        rewardIsLoaded = false;
        ShowAdBtn();
    }

    public void HandleShowResult() => isFinish = true;

    public void HandleRewardedAdClosed()
    {
        GameTime.TimeScale = 1f;
        RestartBackgroundMusic();
        // Taken and cleared in one step, so a reward point arriving meanwhile is not paid twice.
        if (Interlocked.Exchange(ref _isFinish, 0) != 0) OnRewardAdFinish?.Invoke(rewardAdType);
    }

    public void HandleInterstitialAdOpen()
    {
        GameTime.TimeScale = 0f;
        StopBackgroundMusic();
    }

    public void HandleInterstitialAdClosed()
    {
        GameTime.TimeScale = 1f;
        RestartBackgroundMusic();
    }

    private static void StopBackgroundMusic() => AudioManager.Instance?.StopBackground();

    // From the beginning, and only if the music switch is on.
    private static void RestartBackgroundMusic() => AudioManager.Instance?.GetBackground();
}
