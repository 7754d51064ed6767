using System.Collections.Concurrent;
using System.Numerics;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Input;
using HarvestIsles.Platform.Timing;

namespace HarvestIsles.Platform.Ads;

/// <summary>
/// The ad SDK of the desktop game. A load answers after a short delay and fills at a set rate; every
/// event is raised on the network's worker thread, never on the main thread, as a phone SDK does.
/// A shown ad covers the window with a card: a made-up product, a countdown and a close button.
/// </summary>
public sealed class LocalAdNetwork : IAdSdk, IDisposable
{
    /// <summary>The network's own test unit identifiers: they always serve and the card is marked as a test.</summary>
    public const string TestRewardedUnitId = "local-ads/test/rewarded";
    public const string TestInterstitialUnitId = "local-ads/test/interstitial";

    /// <summary>Phase order of the network's per-frame work: first after the input source, so it can hide keys from the game.</summary>
    public const int FrameOrder = -1000;

    /// <summary>Order of the step after the interface has had the pointer: late, so the card gets its press first.</summary>
    public const int AfterRoutingOrder = 1000;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private readonly ConcurrentQueue<Action> _mainThreadActions = new();
    private readonly AdEventThread _events = new("local ad network");
    private readonly Random _random;
    private readonly object _randomGate = new();
    private readonly Action _frame;
    private readonly Action _afterRouting;
    private readonly int _mainThreadId;
    private GameHost? _host;
    private readonly bool[] _swallowed = new bool[AllKeys.Length];
    private bool _pointerSwallowed;
    private int _creativeIndex;
    private bool _disposed;
    private readonly List<(double Due, AdEvent Event)> _timed = new(8);
    // Destroyed ads, handed out again oldest first once another waits behind them, so two ads in a row are
    // never the same object; and the two showings that take turns.
    private readonly Queue<LocalRewardedAd> _spareRewarded = new(4);
    private readonly Queue<LocalInterstitialAd> _spareInterstitials = new(4);
    private readonly AdShowing[] _showings = new AdShowing[2];
    private int _lastShowing;

    public LocalAdNetwork(GameHost host, LocalAdNetworkOptions? options = null)
    {
        Options = options ?? new LocalAdNetworkOptions();
        Options.Validate();
        _random = Options.Seed is int seed ? new Random(seed) : new Random();
        // Every seed picks a card, the most negative one too (Math.Abs has no positive twin for it). The
        // products are made here, seed or not, rather than at the first ad.
        int creatives = AdCreatives.All.Count;
        _creativeIndex = Options.Seed is int s ? (int)((uint)s % (uint)creatives) : 0;
        _mainThreadId = Environment.CurrentManagedThreadId;
        _host = host;
        _frame = OnFrame;
        _afterRouting = HidePressFromGame;
        host.AddPhaseHandler(FramePhase.Input, _frame, FrameOrder);
        host.AddPhaseHandler(FramePhase.PointerRouting, _afterRouting, AfterRoutingOrder);
        // Made with the network rather than with the first ads in play: a spare ad of each kind (so the second
        // ad of a kind is not made either) and both showings.
        CreateRewardedAd(TestRewardedUnitId).Destroy();
        CreateInterstitialAd(TestInterstitialUnitId).Destroy();
        _showings[0] = new AdShowing(this);
        _showings[1] = new AdShowing(this);
    }

    public LocalAdNetworkOptions Options { get; }

    /// <summary>Draws the card of a shown ad (the interface card unless replaced); with null the ad runs unseen.</summary>
    public IAdPresenter? Presenter { get; set; } = new AdCardPresenter();

    /// <summary>The ad on screen, or null.</summary>
    public AdShowing? Showing { get; private set; }

    /// <summary>Thread the events are raised on (never the main thread).</summary>
    public int EventThreadId => _events.ManagedThreadId;

    public bool IsInitialized { get; private set; }

    public void Initialize(Action<AdInitStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        _events.Post(() =>
        {
            IsInitialized = true;
            onComplete(new AdInitStatus(true, "local ad network ready"));
        }, 0.05f);
    }

    /// <summary>Builds the card, put away, in the scene of the moment (main thread), so the first ad shown there makes nothing.</summary>
    public void PrepareToShow() => Presenter?.Prepare(Options);

    public void RunOnMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _mainThreadActions.Enqueue(action);
    }

    public IRewardedAd CreateRewardedAd(string adUnitId) => Spare(_spareRewarded, adUnitId) ?? new LocalRewardedAd(this, adUnitId);

    public IInterstitialAd CreateInterstitialAd(string adUnitId) => Spare(_spareInterstitials, adUnitId) ?? new LocalInterstitialAd(this, adUnitId);

    private static T? Spare<T>(Queue<T> spares, string adUnitId) where T : LocalAd
    {
        T ad;
        lock (spares)
        {
            if (spares.Count < 2) return null;
            ad = spares.Dequeue();
        }
        ad.Reuse(adUnitId);
        return ad;
    }

    /// <summary>A destroyed ad comes back to be handed out again.</summary>
    internal void Recycle(LocalAd ad)
    {
        switch (ad)
        {
            case LocalRewardedAd r:
                lock (_spareRewarded) _spareRewarded.Enqueue(r);
                break;
            case LocalInterstitialAd i:
                lock (_spareInterstitials) _spareInterstitials.Enqueue(i);
                break;
        }
    }

    internal bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>
    /// Raises an event on the worker after a delay on the game's unscaled clock: real time in the window, and
    /// the simulated time of a headless run, so a fast run sees ads answer as a player would.
    /// </summary>
    internal void Raise(in AdEvent e, float delaySeconds = 0f)
    {
        if (!(delaySeconds > 0f))
        {
            _events.Post(e);
            return;
        }
        double due = GameTime.UnscaledTime + delaySeconds;
        lock (_timed)
        {
            int at = _timed.Count;
            while (at > 0 && _timed[at - 1].Due > due) at--;
            _timed.Insert(at, (due, e));
        }
    }

    /// <summary>Hands the delayed events that are due to the worker, in their order.</summary>
    private void PostDueEvents()
    {
        if (_timed.Count == 0) return;
        lock (_timed)
        {
            int due = 0;
            while (due < _timed.Count && _timed[due].Due <= GameTime.UnscaledTime) _events.Post(_timed[due++].Event);
            if (due > 0) _timed.RemoveRange(0, due);
        }
    }

    internal bool DrawFill()
    {
        if (Options.FillRate >= 1f) return true;
        if (Options.FillRate <= 0f) return false;
        lock (_randomGate) return _random.NextDouble() < Options.FillRate;
    }

    internal static bool IsTestUnit(string adUnitId) => adUnitId is TestRewardedUnitId or TestInterstitialUnitId;

    /// <summary>Puts the card up (main thread). False when another ad is already on screen.</summary>
    internal bool Present(LocalAd ad, bool rewarded, int generation)
    {
        if (Showing != null)
        {
            Log.Warn($"ad {ad.AdUnitId} not shown: another ad is on screen");
            return false;
        }
        AdCreative creative = AdCreatives.All[_creativeIndex];
        _creativeIndex = (_creativeIndex + 1) % AdCreatives.All.Count;
        float seconds = rewarded ? Options.RewardSeconds : Options.InterstitialSeconds;
        AdShowing showing = NextShowing();
        showing.Start(ad, generation, rewarded, IsTestUnit(ad.AdUnitId), creative, seconds);
        Showing = showing;
        // A finger already down (on the joystick, say) belongs to the game under the card: that gesture
        // ends now, as a phone ends it when an ad takes the screen.
        if (_host != null && _host.Input.PointerHeld) _pointerSwallowed = true;
        Presenter?.Present(showing);
        return true;
    }

    /// <summary>The showing that is not the last one.</summary>
    private AdShowing NextShowing()
    {
        _lastShowing ^= 1;
        return _showings[_lastShowing];
    }

    internal void Dismiss(LocalAd ad, AdShowing showing, int generation)
    {
        if (Showing == showing) Showing = null;
        Presenter?.Dismiss(showing);
        ad.OnClosed(generation);
    }

    private void OnFrame()
    {
        PostDueEvents();
        while (_mainThreadActions.TryDequeue(out Action? action))
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error($"ad network main-thread action failed: {e.GetType().Name}: {e.Message}");
            }
        }
        AdShowing? showing = Showing;
        bool escape = _host != null && SwallowKeys(_host.Input, showing != null);
        if (_host != null) SwallowPointer(_host.Input);
        if (showing == null) return;
        // Game time stands still while an ad is up; the countdown runs on real time.
        showing.Tick(GameTime.UnscaledDeltaTime);
        if (escape) showing.Close();
    }

    /// <summary>
    /// While the card is up the game under it sees no keys and no stick; a key pressed during the ad
    /// stays hidden until it is released, so the Escape that closes the card does not close a panel too.
    /// Returns whether Escape went down this frame.
    /// </summary>
    private bool SwallowKeys(InputState input, bool showing)
    {
        bool escape = false;
        for (int i = 0; i < AllKeys.Length; i++)
        {
            Key key = AllKeys[i];
            if (key == Key.None) continue;
            if (!input.GetKey(key))
            {
                _swallowed[i] = false;
                continue;
            }
            if (!showing && !_swallowed[i]) continue;
            if (showing && key == Key.Escape && !_swallowed[i] && input.GetKeyDown(key)) escape = true;
            _swallowed[i] = true;
            input.SetKey(key, false);
        }
        if (showing) input.Stick = Vector2.Zero;
        return escape;
    }

    /// <summary>
    /// A press that was held when the card came up reads as released until the finger really lifts, so the
    /// interface ends that gesture and starts no new one from it.
    /// </summary>
    private void SwallowPointer(InputState input)
    {
        if (!_pointerSwallowed) return;
        if (!input.PointerHeld)
        {
            _pointerSwallowed = false;
            return;
        }
        input.SetPointer(input.PointerPosition, false);
    }

    /// <summary>
    /// The card has had its press; the game's own pointer reads (the tap ray into the world) must not see it.
    /// Reporting the pointer once more as held turns the press into a plain hold.
    /// </summary>
    private void HidePressFromGame()
    {
        if (Showing == null || _host == null) return;
        InputState input = _host.Input;
        if (input.PointerPressed) input.SetPointer(input.PointerPosition, true);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _host?.RemovePhaseHandler(FramePhase.Input, _frame);
        _host?.RemovePhaseHandler(FramePhase.PointerRouting, _afterRouting);
        _host = null;
        _events.Dispose();
    }
}

/// <summary>Draws the card of the ad on screen. Both calls come on the main thread.</summary>
public interface IAdPresenter
{
    void Present(AdShowing showing);

    void Dismiss(AdShowing showing);

    /// <summary>Makes ahead, in the scene of the moment, what presenting an ad of these lengths needs.</summary>
    void Prepare(LocalAdNetworkOptions options)
    {
    }
}
