namespace HarvestIsles.Platform.Ads;

/// <summary>How the desktop ad network behaves: how fast a load answers, how often it fills, how long an ad runs.</summary>
public sealed class LocalAdNetworkOptions
{
    /// <summary>Share of loads that fill (0 never, 1 always); the rest fail with "no fill".</summary>
    public float FillRate { get; set; } = 0.85f;

    /// <summary>Seconds of the game's unscaled clock (real time in the window) from a load to its answer.</summary>
    public float LoadDelaySeconds { get; set; } = 1.5f;

    /// <summary>Real seconds a rewarded ad must be watched before the reward is earned.</summary>
    public float RewardSeconds { get; set; } = 5f;

    /// <summary>Real seconds an interstitial counts down (it may be closed at any time).</summary>
    public float InterstitialSeconds { get; set; } = 3f;

    /// <summary>Seed of the fill draws, so a run can be repeated; null draws from the clock.</summary>
    public int? Seed { get; set; }

    public void Validate()
    {
        if (!(FillRate >= 0f && FillRate <= 1f)) throw new ArgumentOutOfRangeException(nameof(FillRate), FillRate, "the fill rate must be between 0 and 1");
        if (!(LoadDelaySeconds >= 0f && LoadDelaySeconds <= 600f)) throw new ArgumentOutOfRangeException(nameof(LoadDelaySeconds), LoadDelaySeconds, "the load delay must be between 0 and 600 seconds");
        if (!(RewardSeconds > 0f && RewardSeconds <= 600f)) throw new ArgumentOutOfRangeException(nameof(RewardSeconds), RewardSeconds, "the reward time must be above 0 and at most 600 seconds");
        if (!(InterstitialSeconds >= 0f && InterstitialSeconds <= 600f)) throw new ArgumentOutOfRangeException(nameof(InterstitialSeconds), InterstitialSeconds, "the interstitial time must be between 0 and 600 seconds");
    }
}
