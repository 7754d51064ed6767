namespace HarvestIsles.Platform.Ads;

/// <summary>One full-screen ad of the local network: load once, show once.</summary>
internal abstract class LocalAd : IFullScreenAd
{
    private enum State
    {
        New,
        Loading,
        Loaded,
        Failed,
        Showing,
        Used,
        Destroyed,
    }

    private readonly object _gate = new();
    private State _state = State.New;
    private int _loadGeneration;

    protected LocalAd(LocalAdNetwork network, string adUnitId)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(adUnitId);
        Network = network;
        AdUnitId = adUnitId;
    }

    protected LocalAdNetwork Network { get; }

    public string AdUnitId { get; }

    protected abstract bool IsRewarded { get; }

    public event Action? Loaded;

    public event Action<AdError>? FailedToLoad;

    public event Action? Opening;

    public event Action? Closed;

    protected bool IsDestroyed
    {
        get
        {
            lock (_gate) return _state == State.Destroyed;
        }
    }

    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        int generation;
        lock (_gate)
        {
            switch (_state)
            {
                case State.Loading or State.Loaded:
                    return;
                case State.Showing or State.Used:
                    Network.Raise(() => RaiseFailed(new AdError(AdError.InvalidRequest, "this ad was already shown; load a new one")));
                    return;
                case State.Destroyed:
                    return;
            }
            _state = State.Loading;
            generation = ++_loadGeneration;
        }
        Network.Raise(() => Answer(generation), Network.Options.LoadDelaySeconds);
    }

    /// <summary>The load's answer, on the network's worker thread.</summary>
    private void Answer(int generation)
    {
        // Test units always fill, as the big networks' test units do.
        bool filled = LocalAdNetwork.IsTestUnit(AdUnitId) || Network.DrawFill();
        lock (_gate)
        {
            if (_state != State.Loading || generation != _loadGeneration) return;
            _state = filled ? State.Loaded : State.Failed;
        }
        if (filled) Loaded?.Invoke();
        else RaiseFailed(new AdError(AdError.NoFill, "no ad to show right now"));
    }

    private void RaiseFailed(AdError error)
    {
        if (!IsDestroyed) FailedToLoad?.Invoke(error);
    }

    public bool IsLoaded()
    {
        lock (_gate) return _state == State.Loaded;
    }

    public void Show()
    {
        if (!Network.IsMainThread)
        {
            Network.RunOnMainThread(Show);
            return;
        }
        lock (_gate)
        {
            if (_state != State.Loaded)
            {
                Log.Warn($"ad {AdUnitId} is not loaded; nothing to show");
                return;
            }
            _state = State.Showing;
        }
        if (!Network.Present(this, IsRewarded))
        {
            lock (_gate)
            {
                if (_state == State.Showing) _state = State.Loaded;
            }
            return;
        }
        Network.Raise(() =>
        {
            if (!IsDestroyed) Opening?.Invoke();
        });
    }

    /// <summary>The countdown of a rewarded ad ended (main thread).</summary>
    internal virtual void OnEarned(AdShowing showing)
    {
    }

    /// <summary>The card was closed (main thread); the close event follows every event raised before it.</summary>
    internal void OnClosed()
    {
        lock (_gate)
        {
            if (_state == State.Showing) _state = State.Used;
        }
        Network.Raise(() =>
        {
            if (!IsDestroyed) Closed?.Invoke();
        });
    }

    public void Destroy()
    {
        lock (_gate) _state = State.Destroyed;
    }
}

internal sealed class LocalRewardedAd(LocalAdNetwork network, string adUnitId) : LocalAd(network, adUnitId), IRewardedAd
{
    public static readonly AdReward Reward = new("reward", 1);

    protected override bool IsRewarded => true;

    public event Action<AdReward>? EarnedReward;

    internal override void OnEarned(AdShowing showing)
    {
        Network.Raise(() =>
        {
            if (!IsDestroyed) EarnedReward?.Invoke(Reward);
        });
    }
}

internal sealed class LocalInterstitialAd(LocalAdNetwork network, string adUnitId) : LocalAd(network, adUnitId), IInterstitialAd
{
    protected override bool IsRewarded => false;
}
