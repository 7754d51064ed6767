namespace HarvestIsles.Platform.Ads;

/// <summary>
/// One full-screen ad of the local network: load once, show once. A destroyed ad goes back to the network,
/// which hands it out again for a later ad; every load and the destroy start a new generation, and an event
/// still queued for an earlier one is dropped, so nothing of an old ad reaches the handlers of the new one.
/// </summary>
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

    private static readonly AdError NoFill = new(AdError.NoFill, "no ad to show right now");
    private static readonly AdError AlreadyShown = new(AdError.InvalidRequest, "this ad was already shown; load a new one");

    // Guards the state, the generation and the handlers: the network's thread reads them together.
    private readonly object _gate = new();
    private State _state = State.New;
    private int _generation;
    private Action? _loaded, _opening, _closed;
    private Action<AdError>? _failed;

    protected LocalAd(LocalAdNetwork network, string adUnitId)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(adUnitId);
        Network = network;
        AdUnitId = adUnitId;
    }

    protected LocalAdNetwork Network { get; }

    protected object Gate => _gate;

    public string AdUnitId { get; private set; }

    protected abstract bool IsRewarded { get; }

    public event Action? Loaded
    {
        add { lock (_gate) _loaded += value; }
        remove { lock (_gate) _loaded -= value; }
    }

    public event Action<AdError>? FailedToLoad
    {
        add { lock (_gate) _failed += value; }
        remove { lock (_gate) _failed -= value; }
    }

    public event Action? Opening
    {
        add { lock (_gate) _opening += value; }
        remove { lock (_gate) _opening -= value; }
    }

    public event Action? Closed
    {
        add { lock (_gate) _closed += value; }
        remove { lock (_gate) _closed -= value; }
    }

    /// <summary>Handed out again by the network for <paramref name="adUnitId"/>: a new ad, with no handlers.</summary>
    internal void Reuse(string adUnitId)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(adUnitId);
        lock (_gate)
        {
            AdUnitId = adUnitId;
            _state = State.New;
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
                    Network.Raise(new AdEvent(this, AdEventKind.AlreadyShown, _generation));
                    return;
                case State.Destroyed:
                    return;
            }
            _state = State.Loading;
            generation = ++_generation;
        }
        Network.Raise(new AdEvent(this, AdEventKind.Answer, generation), Network.Options.LoadDelaySeconds);
    }

    /// <summary>Raises a queued event on the network's worker thread, unless its generation has passed.</summary>
    internal void Deliver(AdEventKind kind, int generation)
    {
        if (kind == AdEventKind.Answer)
        {
            Answer(generation);
            return;
        }
        // The handlers are taken under the gate with the generation checked, and raised outside it.
        Action? handler = null;
        Action<AdError>? failed = null;
        Action<AdReward>? earned = null;
        lock (_gate)
        {
            if (_state == State.Destroyed || generation != _generation) return;
            switch (kind)
            {
                case AdEventKind.AlreadyShown: failed = _failed; break;
                case AdEventKind.Opening: handler = _opening; break;
                case AdEventKind.Closed: handler = _closed; break;
                case AdEventKind.Earned: earned = EarnedHandler; break;
            }
        }
        handler?.Invoke();
        failed?.Invoke(AlreadyShown);
        earned?.Invoke(LocalRewardedAd.Reward);
    }

    /// <summary>The load's answer, on the network's worker thread.</summary>
    private void Answer(int generation)
    {
        // Test units always fill, as the big networks' test units do. The draw is made even for an answer
        // that is no longer wanted, so a seeded network draws the same sequence whatever the game does.
        bool filled = LocalAdNetwork.IsTestUnit(AdUnitId) || Network.DrawFill();
        Action? loaded;
        Action<AdError>? failed;
        lock (_gate)
        {
            if (_state != State.Loading || generation != _generation) return;
            _state = filled ? State.Loaded : State.Failed;
            loaded = _loaded;
            failed = _failed;
        }
        if (filled) loaded?.Invoke();
        else failed?.Invoke(NoFill);
    }

    /// <summary>The reward's handlers of a rewarded ad (read under the gate).</summary>
    private protected virtual Action<AdReward>? EarnedHandler => null;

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
        int generation;
        lock (_gate)
        {
            if (_state != State.Loaded)
            {
                Log.Warn($"ad {AdUnitId} is not loaded; nothing to show");
                return;
            }
            _state = State.Showing;
            generation = _generation;
        }
        if (!Network.Present(this, IsRewarded, generation))
        {
            lock (_gate)
            {
                if (_state == State.Showing && generation == _generation) _state = State.Loaded;
            }
            return;
        }
        Network.Raise(new AdEvent(this, AdEventKind.Opening, generation));
    }

    /// <summary>The countdown of a rewarded ad shown in <paramref name="generation"/> ended (main thread).</summary>
    internal void OnEarned(int generation)
    {
        if (IsRewarded) Network.Raise(new AdEvent(this, AdEventKind.Earned, generation));
    }

    /// <summary>The card of the showing in <paramref name="generation"/> was closed (main thread); the close event follows every event raised before it.</summary>
    internal void OnClosed(int generation)
    {
        lock (_gate)
        {
            if (_state == State.Showing && generation == _generation) _state = State.Used;
        }
        Network.Raise(new AdEvent(this, AdEventKind.Closed, generation));
    }

    public void Destroy()
    {
        lock (_gate)
        {
            if (_state == State.Destroyed) return;
            _state = State.Destroyed;
            _generation++;
            _loaded = _opening = _closed = null;
            _failed = null;
            ClearHandlers();
        }
        Network.Recycle(this);
    }

    /// <summary>Drops the handlers a subclass keeps (under the gate, at destroy).</summary>
    private protected virtual void ClearHandlers()
    {
    }
}

internal sealed class LocalRewardedAd(LocalAdNetwork network, string adUnitId) : LocalAd(network, adUnitId), IRewardedAd
{
    public static readonly AdReward Reward = new("reward", 1);

    private Action<AdReward>? _earned;

    protected override bool IsRewarded => true;

    public event Action<AdReward>? EarnedReward
    {
        add { lock (Gate) _earned += value; }
        remove { lock (Gate) _earned -= value; }
    }

    private protected override Action<AdReward>? EarnedHandler => _earned;

    private protected override void ClearHandlers() => _earned = null;
}

internal sealed class LocalInterstitialAd(LocalAdNetwork network, string adUnitId) : LocalAd(network, adUnitId), IInterstitialAd
{
    protected override bool IsRewarded => false;
}
