/*
 * Lets AutoPilot play the real game and checks what comes of it: distance walked, goods in the
 * bag, rewards taken, sites built. Each frame calls AutoPilot.Drive on the host's pointer and then
 * Host.Step, in that order, so that the step acts on the input just given. The loops count game
 * time by Host.FrameTime and have an upper limit, so a pilot that gets stuck fails an assertion
 * instead of hanging the test.
 */
using System.Numerics;
using HarvestIsles.Core;

namespace HarvestIsles.Tests.Player;

/// <summary>
/// No test here calls the player's movement or harvesting itself while the pilot is being judged;
/// the pilot acts through the pointer alone.
/// </summary>
public sealed class AutoPilotTests : PlayerFixture
{
    [Fact]
    public void The_pilot_walks_from_node_to_node_through_the_joystick_and_fills_the_bag()
    {
        StartGame();
        Vector3 start = Player.Transform.Position;
        float walked = 0f;
        Vector3 last = start;
        int flyingSeen = 0;
        for (float t = 0f; t < 40f; t += Host.FrameTime)
        {
            AutoPilot.Drive(Host.Pointer);
            Host.Step();
            // The path is summed frame by frame, because a pilot that walks out and back would
            // show little distance between start and end.
            walked += Vector3.Distance(last, Player.Transform.Position);
            last = Player.Transform.Position;
            // Goods are in the air only for a moment, so they are looked for in each frame; the
            // count is of frames, not of goods.
            if (Gm.resourceParent!.SceneObject.GetComponentInChildren<HarvestIsles.World.GoodFlight>() is { IsFlying: true }) flyingSeen++;
        }
        Console.WriteLine($"walked {walked:0.0}, wood {LocalData.wood}, ore {LocalData.ore}, corn {LocalData.corn}, fruit {LocalData.fruit}");
        Assert.True(walked > 10f, $"walked only {walked}");
        Assert.True(LocalData.bagCurCapacity >= 15, $"harvested only {LocalData.bagCurCapacity}");
        Assert.True(flyingSeen > 0);
    }

    [Fact]
    public void For_a_new_player_the_pilot_taps_the_welcome_away_takes_the_days_reward_and_goes_to_work()
    {
        // Must be set before StartGame, which prepares the save the game loads.
        NewPlayer = true;
        StartGame();
        bool welcomed = false;
        Vector3 start = Player.Transform.Position;
        float walked = 0f;
        // Ends early once the pilot has walked 2 units after taking the reward; otherwise 15 s of
        // game time is the limit.
        for (float t = 0f; t < 15f && walked < 2f; t += Host.FrameTime)
        {
            Vector3 before = Player.Transform.Position;
            AutoPilot.Drive(Host.Pointer);
            Host.Step();
            // Remembers that the welcome was up in some frame, since it must be gone again by the
            // end.
            welcomed |= HarvestIsles.UI.Npc.Instance!.IsShowing;
            // Only steps taken after the reward count, so walking before it cannot pass for going
            // on with the game.
            if (HarvestIsles.UI.SignInManager.Instance!.isReceiveReward) walked += Vector3.Distance(before, Player.Transform.Position);
        }
        Assert.True(welcomed);
        Assert.False(HarvestIsles.UI.Npc.Instance!.IsShowing);
        Assert.True(HarvestIsles.UI.SignInManager.Instance!.isReceiveReward, "the day's reward was not taken");
        Assert.True(GameState.Store.HasKey(Data.SignInTime));
        Assert.True(walked >= 2f, $"the pilot did not go on playing (walked {walked} after the reward)");
    }

    [Fact]
    public void On_a_cleared_combat_island_the_pilot_taps_the_home_button_and_harvests_at_home()
    {
        StartGame();
        Gm.PlayerEnterCombat();
        Host.Step(3);
        Assert.True(Gm.isEnterCombatScene);
        List<HarvestIsles.World.Resource> level = FindAll<HarvestIsles.World.Resource>(Gm.curCombatLevel!);
        // Every node but the first is harvested down to level 0 directly, which leaves the pilot a
        // short job on the island.
        foreach (HarvestIsles.World.Resource n in level.Skip(1))
        {
            while (n.curLevel > 0) n.HarvestForRewards();
        }
        // One node left on the island: the pilot works it, then finds nothing and goes home.
        bool wentHome = false;
        for (float t = 0f; t < 40f && !wentHome; t += Host.FrameTime)
        {
            AutoPilot.Drive(Host.Pointer);
            Host.Step();
            wentHome = !Gm.isEnterCombatScene;
        }
        // Being home is not enough: the last node must be used up, which shows that the pilot did
        // not leave work behind.
        Assert.Equal(0, level[0].curLevel);
        Assert.True(wentHome, "the pilot stayed on the cleared island");
        // Taken after the return, so goods harvested on the island do not count as harvested at
        // home.
        int before = LocalData.bagCurCapacity;
        for (float t = 0f; t < 15f; t += Host.FrameTime)
        {
            AutoPilot.Drive(Host.Pointer);
            Host.Step();
        }
        Assert.True(LocalData.bagCurCapacity > before, "nothing was harvested at home");
    }
    [Fact]
    public void Started_on_a_combat_island_the_pilot_works_its_nodes_and_not_one_it_saw_at_home_first()
    {
        // The full start-up: the pilot first sees the home island, then the player is put on the combat island.
        World.GameSceneFixture.ReturningPlayer(GameState.Store);
        GameSetup.Install(Host, new GameOptions { StartInCombat = true, StartLevel = 5 });
        float t = 0f;
        // The pilot is driven during start-up as well, so it can pick a target at home before the
        // island appears. Waiting for both conditions makes sure that the scene is complete and
        // the player has landed.
        for (; t < 10f && !(GameSetup.IsGameReady(Host) && Gm.isEnterCombatScene); t += Host.FrameTime)
        {
            AutoPilot.Drive(Host.Pointer);
            Host.Step();
        }
        Assert.True(Gm.isEnterCombatScene, "the game did not start on the combat island");
        List<HarvestIsles.World.Resource> level = FindAll<HarvestIsles.World.Resource>(Gm.curCombatLevel!);
        bool working = false;
        for (float s = 0f; s < 4f && !working; s += Host.FrameTime)
        {
            AutoPilot.Drive(Host.Pointer);
            Host.Step();
            // A running routine is taken as the sign of work; the loop stops at the first one, so
            // the player is still standing where it began.
            working = Player.IsRoutineRunning;
        }
        Assert.True(working, $"the pilot was not working 4 s after landing (player at {Player.Transform.Position})");
        Assert.True(Gm.isEnterCombatScene);
        // The player must be within attack range of a node of this island. A pilot still heading
        // for a node at home would fail here.
        Assert.Contains(level, n => FlatDistance(n.Transform.Position, Player.Transform.Position) <= Player.CharacterStats.AttackRange);
    }

    [Fact]
    public void With_the_price_in_the_wallet_the_pilot_walks_onto_the_cheapest_site_and_pays_then_the_next()
    {
        // The ore dock (60) and the shop (100), and less than the cheapest upgrade (45) over.
        StartGame(save => save.SetInt(Data.Money, 200));
        var sites = Gm.buildingUnlockObservers.OfType<HarvestIsles.Buildings.BuildingController>().ToDictionary(b => b.BuildId);
        HarvestIsles.Buildings.BuildingController shop = sites["Shop"], dock = sites["DockOre"];
        Assert.True(dock.RequireCost < shop.RequireCost);
        // With the prices above this is 200 - 60 - 100 = 40, too little for the cheapest upgrade,
        // so the wallet must end on exactly this amount.
        int left = 200 - dock.RequireCost - shop.RequireCost;
        // -1 stands for not built yet, as a site built in the first frame would have time 0.
        float shopBuiltAt = -1f, dockBuiltAt = -1f;
        // Stops in the frame in which the shop is finished, before the pilot can go on to anything
        // else.
        for (float t = 0f; t < 40f && shopBuiltAt < 0f; t += Host.FrameTime)
        {
            AutoPilot.Drive(Host.Pointer);
            Host.Step();
            if (shopBuiltAt < 0f && shop.States == BuildingStates.Show) shopBuiltAt = t;
            if (dockBuiltAt < 0f && dock.States == BuildingStates.Show) dockBuiltAt = t;
        }
        Assert.True(dockBuiltAt >= 0f, "the pilot never paid for the ore dock");
        // The times must differ, so both sites finishing in the same frame would fail as well.
        Assert.True(shopBuiltAt > dockBuiltAt, $"the shop was not paid after the ore dock (dock {dockBuiltAt}, shop {shopBuiltAt})");
        Assert.Equal(left, LocalData.money);
        // The sawmill (300) is beyond the wallet: it keeps its price.
        Assert.Equal(BuildingStates.NeedGold, sites["ProductionWood"].States);
    }
}
