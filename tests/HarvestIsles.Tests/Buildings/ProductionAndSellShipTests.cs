/*
 * Tests two ways goods change hands: production buildings that fill a store over time and empty it
 * into the player's bag, and the merchant boat that buys the bag's content for money. A building
 * is made to stand from the start by a record saved under MainIsland, while its fill is saved
 * under a key of its own. The player is placed by PutPlayer or steered by the autopilot, and
 * results are read from LocalData, the building or boat, and the store.
 */
using System.Numerics;
using HarvestIsles.Ads;
using HarvestIsles.Buildings;
using HarvestIsles.Core;
using HarvestIsles.Platform.Navigation;
using HarvestIsles.Platform.Storage;
using HarvestIsles.Platform.UI;
using HarvestIsles.Tests.World;
using HarvestIsles.World;

namespace HarvestIsles.Tests.Buildings;

/// <summary>Production buildings making and handing over their goods, and the merchant boat buying the bag.</summary>
public sealed class ProductionAndSellShipTests : GameSceneFixture
{
    /// <summary>
    /// Has to be called again after Restart, because an earlier result belongs to the scene before
    /// it.
    /// </summary>
    private AutomaticProduction Building(string id) =>
        Gm.buildingUnlockObservers.OfType<AutomaticProduction>().Single(b => b.BuildId == id);

    /// <summary>
    /// A table for one building as matching lists of keys and values. States 3 loads as
    /// BuildingStates.Show, which the first test checks. Doubled braces stand for single ones in an
    /// interpolated string.
    /// </summary>
    private static string Record(string id) =>
        $"{{\"keys\":[\"{id}\"],\"values\":[{{\"id\":\"{id}\",\"states\":3,\"assetType\":0,\"cost\":0,\"unlockLevel\":0}}]}}";

    /// <summary>
    /// Sets the transform and, if an enabled agent exists, warps it to the same point so the two
    /// agree. The short run lets the scene react to the new place.
    /// </summary>
    private void PutPlayer(Vector3 at)
    {
        Player.Transform.Position = at;
        if (Player.GetComponent<NavAgent>() is { Enabled: true } agent) agent.Warp(at);
        Host.RunFor(0.1f);
    }

    private void WalkAway() => PutPlayer(new Vector3(0f, 0f, 8f));

    [Fact]
    public void A_building_makes_one_unit_per_interval_up_to_fifteen_and_hands_over_what_the_bag_has_room_for()
    {
        var store = KeyValueStore.OpenInMemory();
        StartGame(save => save.SetString("MainIsland", Record("ProductionWood")), store);
        AutomaticProduction wood = Building("ProductionWood");
        Assert.Equal(BuildingStates.Show, wood.States);
        float interval = wood.outputTime;
        // The two runs lie on either side of the first interval's end: nothing 0.1 seconds before
        // it, one unit 0.1 seconds after.
        Host.RunFor(interval - 0.1f);
        Assert.Equal(0, wood.curOutputNum);
        Host.RunFor(0.2f);
        Assert.Equal(1, wood.curOutputNum);
        Assert.Equal("1 / 15", wood.outputText!.Value);
        // Sixteen more intervals would bring the fill to 17, so stopping at 15 shows the limit at
        // work.
        Host.RunFor(interval * 16f);
        Assert.Equal(AutomaticProduction.MaxOutputNum, wood.curOutputNum);
        // The default of -1 tells a missing key from a stored 0.
        Assert.Equal(15, store.GetInt(Data.AutomaticProduction + "ProductionWood", -1));

        // Room for six only: six go into the bag, nine wait.
        LocalData.HandleOre(LocalData.bagMaxCapacity - 6);
        PutPlayer(wood.Transform.Position + wood.Transform.Forward * 1.6f);
        Host.RunFor(0.5f);
        Assert.Equal(9, wood.curOutputNum);
        Assert.Equal(6, LocalData.wood);
        Assert.Equal(LocalData.bagMaxCapacity, LocalData.bagCurCapacity);
        Assert.Equal(9, store.GetInt(Data.AutomaticProduction + "ProductionWood", -1));
        WalkAway();

        // A restart comes back with the store; the timer starts again.
        Restart(store);
        wood = Building("ProductionWood");
        Assert.Equal(9, wood.curOutputNum);
        Assert.Equal("9 / 15", wood.outputText!.Value);
    }

    /// <summary>
    /// Only ProductionCorn is recorded as built. The 7 stored for ProductionWood must not count
    /// when that building is put up later, and the 99 stored for corn is cut to MaxOutputNum on
    /// loading.
    /// </summary>
    [Fact]
    public void A_building_just_paid_for_starts_empty_whatever_is_stored_and_a_bad_store_is_kept_within_range()
    {
        StartGame(save =>
        {
            save.SetInt(Data.AutomaticProduction + "ProductionWood", 7);
            save.SetInt(Data.AutomaticProduction + "ProductionCorn", 99);
            save.SetString("MainIsland", Record("ProductionCorn"));
        });
        AutomaticProduction wood = Building("ProductionWood");
        LocalData.HandleMoney(wood.RequireCost);
        wood.Show();
        Assert.Equal(0, wood.curOutputNum);
        Assert.Equal(AutomaticProduction.MaxOutputNum, Building("ProductionCorn").curOutputNum);
    }

    /// <summary>
    /// The first bag is worth 30 and half of that is added, giving 45. A multiple of 1.25 makes
    /// 56.25, offered as the whole number 56. Ten corn are worth 14 and bring 21, and an empty bag
    /// brings 0.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 0, 5, 1f, 45)]
    [InlineData(10, 10, 0, 5, 1.25f, 56)]
    [InlineData(0, 0, 0, 0, 1f, 0)]
    [InlineData(0, 0, 10, 0, 1f, 21)]
    public void The_boat_offers_half_again_what_the_bag_is_worth(int wood, int ore, int corn, int fruit, float multiple, int offer)
    {
        StartGame();
        LocalData.HandleWood(wood);
        LocalData.HandleOre(ore);
        LocalData.HandleCorn(corn);
        LocalData.HandleFruit(fruit);
        LocalData.moneyMultiple = multiple;
        Assert.Equal(offer, SellShip.Offer());
    }

    [Fact]
    public void Walking_onto_the_boat_opens_its_offer_which_the_ad_pays_once_and_an_unfinished_ad_pays_nothing()
    {
        StartGame();
        SellShip ship = Gm.sellShip!;
        Assert.True(ship.shipModel!.ActiveSelf);
        LocalData.HandleWood(10);
        LocalData.HandleOre(10);
        LocalData.HandleFruit(5);
        // Beside the boat, 2.5 units along +z at ground height, near enough for the offer to open
        // during the run that follows.
        PutPlayer(new Vector3(ship.Transform.Position.X, 0f, ship.Transform.Position.Z + 2.5f));
        Host.RunFor(0.6f);
        Assert.True(ship.isOpenDetail, $"the offer did not open (player at {Player.Transform.Position}, boat at {ship.Transform.Position})");
        Assert.Equal("45", ship.rewardText!.Value);
        int money = LocalData.money;

        // An ad closed before its end pays nothing and leaves the bag.
        AdsManager.Instance!.HandleRewardedAdClosed();
        // A finish of the Pet type is not the boat's own, so money and the 25 goods stay as they
        // are.
        ship.RewardAdFinish(ShowAdType.Pet);
        Assert.Equal(money, LocalData.money);
        Assert.Equal(25, LocalData.bagCurCapacity);

        ship.adBtn!.Press();
        // Lets the ad requested by the button run to its end, which pays and empties the bag.
        Host.RunFor(0.2f);
        Assert.Equal(money + 45, LocalData.money);
        Assert.Equal(0, LocalData.bagCurCapacity);
        Assert.False(ship.isOpenDetail);
        ship.RewardAdFinish(ShowAdType.Pet);
        Assert.Equal(money + 45, LocalData.money);
    }

    /// <summary>
    /// Ten wood are offered at 15, then ten more come in. The sale empties the whole bag, so it has
    /// to pay 30 for all twenty and not the 15 first shown.
    /// </summary>
    [Fact]
    public void Goods_gathered_while_the_offer_stands_open_are_paid_with_the_sale()
    {
        StartGame();
        SellShip ship = Gm.sellShip!;
        LocalData.HandleWood(10);
        ship.OpenSellDetail();
        Assert.Equal(15, ship.reward);
        LocalData.HandleWood(10);
        int money = LocalData.money;
        ship.ReceiveReward();
        Assert.Equal(money + 30, LocalData.money);
        Assert.Equal(0, LocalData.wood);
    }

    /// <summary>
    /// The bag starts full of corn and the wood store holds its full 15, so the pilot has to sell
    /// first to have room for the wood. Each half has its own limit of 40 seconds of game time.
    /// </summary>
    [Fact]
    public void The_autopilot_sells_a_full_bag_at_the_boat_and_fetches_a_full_store()
    {
        var store = KeyValueStore.OpenInMemory();
        StartGame(save =>
        {
            save.SetString("MainIsland", Record("ProductionWood"));
            save.SetInt(Data.AutomaticProduction + "ProductionWood", 15);
        }, store);
        LocalData.HandleCorn(LocalData.bagMaxCapacity);
        int money = LocalData.money;
        bool sold = false;
        for (float t = 0f; t < 40f && !sold; t += Host.FrameTime)
        {
            AutoPilot.Drive(Host.Pointer);
            Host.Step();
            sold = LocalData.bagCurCapacity == 0;
        }
        Assert.True(sold, $"the pilot did not sell the bag (player at {Player.Transform.Position})");
        Assert.True(LocalData.money > money);

        AutomaticProduction wood = Building("ProductionWood");
        bool fetched = false;
        for (float t = 0f; t < 40f && !fetched; t += Host.FrameTime)
        {
            AutoPilot.Drive(Host.Pointer);
            Host.Step();
            // Checked against the pilot's own threshold and not against 0, as the building goes on
            // making wood after a visit.
            fetched = wood.curOutputNum < AutoPlay.CollectProductionActivity.WorthFetching;
        }
        Assert.True(fetched, $"the pilot did not fetch the store (player at {Player.Transform.Position})");
    }
}
