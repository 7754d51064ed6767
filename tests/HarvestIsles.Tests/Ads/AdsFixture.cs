using HarvestIsles.Ads;
using HarvestIsles.Core;
using HarvestIsles.Platform.Ads;
using HarvestIsles.Platform.Audio;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Timing;
using HarvestIsles.UI;

namespace HarvestIsles.Tests.Ads;

/// <summary>A headless host with the ad service in a scene, the SDK of the test's choice, and a record of the ad events.</summary>
public abstract class AdsFixture : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly List<bool> Refreshes = new();
    protected readonly List<ShowAdType> Payouts = new();
    protected readonly int MainThread = Environment.CurrentManagedThreadId;

    protected AdsFixture()
    {
        GameState.ResetForTests();
        Host = new HeadlessHost();
    }

    protected AdsManager Ads => AdsManager.Instance ?? throw new InvalidOperationException("no AdsManager");

    /// <summary>The background music of the scene: a long looping clip, started with the scene.</summary>
    protected AudioSource Music => AudioManager.Instance!.background!;

    /// <summary>Loads a scene of that name holding the ad service and the music, and starts it.</summary>
    protected AdsManager StartAds(IAdSdk? sdk, string sceneName = AdsManager.MainSceneName, AdSettings? settings = null)
    {
        if (sdk != null) Host.Services.Set(sdk);
        if (settings != null) Host.Services.Set(settings);
        Host.Scenes.Register(sceneName, _ =>
        {
            var audio = new SceneObject("AudioManager");
            AudioSource music = audio.AddComponent<AudioSource>();
            music.Clip = new AudioClip("music", new float[8000 * 60], 8000);
            music.Loop = true;
            audio.AddComponent<AudioManager>().background = music;
            AdsPrefab.Build();
        });
        Host.Scenes.LoadScene(sceneName);
        Host.Step();
        AudioManager.Instance!.GetBackground();
        AdsManager ads = Ads;
        ads.OnRefreshAdBtn += Refreshes.Add;
        ads.OnRewardAdFinish += Payouts.Add;
        return ads;
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        GameTime.TimeScale = 1f;
        GameState.ResetForTests();
    }
}
