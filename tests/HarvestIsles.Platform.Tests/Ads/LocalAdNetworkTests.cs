/*
 * Runs the local ad network through loading, showing, rewarding, closing and reusing ads, on a
 * headless host with simulated input. Most tests build a network with Network, hook an ad with
 * Watch so that its callbacks land in _events, and then let Pump step frames until the awaited
 * callback has arrived. Delays and countdowns follow the host's frames, while the callbacks come
 * from another thread and need real time, so the tests mix RunFor and Step with short sleeps.
 * Pointer and key input set on the host takes effect in the step that follows it, so a click needs
 * a step after the press and another after the release.
 */
using System.Collections.Concurrent;
using System.Numerics;
using HarvestIsles.Platform.Ads;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Input;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Timing;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.Platform.Tests.Ads;

/// <summary>
/// xUnit builds a new instance for each test case, so the host and the event list start fresh every
/// time.
/// </summary>
public sealed class LocalAdNetworkTests : IDisposable
{
    private readonly HeadlessHost _host = new(screenWidth: 540, screenHeight: 960);
    /// <summary>
    /// Taken while the instance is built, on the thread that goes on to run the test and step the
    /// host; callbacks are compared with it.
    /// </summary>
    private readonly int _mainThread = Environment.CurrentManagedThreadId;
    /// <summary>
    /// Filled from the network's thread while the test reads it, hence a concurrent queue. The
    /// thread is stored with each event because it cannot be told afterwards.
    /// </summary>
    private readonly ConcurrentQueue<(string Event, int Thread)> _events = new();

    public void Dispose()
    {
        _host.Dispose();
        // The time scale is static and outlives the host, so the pause one test sets would carry
        // over into the next.
        GameTime.TimeScale = 1f;
    }

    /// <summary>
    /// By default every load fills after 0.02 s and a reward takes 1 s. The seed is fixed, so the
    /// fill draws come out the same on every run.
    /// </summary>
    private LocalAdNetwork Network(float fillRate = 1f, float delay = 0.02f, float rewardSeconds = 1f)
    {
        var network = new LocalAdNetwork(_host, new LocalAdNetworkOptions { FillRate = fillRate, LoadDelaySeconds = delay, RewardSeconds = rewardSeconds, InterstitialSeconds = 0.5f, Seed = 1 });
        _host.Services.Set(network);
        return network;
    }

    /// <summary>
    /// Call this before Load, or an early answer could be missed. It returns the same ad under its
    /// own interface type, so creation, watching and loading can be chained.
    /// </summary>
    private T Watch<T>(T ad) where T : IFullScreenAd
    {
        ad.Loaded += () => Note("loaded");
        // The code becomes part of the text, so an error with code 3 is recorded as "failed 3".
        ad.FailedToLoad += e => Note("failed " + e.Code);
        ad.Opening += () => Note("opening");
        ad.Closed += () => Note("closed");
        // Only a rewarded ad has this event; an interstitial passes through without it.
        if (ad is IRewardedAd r) r.EarnedReward += _ => Note("earned");
        return ad;
    }

    private void Note(string e) => _events.Enqueue((e, Environment.CurrentManagedThreadId));

    /// <summary>
    /// Copies the queue as it stands at this moment, so a callback arriving during a check cannot
    /// change the list being compared.
    /// </summary>
    private string[] Events => _events.Select(e => e.Event).ToArray();

    /// <summary>Frames (with real time passing for the network's thread) until the condition holds.</summary>
    private void Pump(Func<bool> until, float realSeconds = 5f)
    {
        // The limit is wall-clock time, so a callback that never comes fails the test and does not
        // hang it.
        DateTime deadline = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!until())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting; events so far: " + string.Join(", ", Events));
            _host.Step();
            // Without the pause the loop could race through many frames of game time before the
            // network's thread gets to run.
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// A rate of 1 loads, a rate of 0 fails with code 3, and the test unit loads even at a rate of
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(1f, "rewarded/live", "loaded")]
    [InlineData(0f, "rewarded/live", "failed 3")]
    [InlineData(0f, LocalAdNetwork.TestRewardedUnitId, "loaded")]
    public void A_load_answers_after_its_delay_on_a_worker_thread_filling_at_the_set_rate(float fillRate, string unit, string answer)
    {
        LocalAdNetwork network = Network(fillRate, delay: 0.05f);
        IRewardedAd ad = Watch(network.CreateRewardedAd(unit));
        // Read before Load so that the whole wait is measured. The check below asks for 0.045 s of
        // the 0.05 s delay, which leaves 5 ms of slack.
        double asked = GameTime.UnscaledTime;
        ad.Load(AdRequest.Empty);
        // Load itself must raise nothing; the answer may come only once frames have run.
        Assert.Empty(_events);

        Pump(() => !_events.IsEmpty);
        // The delay runs on the game's clock, so a headless run that outpaces the wall clock sees the same wait.
        Assert.True(GameTime.UnscaledTime - asked >= 0.045, $"answered after {GameTime.UnscaledTime - asked:0.000} s of game time");
        Assert.Equal(new[] { answer }, Events);
        Assert.Equal(answer == "loaded", ad.IsLoaded());
        Assert.All(_events, e => Assert.NotEqual(_mainThread, e.Thread));
    }

    [Fact]
    public void Fill_draws_follow_the_rate_over_many_loads()
    {
        LocalAdNetwork network = Network(fillRate: 0.5f, delay: 0f);
        for (int i = 0; i < 200; i++) Watch(network.CreateRewardedAd("live")).Load(AdRequest.Empty);
        // Filled or not, each load gives one event, so 200 events mean that all have answered.
        Pump(() => _events.Count == 200);
        int filled = Events.Count(e => e == "loaded");
        // Half of 200 is 100 and the standard deviation is about 7, so the band of 40 either way
        // is over five deviations wide. It catches a wrong rate, not ordinary chance.
        Assert.InRange(filled, 60, 140);
    }

    /// <summary>
    /// Returns only after "opening" has arrived, so callers start with the card up and "loaded",
    /// "opening" already in the list.
    /// </summary>
    private (LocalAdNetwork Network, IRewardedAd Ad) ShownRewardedAd(float rewardSeconds = 1f)
    {
        LocalAdNetwork network = Network(rewardSeconds: rewardSeconds);
        IRewardedAd ad = Watch(network.CreateRewardedAd("live"));
        ad.Load(AdRequest.Empty);
        Pump(ad.IsLoaded);
        ad.Show();
        // Showing uses up the load at once, before any frame runs.
        Assert.False(ad.IsLoaded());
        Pump(() => Events.Contains("opening"));
        return (network, ad);
    }

    /// <summary>
    /// Looked up by name in the active scene on each use, so it turns null once the card has gone.
    /// Keep the result in a local to go on using one card.
    /// </summary>
    private static SceneObject? Card => GameHost.Current!.Scenes.ActiveScene.Find(AdCardPresenter.CardName);

    /// <summary>
    /// Negative and extreme seeds are where arithmetic on a seed tends to break: int.MaxValue + 1
    /// wraps to int.MinValue, and a remainder of a negative number is negative or zero.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void Any_seed_starts_the_network_and_its_ad_shows_a_card(int seed)
    {
        var network = new LocalAdNetwork(_host, new LocalAdNetworkOptions { FillRate = 1f, LoadDelaySeconds = 0.01f, Seed = seed });
        _host.Services.Set(network);
        IRewardedAd ad = Watch(network.CreateRewardedAd("live"));
        ad.Load(AdRequest.Empty);
        Pump(ad.IsLoaded);
        ad.Show();
        Pump(() => Events.Contains("opening"));
        Assert.NotNull(Card);
    }

    [Fact]
    public void A_watched_rewarded_ad_earns_when_its_countdown_ends_on_real_time_and_closes_when_the_player_closes_it()
    {
        (LocalAdNetwork network, _) = ShownRewardedAd(rewardSeconds: 1f);
        GameTime.TimeScale = 0f; // the game pauses while an ad is up; the countdown must not
        SceneObject card = Assert.IsType<SceneObject>(Card);
        Assert.Equal(AdCardPresenter.SortingOrder, card.GetComponent<Canvas>()!.SortingOrder);
        AdCardView view = card.GetComponent<AdCardView>()!;
        Assert.Equal("Reward in 1 s", view.CountdownText);

        _host.RunFor(0.9f);
        // At 0.9 s of 1 s no reward is due. The real pause gives the network's thread time to
        // deliver one raised too early, so the check after it can catch it.
        Thread.Sleep(50);
        Assert.DoesNotContain("earned", Events);
        // Brings the total to 1.1 s, just past the 1 s countdown.
        _host.RunFor(0.2f);
        Pump(() => Events.Contains("earned"));
        _host.Step();
        Assert.StartsWith("Reward earned", view.CountdownText);
        // Earning the reward does not close the ad; it stays up until the player closes it.
        Assert.DoesNotContain("closed", Events);

        // The player clicks the close button (window pixels, y down).
        Vector2 at = ScreenPointOf(view.CloseButton);
        // Press and release fall in separate frames, so the interface sees one and then the other.
        _host.Pointer.Down(at.X, at.Y);
        _host.Step();
        _host.Pointer.Up();
        _host.Step();
        Pump(() => Events.Contains("closed"));
        Assert.Equal(new[] { "loaded", "opening", "earned", "closed" }, Events);
        // Covers the whole life of the ad: showing, reward and closing are also reported off the
        // main thread, not just the load.
        Assert.All(_events, e => Assert.NotEqual(_mainThread, e.Thread));
        _host.Step();
        Assert.Null(Card);
        Assert.Null(network.Showing);
    }

    /// <summary>
    /// Gives the centre of an element in pointer coordinates. Interface rectangles measure y up
    /// from the bottom and the pointer measures it down from the top, so in a window 960 high a
    /// centre at 900 becomes 60.
    /// </summary>
    private static Vector2 ScreenPointOf(Component c)
    {
        Rect r = ((RectTransform)c.Transform).WorldRect;
        return new Vector2(r.X + r.Width / 2f, Screen.Height - (r.Y + r.Height / 2f));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2400, 720)]
    [InlineData(400, 1600)]
    public void In_a_wide_or_tall_window_the_whole_card_and_its_note_show_and_its_cross_closes_it(int width, int height)
    {
        // Set before the ad is shown, so the card is laid out for this window and not for the
        // host's 540x960.
        Screen.SetSize(width, height);
        ShownRewardedAd(rewardSeconds: 0.5f);
        _host.Step();
        SceneObject card = Card!;
        // Checks the direct children only; the card's own rectangle is left out.
        for (int i = 0; i < card.Transform.ChildCount; i++)
        {
            Transform part = card.Transform.GetChild(i);
            Rect r = ((RectTransform)part).WorldRect;
            Assert.True(r.X >= 0f && r.Y >= 0f && r.XMax <= width && r.YMax <= height, $"{part.SceneObject.Name} at {r} leaves the {width}x{height} window");
        }
        // Runs past the 0.5 s countdown, so the click below comes after the reward.
        _host.RunFor(0.6f);
        Pump(() => Events.Contains("earned"));
        Vector2 close = ScreenPointOf(card.GetComponent<AdCardView>()!.CloseButton);
        _host.Pointer.Down(close.X, close.Y);
        _host.Step();
        _host.Pointer.Up();
        Pump(() => Events.Contains("closed"));
    }

    /// <summary>What a player sees of a card, element by element in drawing order: the parts that show, where, in what colour and words.</summary>
    private static List<string> Looks(SceneObject card)
    {
        var seen = new List<string>();
        void Walk(Transform t)
        {
            // Skips a hidden part together with everything beneath it, so spare parts kept for
            // reuse do not count as a difference.
            if (!t.SceneObject.ActiveSelf) return;
            string line = $"{t.SceneObject.Name} {((RectTransform)t).WorldRect} {t.Rotation}";
            if (t.SceneObject.GetComponent<Image>() is { } img) line += $" image {img.Sprite?.Name} {img.Type} {img.Color} {img.FillAmount} {img.RaycastTarget}";
            if (t.SceneObject.GetComponent<Text>() is { } text) line += $" text '{text.Value}' {text.FontSize} {text.Color} {text.Bold}";
            seen.Add(line);
            // Parents come before their children and siblings keep their order, so two cards match
            // only if they also draw in the same order.
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        Walk(card.Transform);
        return seen;
    }

    [Theory]
    [InlineData(3, "live", "live")] // the biggest picture, then a smaller one: the spare shapes must go
    [InlineData(0, LocalAdNetwork.TestRewardedUnitId, "live")] // a test ad's badge must not stay for a live one
    [InlineData(1, "live", LocalAdNetwork.TestRewardedUnitId)]
    public void The_next_ad_reuses_the_card_without_allocating_and_looks_as_a_card_built_for_it_would(int seed, string first, string second)
    {
        var network = new LocalAdNetwork(_host, new LocalAdNetworkOptions { FillRate = 1f, LoadDelaySeconds = 0.01f, RewardSeconds = 3f, Seed = seed });
        var presenter = (AdCardPresenter)network.Presenter!;
        IRewardedAd one = network.CreateRewardedAd(first);
        one.Load(AdRequest.Empty);
        Pump(one.IsLoaded);
        one.Show();
        // Kept so that the checks below can tell whether the second ad uses this very object.
        AdCardView card = presenter.Card!;
        network.Showing!.Close();
        Assert.Null(presenter.Card);
        // No frame runs between Close and these two checks, so the card must leave the scene at
        // once.
        Assert.Null(Card);

        // The second ad from seed 3 is expected to carry the same creative as the first from seed
        // 4. The creatives are compared before the looks, so a mismatch there is not mistaken for
        // a drawing fault.
        IRewardedAd two = network.CreateRewardedAd(second);
        two.Load(AdRequest.Empty);
        // Beside it, a network whose first ad is the same product builds its card from nothing.
        var fresh = new LocalAdNetwork(_host, new LocalAdNetworkOptions { FillRate = 1f, LoadDelaySeconds = 0.01f, RewardSeconds = 3f, Seed = seed + 1 });
        IRewardedAd three = fresh.CreateRewardedAd(second);
        three.Load(AdRequest.Empty);
        Pump(() => two.IsLoaded() && three.IsLoaded());
        // This counter covers the current thread only, so work on the networks' threads does not
        // disturb it. Keep nothing but Show between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        two.Show();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Shown after the measurement, because building a card from nothing would be counted too.
        three.Show();
        Assert.Same(card, presenter.Card);
        Assert.Same(card.SceneObject, Card);
        // Only the showing itself, none of the card.
        Assert.True(allocated < 200, $"the second card allocated {allocated} B");

        // Both cards came up in the same frame, so after 30 more their countdowns stand at the
        // same point and their texts can be compared.
        _host.Step(30);
        Assert.Equal(network.Showing!.Creative, fresh.Showing!.Creative);
        Assert.Equal(Looks(((AdCardPresenter)fresh.Presenter!).Card!.SceneObject), Looks(card.SceneObject));
        fresh.Dispose();
        network.Dispose();
    }

    [Fact]
    public void Closing_early_earns_nothing_and_Escape_closes_without_reaching_the_game()
    {
        (LocalAdNetwork network, _) = ShownRewardedAd(rewardSeconds: 5f);
        var gameSawEscape = new List<int>();
        // Plays the part of game code that reads Escape in the input phase. Its list stays empty
        // only if the card takes the key before this handler looks.
        _host.AddPhaseHandler(FramePhase.Input, () =>
        {
            if (_host.Input.GetKeyDown(Key.Escape)) gameSawEscape.Add(GameTime.FrameCount);
        }, order: 0);

        // 1 s of the 5 s countdown, so no reward can be due when the key is pressed.
        _host.RunFor(1f);
        _host.Keys.Press(Key.Escape);
        _host.Step();
        _host.Step();
        Pump(() => Events.Contains("closed"));
        Assert.Equal(new[] { "loaded", "opening", "closed" }, Events);
        Assert.Null(network.Showing);
        // Runs a few more frames after the closing, to catch a key press passed on late.
        _host.Step(5);
        Assert.Empty(gameSawEscape);
    }

    /// <summary>A full-screen element of a game canvas that records what the pointer does to it, like the joystick's touch area.</summary>
    private sealed class TouchArea : Component, IPointerDownHandler, IDragHandler, IEndDragHandler, IPointerUpHandler
    {
        public readonly List<string> Got = new();

        public void OnPointerDown(PointerEventData e) => Got.Add("down");

        public void OnDrag(PointerEventData e) => Got.Add("drag");

        public void OnEndDrag(PointerEventData e) => Got.Add("end");

        public void OnPointerUp(PointerEventData e) => Got.Add("up");
    }

    /// <summary>
    /// Puts an element over the whole window on an ordinary game canvas, so any press would land on
    /// it if no card lay above. The image gives the pointer something to hit.
    /// </summary>
    private static T UnderTheCard<T>() where T : Component, new()
    {
        SceneObject hud = SceneObject.Create<RectTransform>("Hud");
        hud.AddComponent<CanvasScaler>();
        hud.AddComponent<Canvas>();
        SceneObject o = SceneObject.Create<RectTransform>("Element", hud.Transform);
        ((RectTransform)o.Transform).Stretch();
        o.AddComponent<Image>();
        return o.AddComponent<T>();
    }

    /// <summary>Frames where the game's own pointer reads (after the interface) saw a press.</summary>
    private List<int> GamePresses()
    {
        var presses = new List<int>();
        // The handler stays on the host and goes on filling the returned list, so a caller can
        // clear the list and keep watching.
        _host.AddPhaseHandler(FramePhase.Animate, () =>
        {
            if (_host.Input.PointerPressed) presses.Add(GameTime.FrameCount);
        });
        return presses;
    }

    [Fact]
    public void Nothing_under_the_card_gets_the_pointer_while_it_is_up_not_even_the_games_own_tap_ray()
    {
        int clicks = 0;
        UnderTheCard<Button>().OnClick.AddListener(() => clicks++);
        List<int> gamePresses = GamePresses();
        ShownRewardedAd();
        // Drops whatever was seen before the card was up; from here on a press in the list has
        // come through the card.
        gamePresses.Clear();

        // Two opposite corners and the middle of the 540x960 window, so the area around the card's
        // picture is tried as well.
        foreach ((float x, float y) in new[] { (20f, 20f), (270f, 480f), (520f, 940f) })
        {
            _host.Pointer.Down(x, y);
            _host.Step();
            _host.Pointer.Drag(x + 30f, y + 30f);
            _host.Step();
            _host.Pointer.Up();
            _host.Step();
        }
        Assert.Equal(0, clicks);
        Assert.Empty(gamePresses);
        Assert.DoesNotContain("closed", Events);

        // Once the card is gone the game hears presses again.
        _host.RunFor(1.1f);
        Pump(() => Events.Contains("earned"));
        Vector2 close = ScreenPointOf(Card!.GetComponent<AdCardView>()!.CloseButton);
        _host.Pointer.Down(close.X, close.Y);
        _host.Step();
        _host.Pointer.Up();
        _host.Step(2);
        Assert.Null(Card);
        // The press that closes the card belongs to the card and must not reach the game either.
        Assert.Empty(gamePresses);
        // The same point as the middle tap above, which did nothing while the card was up.
        _host.Pointer.Down(270f, 480f);
        _host.Step();
        _host.Pointer.Up();
        _host.Step();
        Assert.Single(gamePresses);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_gesture_held_when_the_card_comes_up_ends_and_the_finger_moves_nothing_under_the_card()
    {
        TouchArea joystick = UnderTheCard<TouchArea>();
        List<int> gamePresses = GamePresses();
        LocalAdNetwork network = Network(rewardSeconds: 5f);
        IRewardedAd ad = Watch(network.CreateRewardedAd("live"));
        ad.Load(AdRequest.Empty);
        Pump(ad.IsLoaded);
        _host.Pointer.Down(100f, 800f);
        _host.Step();
        _host.Pointer.Drag(160f, 760f);
        _host.Step();
        Assert.Equal(new[] { "down", "drag" }, joystick.Got);

        ad.Show();
        _host.Step();
        // The card ends the held gesture in its first frame, with one "up" and one "end", so the
        // joystick is not left pushed over.
        Assert.Equal(new[] { "down", "drag", "up", "end" }, joystick.Got);
        for (int i = 0; i < 10; i++)
        {
            _host.Pointer.Drag(160f + 10f * i, 700f);
            _host.Step();
        }
        // Still held when the player closes the card with Escape, then lifted: nothing reached the game.
        _host.Keys.Press(Key.Escape);
        _host.Step(2);
        Pump(() => Events.Contains("closed"));
        _host.Pointer.Drag(300f, 600f);
        _host.Step();
        _host.Pointer.Up();
        _host.Step();
        Assert.Equal(new[] { "down", "drag", "up", "end" }, joystick.Got);
        // The one press is the touch made before the ad; dragging and lifting afterwards add none.
        Assert.Single(gamePresses);

        // The next touch is the game's again.
        _host.Pointer.Down(200f, 800f);
        _host.Step();
        Assert.Equal("down", joystick.Got[^1]);
        Assert.Equal(2, gamePresses.Count);
    }

    [Fact]
    public void A_card_whose_scene_goes_away_closes_its_ad()
    {
        _host.Scenes.Register("Next", _ => { });
        (LocalAdNetwork network, _) = ShownRewardedAd();
        _host.Scenes.LoadScene("Next");
        // Nobody closes this ad, so the loss of its card has to raise "closed"; a game waiting for
        // that event would otherwise wait for good.
        Pump(() => Events.Contains("closed"));
        Assert.Null(network.Showing);
    }

    [Fact]
    public void An_ad_shows_once_and_a_destroyed_ad_raises_nothing()
    {
        LocalAdNetwork network = Network();
        IInterstitialAd ad = Watch(network.CreateInterstitialAd("inter"));
        ad.Show(); // not loaded: nothing
        Assert.Null(network.Showing);
        ad.Load(AdRequest.Empty);
        Pump(ad.IsLoaded);
        ad.Show();
        Assert.NotNull(network.Showing);
        network.Showing!.Close();
        Pump(() => Events.Contains("closed"));
        // A shown ad is spent: loading it again answers with code 1 and does not fill it.
        ad.Load(AdRequest.Empty);
        Pump(() => Events.Contains("failed 1"));

        // Watched like the first ad, so anything it raised after Destroy would show up in the same
        // list.
        IInterstitialAd gone = network.CreateInterstitialAd("inter");
        Watch(gone).Load(AdRequest.Empty);
        gone.Destroy();
        Thread.Sleep(100);
        _host.Step();
        Assert.Equal(new[] { "loaded", "opening", "closed", "failed 1" }, Events);
    }

    [Fact]
    public void A_destroyed_ad_handed_out_again_hears_nothing_of_its_earlier_load()
    {
        LocalAdNetwork network = Network(delay: 0.2f);
        IRewardedAd first = Watch(network.CreateRewardedAd("live"));
        first.Load(AdRequest.Empty);
        first.Destroy();
        // The network hands a destroyed ad out again, but never for the very next ad.
        IRewardedAd between = network.CreateRewardedAd("live");
        Assert.NotSame(first, between);
        between.Destroy();
        IRewardedAd again = network.CreateRewardedAd("live");
        Assert.Same(first, again);
        Assert.False(again.IsLoaded());

        // A separate list for the new owner. The handlers hooked by Watch write to _events, so an
        // entry there would mean the old ones were still attached.
        var heard = new ConcurrentQueue<string>();
        again.Loaded += () => heard.Enqueue("loaded");
        _host.RunFor(0.1f);
        // Asked 0.1 s into the first load's 0.2 s wait, so the old answer is due at 0.2 s and this
        // one at 0.3 s. The check at 0.25 s falls between them.
        again.Load(AdRequest.Empty);
        // The first load's answer comes due here: it must neither load the new ad nor reach its handler.
        _host.RunFor(0.15f);
        Thread.Sleep(100);
        Assert.False(again.IsLoaded());
        Assert.Empty(heard);
        Assert.Empty(_events);

        Pump(again.IsLoaded);
        // The ad can count as loaded a moment before its handler has run on the other thread, so
        // the handler is waited for separately.
        Pump(() => !heard.IsEmpty);
        Assert.Equal(new[] { "loaded" }, heard);
        Assert.Empty(_events);
    }

    [Fact]
    public void Main_thread_actions_run_at_the_next_frame_on_the_main_thread()
    {
        LocalAdNetwork network = Network();
        var ran = new List<int>();
        var t = new Thread(() => network.RunOnMainThread(() => ran.Add(Environment.CurrentManagedThreadId)));
        t.Start();
        // Once the thread has ended the action is surely queued. Had it run straight away, the
        // list would already hold that thread's id.
        t.Join();
        Assert.Empty(ran);
        _host.Step();
        Assert.Equal(new[] { _mainThread }, ran);
    }
}
