/*
 * Checks how rewarded and interstitial ads affect payouts, game time and music, and when failed
 * loads are tried again. StartAds builds the scene and records button refreshes and payouts in
 * lists, and the tests raise the events of a fake SDK by hand. Those events arrive off the main
 * thread and their work on the game waits for the next frame, so Host.Step follows them. A
 * rewarded ad goes through loaded, shown, opening, perhaps earned, and closed, and pays only at
 * the end.
 */
using HarvestIsles.Ads;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Timing;
using HarvestIsles.UI;

namespace HarvestIsles.Tests.Ads;

public sealed class AdsManagerTests : AdsFixture
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_ad_mode_pays_in_the_same_call_and_puts_time_and_music_back_to_normal(bool musicOn)
    {
        AdsManager ads = StartAds(sdk: null);
        Assert.True(ads.isNotAd);
        // No ad is loaded in this mode, and the payout below must not depend on one.
        Assert.False(ads.RewardIsLoaded);
        if (!musicOn)
        {
            new SceneObject("Settings").AddComponent<SettingsManager>().settingsData.music = false;
        }
        // Two seconds move the music away from its start, so a position of 0 later proves that it
        // was restarted.
        Host.RunFor(2f);
        Assert.Equal(musicOn, Music.IsPlaying);
        // Time is stopped first, so that the scale of 1 below can only come from the call.
        GameTime.TimeScale = 0f;

        ads.ShowRewardedAd(ShowAdType.Map);

        // No frame is stepped between the call and this check, because the payout must come before
        // the call returns.
        Assert.Equal(new[] { ShowAdType.Map }, Payouts);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.False(ads.isFinish);
        // The music starts again from its beginning, if the switch allows it.
        Assert.Equal(musicOn, Music.IsPlaying);
        Assert.Equal(0f, Music.Time);

        // Without no-ad mode and without an ad nothing happens at all.
        ads.isNotAd = false;
        ads.ShowRewardedAd(ShowAdType.Shop);
        Host.Step(3);
        Assert.Equal(new[] { ShowAdType.Map }, Payouts);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_loaded_ad_pays_only_after_it_closed_and_only_if_the_reward_was_earned(bool earned)
    {
        var sdk = new FakeAdSdk();
        AdsManager ads = StartAds(sdk);
        // No-ad mode would pay at once without showing anything, so it is switched off to reach
        // the real ad.
        ads.isNotAd = false;
        Assert.Equal(1, sdk.InitCalls);
        FakeAd first = sdk.LastRewarded;
        Assert.Single(first.LoadTimes);

        first.RaiseLoaded();
        Assert.False(ads.RewardIsLoaded); // the work waits for the main thread's next frame
        Host.Step();
        Assert.True(ads.RewardIsLoaded);
        Assert.Equal(new[] { true }, Refreshes);

        ads.ShowRewardedAd(ShowAdType.Shop);
        // Showing uses the ad up, so the buttons are told right away, without waiting for a frame.
        Assert.Equal(new[] { true, false }, Refreshes);
        Assert.Equal(1, first.ShowCalls);
        Assert.Equal(ShowAdType.Shop, ads.rewardAdType);

        first.RaiseOpening();
        Host.Step();
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.False(Music.IsPlaying);
        if (earned) first.RaiseEarned();
        // For 30 frames the ad stays open: an earned reward only sets isFinish, with no payout and
        // no new ad requested yet.
        Host.Step(30);
        Assert.Empty(Payouts);
        Assert.Equal(earned, ads.isFinish);
        Assert.Single(sdk.Rewarded);

        first.RaiseClosed();
        Host.Step();
        Assert.Equal(earned ? new[] { ShowAdType.Shop } : Array.Empty<ShowAdType>(), Payouts);
        // The flag is cleared after the payout, so the same reward cannot pay for a later ad.
        Assert.False(ads.isFinish);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.True(Music.IsPlaying);
        // A fresh rewarded ad is requested for the next time; the shown one is released.
        Assert.Equal(2, sdk.Rewarded.Count);
        Assert.True(first.Destroyed);
        Assert.Single(sdk.LastRewarded.LoadTimes);
        // Every SDK event was handled off the main thread.
        Assert.DoesNotContain(MainThread, sdk.HandlerThreads);
    }

    [Fact]
    public void An_interstitial_pauses_the_game_and_the_music_until_it_closes_and_then_a_fresh_one_loads()
    {
        var sdk = new FakeAdSdk();
        AdsManager ads = StartAds(sdk);
        FakeAd first = sdk.LastInterstitial;
        // This is true before anything has loaded, so it does not tell whether an ad can be shown;
        // InterstitialAdIsLoad does.
        Assert.True(ads.CheckInterstitialAd());
        Assert.False(ads.InterstitialAdIsLoad());
        ads.ShowInterstitialAd();
        Assert.Equal(0, first.ShowCalls); // not loaded: nothing

        first.RaiseLoaded();
        // Unlike the rewarded ad's state, this one is read straight after the event, with no frame
        // in between.
        Assert.True(ads.InterstitialAdIsLoad());
        ads.ShowInterstitialAd();
        Assert.Equal(1, first.ShowCalls);
        first.RaiseOpening();
        Host.Step();
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.False(Music.IsPlaying);
        first.RaiseClosed();
        Host.Step();
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.True(Music.IsPlaying);
        Assert.Equal(2, sdk.Interstitials.Count);
        Assert.Empty(Payouts);
    }

    [Fact]
    public void Failed_loads_retry_after_5_10_and_15_seconds_of_game_time_which_stands_still_at_time_scale_0()
    {
        var sdk = new FakeAdSdk { FailEveryRewardedLoad = true };
        AdMobManager adMob = StartAds(sdk).adMob!;
        // Each load is noted on both clocks: game time stands still at time scale 0, real time
        // does not.
        var loads = new List<(double Game, double Real)>();
        int lastCount = 0;

        // The waits of 5, 10 and 15 seconds and the 4 held seconds make 34, so 45 seconds at 60
        // frames a second leave room. The frame limit keeps the loop from running forever if no
        // retry comes.
        for (int frame = 0; frame < 60 * 45 && sdk.Rewarded.Count < 4; frame++)
        {
            // Hold game time still for 4 real seconds in the middle of the second wait.
            double sinceFirst = GameTime.UnscaledTime - (loads.Count > 0 ? loads[0].Real : 0);
            // The second wait starts about 5 real seconds after the first load, so holding from 8
            // to 12 falls inside it.
            GameTime.TimeScale = loads.Count == 2 && sinceFirst > 8f && sinceFirst < 12f ? 0f : 1f;
            Host.Step();
            if (sdk.Rewarded.Count != lastCount)
            {
                lastCount = sdk.Rewarded.Count;
                loads.Add((sdk.LastRewarded.LoadTimes[0], GameTime.UnscaledTime));
            }
        }

        Assert.Equal(4, loads.Count);
        // Four loads but three counted failures: the loop ends in the frame of the fourth load,
        // before its failure has been handled.
        Assert.Equal(3, adMob.checkNetworkCount);
        float frame1 = Host.FrameTime;
        // The wait counts from the frame the failure's work ran (one frame after the load) and ends a frame late at most.
        for (int i = 1; i < 4; i++)
        {
            double waited = loads[i].Game - loads[i - 1].Game;
            Assert.InRange(waited, i * 5f, i * 5f + 3 * frame1);
        }
        // The second wait is 10 seconds of game time, and the hold adds 4, so 14 real seconds
        // pass.
        double realSecond = loads[2].Real - loads[1].Real;
        Assert.InRange(realSecond, 14f, 14f + 3 * frame1);
    }

    [Fact]
    public void The_wait_grows_to_300_seconds_and_stays_there()
    {
        var sdk = new FakeAdSdk();
        AdMobManager adMob = StartAds(sdk).adMob!;
        // Starts one short of the limit, so that a single failure reaches it: 60 failures times 5
        // seconds is a wait of 300.
        adMob.checkNetworkCount = 59;
        sdk.LastRewarded.RaiseFailed();
        Host.Step();
        Assert.Equal(60, adMob.checkNetworkCount);
        Host.RunFor(299f);
        Assert.Single(sdk.Rewarded);
        // Together with the 299 seconds before, this makes 300.1, just past the wait.
        Host.RunFor(1.1f);
        Assert.Equal(2, sdk.Rewarded.Count);
        sdk.LastRewarded.RaiseFailed();
        Host.Step();
        // One more failure leaves the count at 60, and so the wait stops growing.
        Assert.Equal(60, adMob.checkNetworkCount);
    }

    [Theory]
    [InlineData("Loading", false)]
    [InlineData("Main", true)]
    [InlineData("Island", false)]
    public void Buttons_are_refreshed_only_in_the_main_scene(string scene, bool refreshed)
    {
        var sdk = new FakeAdSdk();
        AdsManager ads = StartAds(sdk, scene);
        sdk.LastRewarded.RaiseLoaded();
        Host.Step();
        // Buttons that start later read the state themselves.
        Assert.True(ads.RewardIsLoaded);
        // The ad counts as loaded in all three scenes; only the event to the buttons depends on
        // the scene's name.
        Assert.Equal(refreshed ? new[] { true } : Array.Empty<bool>(), Refreshes);
    }

    [Fact]
    public void A_reward_point_left_over_from_an_earlier_ad_does_not_pay_for_the_next_one()
    {
        var sdk = new FakeAdSdk();
        AdsManager ads = StartAds(sdk);
        ads.isNotAd = false;
        sdk.LastRewarded.RaiseLoaded();
        Host.Step();
        // Set before the ad is shown, so ShowRewardedAd has to clear it; no reward is earned for
        // this ad, and a flag left standing would pay at the close.
        ads.isFinish = true; // a late reward event of a previous ad
        ads.ShowRewardedAd(ShowAdType.Pet);
        sdk.LastRewarded.RaiseOpening();
        sdk.LastRewarded.RaiseClosed();
        Host.Step();
        Assert.Empty(Payouts);
    }

    [Fact]
    public void With_ads_off_only_the_no_ad_mode_serves()
    {
        // The settings ask for real ads, but NetworkOff wins and puts the manager into no-ad mode.
        AdsManager ads = StartAds(sdk: null, settings: new AdSettings { IsNotAd = false, NetworkOff = true });
        Assert.True(ads.isNotAd);
        Assert.Null(ads.adMob!.Sdk);
        ads.ShowRewardedAd(ShowAdType.Sell);
        Assert.Equal(new[] { ShowAdType.Sell }, Payouts);
    }
}
