namespace HarvestIsles.Platform.Ads;

/// <summary>
/// An advertising SDK as the game drives it. Every event of an ad object, and the initialisation
/// callback, may arrive on any thread; nothing here promises the main thread except
/// <see cref="RunOnMainThread"/>.
/// </summary>
public interface IAdSdk
{
    /// <summary>Starts the SDK; <paramref name="onComplete"/> is called once it is ready (on a worker thread).</summary>
    void Initialize(Action<AdInitStatus> onComplete);

    /// <summary>Runs <paramref name="action"/> on the main thread at the SDK's next update.</summary>
    void RunOnMainThread(Action action);

    IRewardedAd CreateRewardedAd(string adUnitId);

    IInterstitialAd CreateInterstitialAd(string adUnitId);

    /// <summary>Readies, on the main thread, what showing an ad in the scene of the moment needs; many SDKs need nothing.</summary>
    void PrepareToShow()
    {
    }
}

/// <summary>A full-screen ad for one unit identifier. It loads once and shows once; load a new one after it closed.</summary>
public interface IFullScreenAd
{
    string AdUnitId { get; }

    event Action? Loaded;

    event Action<AdError>? FailedToLoad;

    event Action? Opening;

    event Action? Closed;

    void Load(AdRequest request);

    bool IsLoaded();

    /// <summary>Shows the ad if it is loaded; call it on the main thread.</summary>
    void Show();

    /// <summary>Releases the ad; it raises nothing afterwards. Drop it then: the SDK may hand the object out again for a later ad.</summary>
    void Destroy();
}

public interface IRewardedAd : IFullScreenAd
{
    /// <summary>The viewer reached the reward point; the reward is the game's to pay.</summary>
    event Action<AdReward>? EarnedReward;
}

public interface IInterstitialAd : IFullScreenAd
{
}

/// <summary>What an ad request asks for. The game sends an empty one: no keywords, no extras.</summary>
public sealed class AdRequest
{
    public static readonly AdRequest Empty = new();

    public IReadOnlyList<string> Keywords { get; init; } = Array.Empty<string>();
}

public readonly record struct AdInitStatus(bool Ready, string Message);

public readonly record struct AdError(int Code, string Message)
{
    public const int NoFill = 3;
    public const int InvalidRequest = 1;

    public override string ToString() => $"{Message} (code {Code})";
}

public readonly record struct AdReward(string Type, int Amount);
