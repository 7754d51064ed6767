/*
 * Declares the ad options, checks the ones that carry unit identifiers, and turns a parse result
 * into an AdOverrides. The same option objects serve twice: All hands them out for registration
 * with a command, and Read later uses them as keys to look up their values. Settings left off the
 * command line stay null in the result, so AdSettings.With keeps what it already had.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace HarvestIsles.Ads;

/// <summary>The command line's ad options: each setting of the "ads" section can be overridden for one run.</summary>
internal sealed class AdCommandLine
{
    /// <summary>
    /// A plain bool, unlike the nullable options below: With acts on true alone, so this can turn
    /// the network off but not back on.
    /// </summary>
    private readonly Option<bool> _noAds = new("--no-ads") { Description = "No ad network: rewards offered behind an ad are granted at once (no-ad mode)." };
    private readonly Option<AdKind?> _showAd = new("--show-ad") { Description = "Show one ad (rewarded or interstitial) as soon as one is loaded: demos and screenshots." };
    /// <summary>
    /// Nullable so that false differs from absent: "--ad-is-release false" overrides a true
    /// setting, while leaving the option out gives null and changes nothing.
    /// </summary>
    private readonly Option<bool?> _adIsRelease = new("--ad-is-release") { Description = "true: the live ad unit identifiers; false: the network's test identifiers (ads marked as tests)." };
    private readonly Option<bool?> _isNotAd = new("--is-not-ad") { Description = "true: a reward asked for while no ad is loaded is granted at once, and ad buttons stay usable." };
    /// <summary>
    /// Zero is a real override here: "--ad-fill-rate 0" reaches With as 0, not null, and replaces a
    /// default such as 0.85.
    /// </summary>
    private readonly Option<float?> _fillRate = NumberOptions.OptionalReal("--ad-fill-rate", "Share of ad loads that fill, 0 to 1 (the rest fail and are retried).", 0f, 1f);
    private readonly Option<float?> _loadDelay = NumberOptions.OptionalReal("--ad-load-delay", "Seconds the ad network takes to answer a load, 0 to 600.", 0f, 600f);
    private readonly Option<float?> _rewardSeconds = NumberOptions.OptionalReal("--ad-reward-seconds", "Seconds a rewarded ad runs before its reward is earned, 0.5 to 600.", 0.5f, 600f);
    private readonly Option<string?> _rewarded = new("--rewarded-unit-id") { Description = "Live rewarded ad unit identifier." };
    private readonly Option<string?> _interstitial = new("--interstitial-unit-id") { Description = "Live interstitial ad unit identifier." };
    private readonly Option<string?> _testRewarded = new("--test-rewarded-unit-id") { Description = "Test rewarded ad unit identifier." };
    private readonly Option<string?> _testInterstitial = new("--test-interstitial-unit-id") { Description = "Test interstitial ad unit identifier." };

    public AdCommandLine()
    {
        foreach (Option<string?> id in new[] { _rewarded, _interstitial, _testRewarded, _testInterstitial })
        {
            id.Validators.Add(r =>
            {
                // Checks only a single supplied value; any other token count adds no error here.
                if (r.Tokens.Count == 1 && !GameSettings.IsUnitId(r.Tokens[0].Value)) r.AddError($"{id.Name} must be an ad unit identifier: 1 to 200 letters, digits and - _ / . : ~");
            });
        }
    }

    /// <summary>
    /// A new option needs an entry here as well as in Read, or its value never reaches the
    /// overrides.
    /// </summary>
    public IEnumerable<Option> All => new Option[] { _noAds, _showAd, _adIsRelease, _isNotAd, _fillRate, _loadDelay, _rewardSeconds, _rewarded, _interstitial, _testRewarded, _testInterstitial };

    public AdOverrides Read(ParseResult result) => new()
    {
        NoAds = result.GetValue(_noAds),
        ShowAd = result.GetValue(_showAd),
        AdIsRelease = result.GetValue(_adIsRelease),
        IsNotAd = result.GetValue(_isNotAd),
        FillRate = result.GetValue(_fillRate),
        LoadDelaySeconds = result.GetValue(_loadDelay),
        RewardSeconds = result.GetValue(_rewardSeconds),
        RewardedAdUnitId = result.GetValue(_rewarded),
        InterstitialAdUnitId = result.GetValue(_interstitial),
        TestRewardedAdUnitId = result.GetValue(_testRewarded),
        TestInterstitialAdUnitId = result.GetValue(_testInterstitial),
    };
}
