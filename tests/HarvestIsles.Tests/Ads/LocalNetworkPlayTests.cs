/*
 * Plays the ad service against the local ad network, from loading through showing and closing to
 * payout, and checks pausing, card texts, retries and allocations. Each test turns a JSON settings
 * block into host services first, and only then starts the ad service or loads the game scene.
 * From there it alternates game frames with short real sleeps until a condition holds, because ads
 * become ready on their own threads and not at a fixed frame. The allocation tests use the same
 * loop but add up only the bytes allocated inside the measured calls.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using HarvestIsles.Ads;
using HarvestIsles.Core;
using HarvestIsles.Platform.Ads;
using HarvestIsles.Platform.Input;
using HarvestIsles.Platform.Localization;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Timing;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.Tests.Ads;

/// <summary>The ad service on the desktop network, threads and card included, as a player meets it.</summary>
public sealed class LocalNetworkPlayTests : AdsFixture
{
    /// <summary>
    /// The argument is a raw JSON object spliced in as the value of "ads", so it must carry its own
    /// braces. The fixed seed keeps the random choices repeatable, and the network is looked up in
    /// the host only after the install has registered it.
    /// </summary>
    private LocalAdNetwork Install(string ads)
    {
        var options = new GameOptions { Settings = GameSettings.Parse("{ \"ads\": " + ads + " }", "test.json"), Seed = 3 };
        AdSetup.Install(Host, options);
        return Host.Services.Find<LocalAdNetwork>()!;
    }

    /// <summary>
    /// The condition is tested before each frame, so one that already holds steps nothing. The
    /// deadline is wall-clock time because game time may be frozen while an ad shows, and a
    /// condition that never comes true then fails the test instead of hanging it.
    /// </summary>
    private void Pump(Func<bool> until, float realSeconds = 5f)
    {
        DateTime deadline = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!until())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_player_watches_a_rewarded_ad_to_the_end_closes_it_and_is_paid_with_the_game_paused_meanwhile()
    {
        LocalAdNetwork network = Install("{ \"isNotAd\": false, \"adIsRelease\": false, \"fillRate\": 1, \"loadDelaySeconds\": 0.02, \"rewardSeconds\": 1 }");
        AdsManager ads = StartAds(sdk: null);
        Assert.False(ads.isNotAd);
        Assert.False(ads.adIsRelease);
        Assert.Equal(LocalAdNetwork.TestRewardedUnitId, ads.adMob!.rewardedAd!.AdUnitId);
        Pump(() => ads.RewardIsLoaded);
        Assert.Equal(new[] { true }, Refreshes);

        ads.ShowRewardedAd(ShowAdType.Pet);
        Assert.NotNull(network.Showing);
        Assert.True(network.Showing!.IsTest);
        // The pause is awaited before the clock is read; read any earlier, the time could still
        // move on and the equality below would fail.
        Pump(() => GameTime.TimeScale == 0f);
        double frozenAt = GameTime.Time;

        AdCardView card = Host.Scenes.ActiveScene.Find(AdCardPresenter.CardName)!.GetComponent<AdCardView>()!;
        // 1.1 seconds of frames outlast the 1 second reward countdown although game time stands
        // still, so the countdown can't depend on scaled time. Finishing alone pays nothing: the
        // payout list is still empty until the card is closed.
        Host.RunFor(1.1f);
        Pump(() => ads.isFinish);
        Assert.Equal(frozenAt, GameTime.Time);
        Assert.Empty(Payouts);

        Rect r = ((RectTransform)card.CloseButton.Transform).WorldRect;
        // The pointer's y runs opposite to the rectangle's on a 960-high screen, so a button
        // centred at y 900 is pressed at 60.
        Host.Pointer.Down(r.X + r.Width / 2f, 960f - (r.Y + r.Height / 2f));
        // A frame between press and release lets the interface see the pointer down before it goes
        // up.
        Host.Step();
        Host.Pointer.Up();
        Pump(() => Payouts.Count > 0);
        Assert.Equal(new[] { ShowAdType.Pet }, Payouts);
        Assert.Equal(1f, GameTime.TimeScale);
        // The next ad is on its way and the buttons hear of it.
        Pump(() => ads.RewardIsLoaded);
        // The first true is the load already checked above. The two false reports fall between
        // showing the ad and its successor's load, which gives the last true.
        Assert.Equal(new[] { true, false, false, true }, Refreshes);
    }

    [Fact]
    public void The_card_speaks_the_language_of_the_game()
    {
        // The 3 second reward bounds the digit in the countdown pattern below, which accepts 0 to
        // 3 whichever frame the card is read in.
        LocalAdNetwork network = Install("{ \"isNotAd\": false, \"adIsRelease\": false, \"fillRate\": 1, \"loadDelaySeconds\": 0.02, \"rewardSeconds\": 3 }");
        AdsManager ads = StartAds(sdk: null);
        Pump(() => ads.RewardIsLoaded);
        // The language is shared by the whole process, so the finally block puts English back even
        // when an assertion fails; otherwise later tests would read Chinese texts.
        Localizer.SetCurrentLanguage(Localizer.Chinese);
        try
        {
            ads.ShowRewardedAd(ShowAdType.Pet);
            Pump(() => Host.Scenes.ActiveScene.Find(AdCardPresenter.CardName) != null);
            SceneObject card = Host.Scenes.ActiveScene.Find(AdCardPresenter.CardName)!;
            var labels = new List<Text>();
            card.GetComponentsInChildren(labels);
            var texts = labels.ConvertAll(t => t.Value);
            Assert.Contains("广告", texts);
            Assert.Contains("测试广告", texts);
            Assert.Contains(texts, t => Regex.IsMatch(t, "^[0-3] 秒后获得奖励$"));
            // The translated brand has to be present and the creative's raw brand absent, so a
            // lookup that fell back to the raw name would fail here.
            Assert.Contains(Localizer.Translate($"ad_{network.Showing!.Creative.Id}_brand"), texts);
            Assert.DoesNotContain(network.Showing.Creative.Brand, texts);
            // Every text on the card is a term of the table: none is left in English.
            foreach (string text in texts) Assert.DoesNotMatch("[a-z]{3}", text);
        }
        finally
        {
            Localizer.SetCurrentLanguage(Localizer.English);
        }
    }

    [Fact]
    public void In_the_game_scene_the_card_pauses_the_game_and_keeps_its_keys_from_it_until_closed()
    {
        // A 30 second reward can't run out during the test, so the close below is certain to come
        // early.
        var options = new GameOptions
        {
            Settings = GameSettings.Parse("{ \"ads\": { \"isNotAd\": false, \"fillRate\": 1, \"loadDelaySeconds\": 0.02, \"rewardSeconds\": 30 } }", "test.json"),
            Seed = 1,
        };
        GameSetup.Install(Host, options);
        Host.Scenes.LoadScene(GameSetup.MainScene);
        Host.Step();
        AdsManager ads = Ads;
        Assert.Equal(GameSetup.MainScene, ads.SceneObject.Scene?.Name);
        // StartAds isn't used here, so the test connects the payout list itself; without this the
        // empty check below would prove nothing.
        ads.OnRewardAdFinish += Payouts.Add;
        Pump(() => ads.RewardIsLoaded);
        LocalAdNetwork network = Host.Services.Find<LocalAdNetwork>()!;

        ads.ShowRewardedAd(ShowAdType.Shop);
        Pump(() => GameTime.TimeScale == 0f);
        int money = LocalData.money;
        // The key is pressed while the card is up and three frames pass without a credit. The same
        // key adds 100 after the close, which shows that the card held it back and that the key
        // itself works.
        Host.Keys.Press(Key.F12); // the developer key that credits every asset
        Host.Step(3);
        Assert.Equal(money, LocalData.money);
        Assert.Equal(0f, GameTime.TimeScale);

        // Closed early: the game runs again, nothing is paid, and the next ad loads.
        network.Showing!.Close();
        Pump(() => GameTime.TimeScale == 1f);
        Assert.Empty(Payouts);
        Pump(() => ads.RewardIsLoaded);
        Host.Keys.Press(Key.F12);
        Host.Step();
        Assert.Equal(money + 100, LocalData.money);
    }

    [Fact]
    public void With_a_network_that_never_fills_the_buttons_stay_off_and_the_retry_keeps_trying()
    {
        Install("{ \"isNotAd\": false, \"fillRate\": 0, \"loadDelaySeconds\": 0 }");
        AdsManager ads = StartAds(sdk: null);
        // With a fill rate of 0 the first load fails, and the counter reaching 1 marks that
        // failure.
        Pump(() => ads.adMob!.checkNetworkCount == 1);
        IRewardedAd first = ads.adMob!.rewardedAd!;
        // The first retry is due after about 5 seconds, so 5.1 carries the frames past it. The
        // counter then reaches 2, and the retry has put a new ad object in place of the first.
        Host.RunFor(5.1f);
        Pump(() => ads.adMob.checkNetworkCount == 2);
        Assert.NotSame(first, ads.adMob.rewardedAd);
        ads.ShowRewardedAd(ShowAdType.Mission);
        Host.Step();
        Assert.Empty(Payouts);
        Assert.False(ads.RewardIsLoaded);
    }

    [Fact]
    public void Frames_with_the_ad_service_waiting_or_an_ad_counting_down_allocate_nothing()
    {
        LocalAdNetwork network = Install("{ \"isNotAd\": false, \"fillRate\": 1, \"loadDelaySeconds\": 0, \"rewardSeconds\": 30 }");
        AdsManager ads = StartAds(sdk: null);
        Pump(() => ads.RewardIsLoaded);
        // Ten frames run before the measurement so that work left over from the load isn't
        // counted.
        Host.Step(10);
        // The counter covers this thread only, so allocations made by loading threads don't enter
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        ads.ShowRewardedAd(ShowAdType.Target);
        Pump(() => GameTime.TimeScale == 0f);
        Host.Step(10);
        before = GC.GetAllocatedBytesForCurrentThread();
        Host.Step(180);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The 10 and 180 frames at 60 a second make about 3.2 seconds, leaving roughly 26.8 of the
        // 30. The pattern accepts 26 or 27, so it doesn't depend on the rounding or on the few
        // frames spent waiting for the pause.
        Assert.Matches(@"^Reward in 2[67] s$", Host.Scenes.ActiveScene.Find(AdCardPresenter.CardName)!.GetComponent<AdCardView>()!.CountdownText);
        network.Showing!.Close();
    }

    /// <summary>
    /// Grows across all measured calls of one case. xUnit builds a new instance of the class for
    /// each case, so it starts at zero every time.
    /// </summary>
    private long _bytes;

    /// <summary>Runs <paramref name="work"/>, adding what it allocated on this thread to <see cref="_bytes"/>.</summary>
    private void Counted(Action work)
    {
        // The delegate passed in was created by the caller before this reading, so its own
        // allocation stays out of the total.
        long before = GC.GetAllocatedBytesForCurrentThread();
        work();
        _bytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>As <see cref="Pump"/>, counting only what the game's frames allocate.</summary>
    private void PumpCounted(Func<bool> until)
    {
        DateTime deadline = DateTime.UtcNow.AddSeconds(5);
        while (!until())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out");
            // Only the frame lies between the two readings; the condition, the deadline check and
            // the sleep belong to the test and aren't charged to the game.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Host.Step();
            _bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            Thread.Sleep(1);
        }
    }

    [Theory]
    [InlineData("rewarded")]
    [InlineData("interstitial")]
    [InlineData("no fill")]
    public void Ads_allocate_nothing_on_the_main_thread_from_the_first_one_on_whatever_their_ending(string kind)
    {
        Install("{ \"isNotAd\": false, \"fillRate\": " + (kind == "no fill" ? "0" : "1") + ", \"loadDelaySeconds\": 0.02, \"rewardSeconds\": 0.5 }");
        AdsManager ads = StartAds(sdk: null);
        AdMobManager adMob = ads.adMob!;
        // Room is reserved up front, since a list growing during a measured frame would be counted
        // as an allocation by the game.
        Refreshes.Capacity = Payouts.Capacity = 64;
        // Start-up and the first load, or the first failure, happen before counting begins; the
        // first showing or retry is already measured.
        if (kind == "no fill") Pump(() => adMob.checkNetworkCount == 1);
        else Pump(() => ads.RewardIsLoaded && ads.InterstitialAdIsLoad());
        LocalAdNetwork network = Host.Services.Find<LocalAdNetwork>()!;

        // Two ads in a row (or two retries): the second one is served by what the first one left.
        for (int round = 1; round <= 2; round++)
        {
            switch (kind)
            {
                case "rewarded":
                    Counted(() => ads.ShowRewardedAd(ShowAdType.Pet));
                    PumpCounted(() => GameTime.TimeScale == 0f);
                    // 0.55 seconds just outlasts the 0.5 second reward.
                    Counted(() => Host.RunFor(0.55f));
                    PumpCounted(() => ads.isFinish);
                    Counted(() => network.Showing!.Close());
                    // Waiting for the payout and also for the next load means the following round
                    // has an ad to show.
                    PumpCounted(() => Payouts.Count == round && ads.RewardIsLoaded);
                    break;
                case "interstitial":
                    Counted(ads.ShowInterstitialAd);
                    PumpCounted(() => GameTime.TimeScale == 0f);
                    Counted(() => network.Showing!.Close());
                    PumpCounted(() => GameTime.TimeScale == 1f && ads.InterstitialAdIsLoad());
                    break;
                default:
                    // The wait grows with each failure: 5.1 seconds in round 1 and 10.1 in round
                    // 2.
                    Counted(() => Host.RunFor(5f * round + 0.1f));
                    // The counter stood at 1 before the rounds, so round 1 ends at 2 and round 2
                    // at 3.
                    PumpCounted(() => adMob.checkNetworkCount == round + 1);
                    break;
            }
        }
        Assert.Equal(0, _bytes);
        Assert.Equal(kind == "rewarded" ? new[] { ShowAdType.Pet, ShowAdType.Pet } : Array.Empty<ShowAdType>(), Payouts);
    }
}
