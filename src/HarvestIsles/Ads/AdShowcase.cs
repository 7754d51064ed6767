using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Ads;

/// <summary>
/// Demos and screenshots (--show-ad): shows one ad of the asked kind as soon as one is loaded, then
/// switches itself off.
/// </summary>
public sealed class AdShowcase : Component
{
    public bool interstitial;

    protected override void OnUpdate()
    {
        AdsManager? ads = AdsManager.Instance;
        if (ads?.adMob == null) return;
        if (interstitial)
        {
            if (!ads.InterstitialAdIsLoad()) return;
            ads.ShowInterstitialAd();
        }
        else
        {
            if (!ads.RewardIsLoaded) return;
            ads.ShowRewardedAd(ShowAdType.SignIn);
        }
        Enabled = false;
    }
}
