namespace HarvestIsles.Platform.Ads;

/// <summary>
/// The advertisement on screen right now: its product, its countdown and whether the reward was
/// earned. The network ticks it on real time (game time stands still during an ad); the card draws
/// it and closes it when the player asks. The network fills a closed showing anew for a later ad (not the
/// next one: two take turns), so keep none past its close.
/// </summary>
public sealed class AdShowing
{
    private readonly LocalAdNetwork _network;
    private LocalAd _ad = null!;
    private int _generation;

    internal AdShowing(LocalAdNetwork network) => _network = network;

    /// <summary>Fills the showing for <paramref name="ad"/>, shown in its <paramref name="generation"/>.</summary>
    internal void Start(LocalAd ad, int generation, bool rewarded, bool test, AdCreative creative, float seconds)
    {
        _ad = ad;
        _generation = generation;
        AdUnitId = ad.AdUnitId;
        IsRewarded = rewarded;
        IsTest = test;
        Creative = creative;
        Duration = seconds;
        Remaining = seconds;
        RewardEarned = false;
        IsClosed = false;
    }

    public string AdUnitId { get; private set; } = "";

    public bool IsRewarded { get; private set; }

    /// <summary>Served for one of the network's test unit identifiers; the card says so.</summary>
    public bool IsTest { get; private set; }

    public AdCreative Creative { get; private set; } = null!;

    public float Duration { get; private set; }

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
            _ad.OnEarned(_generation);
        }
    }

    /// <summary>The player closes the ad; before the countdown ends a rewarded ad earns nothing.</summary>
    public void Close()
    {
        if (IsClosed) return;
        IsClosed = true;
        _network.Dismiss(_ad, this, _generation);
    }
}
