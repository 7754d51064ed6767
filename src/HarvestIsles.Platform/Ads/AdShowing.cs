namespace HarvestIsles.Platform.Ads;

/// <summary>
/// The advertisement on screen right now: its product, its countdown and whether the reward was
/// earned. The network ticks it on real time (game time stands still during an ad); the card draws
/// it and closes it when the player asks.
/// </summary>
public sealed class AdShowing
{
    private readonly LocalAd _ad;
    private readonly LocalAdNetwork _network;

    internal AdShowing(LocalAd ad, LocalAdNetwork network, string adUnitId, bool rewarded, bool test, AdCreative creative, float seconds)
    {
        _ad = ad;
        _network = network;
        AdUnitId = adUnitId;
        IsRewarded = rewarded;
        IsTest = test;
        Creative = creative;
        Duration = seconds;
        Remaining = seconds;
    }

    public string AdUnitId { get; }

    public bool IsRewarded { get; }

    /// <summary>Served for one of the network's test unit identifiers; the card says so.</summary>
    public bool IsTest { get; }

    public AdCreative Creative { get; }

    public float Duration { get; }

    /// <summary>Real seconds left on the countdown.</summary>
    public float Remaining { get; private set; }

    /// <summary>Whole seconds left, as the card shows them (rounded up).</summary>
    public int RemainingWholeSeconds => (int)MathF.Ceiling(Remaining - 1e-4f);

    public bool CountdownDone => Remaining <= 0f;

    public bool RewardEarned { get; private set; }

    public bool IsClosed { get; private set; }

    /// <summary>Advances the countdown by real seconds; a rewarded ad earns its reward when it reaches zero.</summary>
    public void Tick(float realSeconds)
    {
        if (IsClosed || CountdownDone) return;
        Remaining = MathF.Max(0f, Remaining - realSeconds);
        if (CountdownDone && IsRewarded && !RewardEarned)
        {
            RewardEarned = true;
            _ad.OnEarned(this);
        }
    }

    /// <summary>The player closes the ad; before the countdown ends a rewarded ad earns nothing.</summary>
    public void Close()
    {
        if (IsClosed) return;
        IsClosed = true;
        _network.Dismiss(_ad, this);
    }
}
