/*
 * Plays whole stretches of the combat game through the autopilot and checks that it makes progress
 * without getting stuck. The first test runs up to 900 s of game time and records when milestones
 * happen, by comparing each frame's state with the one before. The second kills the player while
 * an interstitial is ready and waits for the pause to come and go. Both read their results from
 * the live game objects and the static LocalData counters, so asserts come after the stepping
 * loop.
 */
using HarvestIsles.Actors;
using HarvestIsles.Buildings;
using HarvestIsles.Core;
using HarvestIsles.Tests.Player;

namespace HarvestIsles.Tests.Combat;

public sealed class AutoPlayCombatTests : PlayerFixture
{
    [Fact]
    public void From_a_fresh_save_the_pilot_pays_for_a_dock_buys_an_upgrade_and_clears_the_first_three_combat_islands_in_that_order()
    {
        StartGame(options: new GameOptions { Seed = 1 });
        // Game time of each milestone, as it happens: docks already built at the start do not count.
        var docksBuilt = new HashSet<ResourceConversion>(Gm.buildingUnlockObservers.OfType<ResourceConversion>().Where(d => d.States == BuildingStates.Show));
        // Indexed by island number, so slot 0 stays unused; 0 means not cleared yet.
        var cleared = new float[4];
        // NaN stands for a milestone not reached. A comparison with NaN is false, so a missing
        // dock or upgrade fails the ordering asserts below.
        float firstDock = float.NaN, firstUpgrade = float.NaN;
        int upgrades = Upgrades();
        int kills = 0, deaths = 0, crossings = 0;
        // Last frame's flags: a death or a crossing spans many frames and is counted only in the
        // frame where its flag rises.
        bool wasDead = false, wasSwitching = false;
        // Guards come back from the pool on later islands, so each fall is counted as it happens.
        var wasDown = new Dictionary<EnemyController, bool>();
        float t = 0f;
        for (; t < 900f && LocalData.level <= 3; t += Host.FrameTime)
        {
            AutoPilot.Drive(Host.Pointer);
            Host.Step();
            if (Player.IsDie && !wasDead) deaths++;
            wasDead = Player.IsDie;
            if (Gm.isSwitchScene && !wasSwitching) crossings++;
            wasSwitching = Gm.isSwitchScene;
            float now = (float)HarvestIsles.Platform.Timing.GameTime.Time;
            // The counter keeps its value until the next island is cleared, so the zero test keeps
            // the first time from being overwritten.
            if (LocalData.island is >= 1 and <= 3 && cleared[LocalData.island] == 0f) cleared[LocalData.island] = now;
            if (float.IsNaN(firstUpgrade) && Upgrades() > upgrades) firstUpgrade = now;
            if (float.IsNaN(firstDock) && Gm.buildingUnlockObservers.OfType<ResourceConversion>().Any(d => d.States == BuildingStates.Show && !docksBuilt.Contains(d))) firstDock = now;
            // Inactive guards are left out of the search, so a fall is noticed only if the guard
            // is still lying there at a sampled frame.
            if (HarvestIsles.Platform.Timing.GameTime.FrameCount % 20 == 0 && Gm.curCombatLevel != null)
            {
                foreach (EnemyController e in FindAll<EnemyController>(Gm.curCombatLevel, includeInactive: false))
                {
                    if (e.IsDead && !wasDown.GetValueOrDefault(e)) kills++;
                    // Storing false for a guard seen alive again lets a reused one count a second
                    // time when it falls on a later island.
                    wasDown[e] = e.IsDead;
                }
            }
        }
        string timeline = $"upgrade {firstUpgrade:0} s, dock {firstDock:0} s, islands {cleared[1]:0}, {cleared[2]:0}, {cleared[3]:0} s";
        Console.WriteLine($"{t:0} s: level {LocalData.level}, islands {LocalData.island}, kills {kills}, deaths {deaths}, crossings {crossings}, money {LocalData.money} (earned {LocalData.MoneyEarned}), bag {LocalData.bagCurCapacity}/{LocalData.bagMaxCapacity}; {timeline}");
        Assert.True(LocalData.level > 3, $"after {t:0} s the pilot is on level {LocalData.level}");
        Assert.Equal(3, LocalData.island);
        // The first island within the first minutes, then one after the other; a dock paid for and an upgrade
        // bought from what the docks earn before the third.
        Assert.True(cleared[1] > 0f && cleared[1] <= 360f, timeline);
        Assert.True(cleared[1] < cleared[2] && cleared[2] < cleared[3], timeline);
        Assert.True(firstUpgrade < cleared[3], timeline);
        Assert.True(firstDock < cleared[3], timeline);
        Assert.True(kills >= 3, $"only {kills} guards fell");
        // Every crossing by ferry, out and back, and no island was left by the home button.
        Assert.True(crossings >= 5, $"{crossings} crossings");
        Assert.Equal(0, LocalData.backCount);
    }

    /// <summary>
    /// Adds up the current levels of the shop's entries, so any purchase raises the sum above the
    /// value taken at the start. Single throws unless there is exactly one shop.
    /// </summary>
    private int Upgrades() => Gm.buildingUnlockObservers.OfType<ShopController>().Single().shopData!.shopInfos.Sum(i => i.curLevel);

    [Fact]
    public void A_fallen_pilot_sits_out_the_interstitial_closes_it_when_its_countdown_ends_and_plays_on()
    {
        var options = new GameOptions
        {
            StartInCombat = true,
            StartLevel = 2,
            Settings = GameSettings.Parse("{ \"ads\": { \"isNotAd\": false, \"adIsRelease\": false, \"fillRate\": 1, \"loadDelaySeconds\": 0.02, \"rewardSeconds\": 1 } }", "test.json"),
        };
        StartGame(options: options);
        // Wall clock time is used because it keeps running while the game's time scale is 0.
        DateTime deadline = DateTime.UtcNow.AddSeconds(10);
        while (!HarvestIsles.Ads.AdsManager.Instance!.InterstitialAdIsLoad())
        {
            Assert.True(DateTime.UtcNow < deadline, "no interstitial loaded");
            Host.Step();
            Thread.Sleep(1);
        }
        // The interstitial has to be loaded before this blow, or the fall could pass without one
        // being shown.
        Player.Hurt(Player.CharacterStats.MaxHealth);
        bool paused = false;
        // Ends only when the pause has been seen, the player is alive and time runs again. Without
        // the paused flag the loop could end before the interstitial had appeared.
        while (!paused || Player.IsDie || HarvestIsles.Platform.Timing.GameTime.TimeScale == 0f)
        {
            Assert.True(DateTime.UtcNow < deadline.AddSeconds(10), $"the pilot is stuck (paused seen {paused}, dead {Player.IsDie})");
            AutoPilot.Drive(Host.Pointer);
            Host.Step();
            paused |= HarvestIsles.Platform.Timing.GameTime.TimeScale == 0f;
            Thread.Sleep(1);
        }
        Assert.True(paused, "no interstitial was shown during the fall");
        Assert.Equal(Player.CharacterStats.MaxHealth, Player.CharacterStats.CurrentHealth);
        Assert.True(Gm.isEnterCombatScene);
    }
}
