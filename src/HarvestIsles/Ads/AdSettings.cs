using HarvestIsles.Platform.Ads;

namespace HarvestIsles.Ads;

/// <summary>The ad service's settings: the "ads" section of data/settings.json with the command line's overrides.</summary>
public sealed class AdSettings
{
    public const string DefaultRewardedAdUnitId = "harvest-isles/rewarded/main";
    public const string DefaultInterstitialAdUnitId = "harvest-isles/interstitial/main";

    /// <summary>Live unit identifiers (true) or the network's test identifiers (false).</summary>
    public bool AdIsRelease { get; set; } = true;

    /// <summary>No-ad mode: a rewarded request with no ad loaded pays at once.</summary>
    public bool IsNotAd { get; set; } = true;

    /// <summary>No ad network at all (--no-ads): only the no-ad mode serves.</summary>
    public bool NetworkOff { get; set; }

    public string RewardedAdUnitId { get; set; } = DefaultRewardedAdUnitId;

    public string InterstitialAdUnitId { get; set; } = DefaultInterstitialAdUnitId;

    public string TestRewardedAdUnitId { get; set; } = LocalAdNetwork.TestRewardedUnitId;

    public string TestInterstitialAdUnitId { get; set; } = LocalAdNetwork.TestInterstitialUnitId;

    /// <summary>Share of the local network's loads that fill.</summary>
    public float FillRate { get; set; } = 0.85f;

    /// <summary>Real seconds until the local network answers a load.</summary>
    public float LoadDelaySeconds { get; set; } = 1.5f;

    /// <summary>Real seconds a rewarded ad runs before the reward is earned.</summary>
    public float RewardSeconds { get; set; } = 5f;

    /// <summary>Show one ad of this kind as soon as one is loaded (--show-ad, for demos and screenshots).</summary>
    public AdKind? ShowAdOnStart { get; set; }

    public AdSettings Copy() => (AdSettings)MemberwiseClone();

    /// <summary>These settings with every override the command line gave.</summary>
    public AdSettings With(AdOverrides o)
    {
        AdSettings s = Copy();
        if (o.NoAds) s.NetworkOff = true;
        if (o.ShowAd is AdKind kind) s.ShowAdOnStart = kind;
        if (o.AdIsRelease is bool release) s.AdIsRelease = release;
        if (o.IsNotAd is bool notAd) s.IsNotAd = notAd;
        if (o.FillRate is float fill) s.FillRate = fill;
        if (o.LoadDelaySeconds is float delay) s.LoadDelaySeconds = delay;
        if (o.RewardSeconds is float reward) s.RewardSeconds = reward;
        if (o.RewardedAdUnitId is { } rewarded) s.RewardedAdUnitId = rewarded;
        if (o.InterstitialAdUnitId is { } interstitial) s.InterstitialAdUnitId = interstitial;
        if (o.TestRewardedAdUnitId is { } testRewarded) s.TestRewardedAdUnitId = testRewarded;
        if (o.TestInterstitialAdUnitId is { } testInterstitial) s.TestInterstitialAdUnitId = testInterstitial;
        return s;
    }

    public LocalAdNetworkOptions ToNetworkOptions(int? seed) => new()
    {
        FillRate = FillRate,
        LoadDelaySeconds = LoadDelaySeconds,
        RewardSeconds = RewardSeconds,
        Seed = seed,
    };
}

/// <summary>Ad settings given on the command line; null means "as the settings file says".</summary>
public sealed class AdOverrides
{
    public bool NoAds { get; set; }

    public AdKind? ShowAd { get; set; }

    public bool? AdIsRelease { get; set; }

    public bool? IsNotAd { get; set; }

    public float? FillRate { get; set; }

    public float? LoadDelaySeconds { get; set; }

    public float? RewardSeconds { get; set; }

    public string? RewardedAdUnitId { get; set; }

    public string? InterstitialAdUnitId { get; set; }

    public string? TestRewardedAdUnitId { get; set; }

    public string? TestInterstitialAdUnitId { get; set; }
}

public enum AdKind
{
    Rewarded,
    Interstitial,
}
