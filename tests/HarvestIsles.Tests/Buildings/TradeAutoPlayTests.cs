/*
 * Lets the autopilot play against the trading docks and checks that money, cargo and buildings
 * change as a result. Each test starts a game and then hands control to Play, which drives the
 * pointer and steps the host frame by frame. The callback given to Play either ends the run or
 * only samples state, and outcomes are read from the static LocalData counters, so the game must
 * be started before Play is called.
 */
using HarvestIsles.Buildings;
using HarvestIsles.Core;
using HarvestIsles.Platform;

namespace HarvestIsles.Tests.Buildings;

public sealed class TradeAutoPlayTests : DockFixture
{
    /// <summary>
    /// The callback is asked after the step, so it sees the finished frame. Running out of time
    /// raises no error here; the caller's asserts decide.
    /// </summary>
    private void Play(float seconds, Func<bool>? until = null)
    {
        for (float t = 0f; t < seconds; t += Host.FrameTime)
        {
            AutoPilot.Drive(Host.Pointer);
            Host.Step();
            if (until?.Invoke() == true) return;
        }
    }

    [Fact]
    public void With_a_full_bag_the_pilot_walks_out_on_the_quay_of_a_ship_it_can_serve_and_back_to_work()
    {
        StartWithRequest("DockWood", 150, (AssetType.Wood, 150, 0));
        ResourceConversion dock = Dock("DockWood");
        Bag(wood: LocalData.bagMaxCapacity);
        // Waiting for the money alone could stop the run with the pilot still beside the dock, and
        // the distance assert would then fail.
        Play(40f, () => LocalData.money >= 150 && SellDistance(dock) > 4f);
        Assert.Equal(150, LocalData.money);
        Assert.Equal(LocalData.bagMaxCapacity - 150, LocalData.wood);
        Assert.True(SellDistance(dock) > 4f, "the pilot stayed on the quay");
        // Back to work: room in the bag again, so it harvests.
        int load = LocalData.bagCurCapacity;
        Play(20f, () => LocalData.bagCurCapacity > load);
        Assert.True(LocalData.bagCurCapacity > load, "nothing was harvested after the sale");
    }

    private float SellDistance(ResourceConversion dock) => FlatDistance(Player.Transform.Position, OnDock(dock, 8.2f));

    [Fact]
    public void Fifteen_minutes_of_autoplay_from_a_fresh_save_earn_money_at_the_docks_and_pay_for_a_building()
    {
        Rng.Seed(17);
        StartGame();
        List<BuildingController> buildings = FindAll<BuildingController>(Host.Scenes.ActiveScene.Find("HomeIsland")!.Transform);
        int builtAtStart = buildings.Count(b => b.States == BuildingStates.Show);
        // A ship casts off only once its request is met: count the sailings.
        List<ResourceConversion> docks = buildings.OfType<ResourceConversion>().ToList();
        bool[] moored = docks.Select(d => d.isShore).ToArray();
        int sales = 0;
        Play(15 * 60f, () =>
        {
            for (int i = 0; i < docks.Count; i++)
            {
                // Moored in the last sample and gone in this one makes one sailing. Refreshing the
                // flag afterwards keeps a ship that stays away from being counted again.
                if (moored[i] && !docks[i].isShore) sales++;
                moored[i] = docks[i].isShore;
            }
            return false;
        });
        Console.WriteLine($"earned {LocalData.MoneyEarned}, spent {LocalData.MoneySpent}, money {LocalData.money}, sales {sales}");
        Assert.True(sales >= 1, $"{sales} requests met");
        Assert.True(LocalData.MoneyEarned > 0);
        Assert.True(LocalData.MoneySpent > 0);
        Assert.True(buildings.Count(b => b.States == BuildingStates.Show) > builtAtStart, "no building was paid for");
    }
}
