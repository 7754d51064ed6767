/*
 * Assembles one scene object on which AdsManager drives AdMobManager, plus a self-disabling
 * AdShowcase when the settings name an ad to show at start.
 */
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Ads;

/// <summary>The ad service's scene object: the facade and the SDK adapter side by side.</summary>
public static class AdsPrefab
{
    public const string ObjectName = "AdsManager";

    public static AdsManager Build(Transform? parent = null)
    {
        var obj = new SceneObject(ObjectName, parent);
        // Added before AdsManager, whose OnCreate looks for this component on the same object
        // while adMob is null.
        AdMobManager adMob = obj.AddComponent<AdMobManager>();
        AdsManager ads = obj.AddComponent<AdsManager>();
        ads.adMob = adMob;
        // No host, no settings or a null ShowAdOnStart all fail the match, so no showcase is
        // added.
        if (GameHost.Current?.Services.Find<AdSettings>() is { ShowAdOnStart: { } kind })
        {
            obj.AddComponent<AdShowcase>().interstitial = kind == AdKind.Interstitial;
        }
        return ads;
    }
}
