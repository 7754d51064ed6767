using HarvestIsles.Platform;
using HarvestIsles.Platform.Ads;
using HarvestIsles.Platform.Hosting;

namespace HarvestIsles.Ads;

/// <summary>Gives a host the ad settings and, unless ads are off, the local ad network.</summary>
public static class AdSetup
{
    public static void Install(GameHost host, GameOptions options)
    {
        // Without settings read from the file (tests, tools) the ad service keeps its built-in defaults
        // and runs without a network: only the no-ad mode serves.
        if (options.Settings == null) return;
        AdSettings settings = options.Settings.Ads.With(options.Ads);
        host.Services.Set(settings);
        if (settings.NetworkOff)
        {
            Log.Info("Ads: off (--no-ads); rewards offered behind an ad are granted at once");
            return;
        }
        if (host.Services.Find<IAdSdk>() != null) return;
        var network = new LocalAdNetwork(host, settings.ToNetworkOptions(options.Seed));
        host.Services.Set<IAdSdk>(network);
        host.Services.Set(network);
    }
}
