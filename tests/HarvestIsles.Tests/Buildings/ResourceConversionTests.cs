/*
 * Tests the dock, whose ship takes goods from the player's bag against a request, pays money,
 * sails off and returns with a new request. Two tests reach the rules directly, through
 * SetExchangeRequirements or HandleConsumeNum with no frames run, while others step the host, walk
 * the player onto the quay and wait with RunUntil. The request lives in conversionInfo and as JSON
 * in the store, under a key ending in the dock's name. For each good, giveNum counts what has left
 * the bag and animNum what has landed, so the two differ while goods fly. A dock is looked up only
 * after the game has started or restarted.
 */
using System.Numerics;
using HarvestIsles.Buildings;
using HarvestIsles.Core;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Storage;

namespace HarvestIsles.Tests.Buildings;

public sealed class ResourceConversionTests : DockFixture
{
    /// <summary>
    /// The dock that stands built as soon as the game starts, so its ship trades without being paid
    /// for first; the same name ends its save key.
    /// </summary>
    private const string Built = "DockWood";

    [Theory]
    // wood, ore, corn, fruit held; money multiplier
    [InlineData(30, 5, 0, 0, 1f)]
    [InlineData(0, 0, 0, 0, 1f)]
    [InlineData(3, 0, 12, 40, 1.5f)]
    public void A_new_request_asks_for_about_what_the_bag_holds_and_pays_by_the_price_of_each_good(int wood, int ore, int corn, int fruit, float multiple)
    {
        StartGame();
        ResourceConversion dock = Dock(Built);
        Bag(wood, ore, corn, fruit);
        LocalData.moneyMultiple = multiple;
        // Indexed by the number of the AssetType, wood at 1 to fruit at 4; slot 0 only fills the
        // gap, so the casts below need no offset.
        int[] held = { 0, wood, ore, corn, fruit };
        var seen = new HashSet<AssetType>();
        // Each call draws a new request, so 400 rounds test the ranges widely and give each held
        // good ample chance to turn up in seen.
        for (int draw = 0; draw < 400; draw++)
        {
            dock.SetExchangeRequirements();
            List<ResourceRequirement> list = dock.conversionInfo.resourceRequirements;
            Assert.NotEmpty(list);
            Assert.Equal(list.Count, list.Select(r => r.assetType).Distinct().Count());
            int reward = 0;
            foreach (ResourceRequirement r in list)
            {
                Assert.Equal(0, r.giveNum);
                int h = held[(int)r.assetType];
                // A bag holding none of the drawn goods gets a small wood request instead.
                bool fallback = list.Count == 1 && r.assetType == AssetType.Wood && r.exchangeNum is >= 5 and <= 19;
                // Above 10 held, the amount lies between 10 below and 9 above: 30 wood allows 20
                // to 39. At 10 or fewer the lower bound is the held amount itself, so 3 wood
                // allows 3 to 12.
                bool fromBag = h > 0 && r.exchangeNum >= (h <= 10 ? h : h - 10) && r.exchangeNum <= h + 9;
                Assert.True(fromBag || fallback, $"{r.exchangeNum} {r.assetType} asked for with {h} in the bag");
                // The fraction is dropped for each good before the sum, so the order of cast and
                // addition matters: at a price of 1 and a multiple of 1.5, 3 wood give 4.5 and
                // count as 4.
                reward += (int)(multiple * ResourceConversion.Price(r.assetType) * r.exchangeNum);
                if (h > 0) seen.Add(r.assetType);
            }
            Assert.Equal(reward, dock.conversionInfo.reward);
            // Each good already names the row it will stand in, so the save holds that before the panel fills.
            Assert.Equal(Enumerable.Range(0, list.Count), list.Select(r => r.uiIndex));
            Assert.Equal(RecordSerializer.ToJson(dock.conversionInfo), GameState.Store.GetString(Data.ResourceConversion + Built));
        }
        // A good that is in the bag must have been asked for at least once in the 400 draws. With
        // an empty bag no good qualifies, and that case rests on the fallback check alone.
        for (int g = 1; g <= 4; g++)
        {
            if (held[g] > 0) Assert.Contains((AssetType)g, seen);
        }
    }

    [Fact]
    public void Twenty_five_wood_and_seven_ore_pay_thirty_three()
    {
        // 1.2 × 7 is 8.4 in single precision: the whole part counts.
        Assert.Equal(25 + 8, (int)(1f * ResourceConversion.Price(AssetType.Wood) * 25) + (int)(1f * ResourceConversion.Price(AssetType.Ore) * 7));
    }

    [Fact]
    public void Four_hundred_wood_drain_in_fifty_nine_growing_then_shrinking_steps()
    {
        StartGame();
        ResourceConversion dock = Dock(Built);
        Bag(wood: 500);
        // The 500 logs in the bag exceed the 400 asked for, so the step sizes come from the
        // request and are not cut short by an empty bag.
        Request(dock, 400, (AssetType.Wood, 400, 0));
        ResourceRequirement r = dock.conversionInfo.resourceRequirements[0];
        var steps = new List<int>();
        while (r.giveNum < r.exchangeNum)
        {
            int before = LocalData.wood;
            // No frames run here: the test moves the dock's clock on by one DelayTime and takes
            // one step by hand, which keeps the sequence independent of the frame length.
            dock.cumulativeTime += ResourceConversion.DelayTime;
            dock.HandleConsumeNum(r);
            steps.Add(before - LocalData.wood);
        }
        // The runs add up to 400 in 59 steps: 30 + 121 + 50 + 36 + 32 + 28 + 18 + 20 + 16 + 48 +
        // 1. The last step is 1 because 399 are gone by then and the request must not be overshot.
        int[] expected = Runs((10, 3), (11, 11), (10, 5), (9, 4), (8, 4), (7, 4), (6, 3), (5, 4), (4, 4), (3, 16), (1, 1));
        Assert.Equal(expected, steps);
        Assert.Equal(100, LocalData.wood);
        Assert.Equal(400, r.giveNum);
    }

    /// <summary>
    /// Writes out pairs of amount and repeat count: (10, 3) becomes 10, 10, 10.
    /// </summary>
    private static int[] Runs(params (int Amount, int Times)[] runs) => runs.SelectMany(x => Enumerable.Repeat(x.Amount, x.Times)).ToArray();

    [Fact]
    public void On_the_quay_the_goods_fly_to_the_box_the_ship_sails_off_pays_and_comes_back_with_a_new_request()
    {
        StartWithRequest(Built, 400, (AssetType.Wood, 400, 0));
        ResourceConversion dock = Dock(Built);
        Assert.True(dock.isShore);
        Assert.True(dock.bridge!.ActiveSelf);
        Assert.True(dock.exchangeCanvas!.ActiveSelf);
        Assert.Equal(new[] { "0/400" }, Rows(dock));
        Assert.Equal("400", dock.exchangeReward!.Value);
        // Fifty logs more than the request, so the draining has to end at the request with 50
        // left, and the next request has something to go by.
        Bag(wood: 450);
        int money = LocalData.money;
        Vector3 docked = dock.model!.Transform.Position;

        // The exchange starts as the player steps onto the quay's outer half: count the steps from there.
        Player.Transform.Position = OnDock(dock, -1f);
        Player.Transform.Rotation = dock.Transform.Rotation;
        Host.Step();
        Host.Pointer.Down(TouchPoint.X, TouchPoint.Y);
        Host.Step();
        Host.Pointer.Drag(TouchPoint.X - DragReach, TouchPoint.Y);
        Assert.True(RunUntil(() => LocalData.wood < 450, 6f));
        // The wood fell during the frame that has just run, so the start is set back by one frame
        // to count that frame in.
        float start = (float)Platform.Timing.GameTime.Time - Host.FrameTime;
        WalkTo(OnDock(dock, 8.2f), 0.35f);
        Assert.True(dock.isOpenConversion);
        Assert.True(RunUntil(() => LocalData.wood == 50, 5f));
        float drained = (float)Platform.Timing.GameTime.Time - start;
        Assert.True(drained is > 2.7f and < 3.4f, $"drained in {drained} s");
        Assert.Equal(50, GameState.Store.GetInt(Data.Wood));
        // The ship counts as gone once the last goods have left the bag, although some are still
        // flying to the box; its departure goes by giveNum and not by animNum.
        Assert.False(dock.isShore);

        // The goods still in the air land in the box: the row counts up to the full request.
        Assert.True(RunUntil(() => dock.conversionInfo.resourceRequirements[0].animNum == 400, 1.5f));
        Assert.Equal(new[] { "400/400" }, Rows(dock));
        Assert.Equal(1f, dock.exchangeProgress!.FillAmount, 3);
        Assert.NotNull(dock.exchangeBoxAnim);
        Assert.Equal(ResourceConversion.SailorDone, dock.roleAnim!.GetInteger("Status"));

        // 1.5 s after the last goods left the bag: coins, the money, and the next request from what is left.
        Assert.True(RunUntil(() => LocalData.money == money + 400, 1f));
        Assert.Equal(money + 400, GameState.Store.GetInt(Data.Money));
        Assert.True(dock.waterEffect!.ActiveSelf);
        ResourceRequirement next = Assert.Single(dock.conversionInfo.resourceRequirements, r => r.assetType == AssetType.Wood);
        // Fifty logs left: about fifty asked for, or the small wood request when only goods the bag lacks were drawn.
        Assert.True(next.exchangeNum is >= 40 and <= 59 or >= 5 and <= 19, $"{next.exchangeNum} wood asked for");
        Assert.True(RunUntil(() => !dock.exchangeCanvas.ActiveSelf, 2f));
        // The old rows must be gone once the panel is hidden, or they would stand beside those of
        // the new request when the ship docks again.
        Assert.Equal(0, dock.requirementContent!.Transform.ChildCount);

        // Out of sight, then back to its moorings with the new request up.
        Assert.True(RunUntil(() => Vector3.Distance(dock.model.Transform.Position, docked) > 60f, 12f));
        Assert.True(RunUntil(() => dock.isShore, 20f));
        Assert.Equal(docked.X, dock.model.Transform.Position.X, 2);
        Assert.Equal(docked.Z, dock.model.Transform.Position.Z, 2);
        Assert.False(dock.waterEffect.ActiveSelf);
        Assert.True(dock.exchangeCanvas.ActiveSelf);
        Assert.Equal(dock.conversionInfo.resourceRequirements.Count, Rows(dock).Count);
    }

    [Fact]
    public void The_quays_steps_and_the_goods_counting_up_on_the_rows_allocate_nothing()
    {
        StartWithRequest(Built, 800, (AssetType.Wood, 600, 0), (AssetType.Ore, 200, 0));
        ResourceConversion dock = Dock(Built);
        // Both goods exceed their request by 50, so the exchange cannot stall for want of goods
        // while it is being measured.
        Bag(wood: 650, ore: 250);
        WalkOntoQuay(dock);
        // The first steps grow the goods' pools; the rest of the draining is measured.
        Assert.True(RunUntil(() => LocalData.wood < 600, 3f));
        Host.RunFor(1.2f);

        // The counter covers the current thread only. Between the two readings there is just
        // RunFor: a RunUntil with its lambda would add allocations of the test's own.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunFor(0.5f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The request is met when 650 - 600 = 50 logs are left, so a higher count shows that the
        // draining went on through the whole measured stretch.
        Assert.True(LocalData.wood > 50, "the request was met while measuring");
        Assert.Equal(0, allocated);

        // Stepping off the quay and on again (what its trigger does) goes on with the same routine: nothing new.
        before = GC.GetAllocatedBytesForCurrentThread();
        dock.StopConversionRoutine();
        Host.RunFor(0.2f);
        dock.StartConversionRoutine();
        Host.RunFor(0.3f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(RunUntil(() => dock.conversionInfo.resourceRequirements[0].animNum == 600, 5f));
        Assert.Equal(new[] { "600/600", "200/200" }, Rows(dock));
    }

    [Fact]
    public void Leaving_while_the_ship_is_away_and_coming_back_once_it_docked_starts_the_exchange_at_once()
    {
        StartWithRequest(Built, 20, (AssetType.Wood, 20, 0));
        ResourceConversion dock = Dock(Built);
        Bag(wood: 120);
        WalkOntoQuay(dock);
        Assert.True(RunUntil(() => !dock.isShore, 3f));
        WalkOffQuay(dock);
        Assert.False(dock.isOpenConversion);
        Assert.True(RunUntil(() => dock.isShore, 25f));
        int wood = LocalData.wood;
        // 120 less the request of 20: the ship came back with a new request but took nothing for
        // it while the player was off the quay.
        Assert.Equal(100, wood);

        // The first step goes in the very frame the player steps in: the ship is docked, so entering sets the exchange going.
        Player.Transform.Position = OnDock(dock, -1f);
        Player.Transform.Rotation = dock.Transform.Rotation;
        Host.Step();
        Host.Pointer.Down(TouchPoint.X, TouchPoint.Y);
        Host.Step();
        Host.Pointer.Drag(TouchPoint.X - DragReach, TouchPoint.Y);
        Assert.True(RunUntil(() => dock.isOpenConversion, 5f));
        // No frame runs between isOpenConversion turning true and this check, so the first step
        // must belong to that same frame.
        Assert.True(LocalData.wood < wood);
    }

    [Fact]
    public void A_request_left_half_done_comes_back_after_a_restart_with_each_row_and_the_fill_as_they_were()
    {
        // One store in memory serves both runs of the game, so the second start reads what the
        // first one saved.
        KeyValueStore store = KeyValueStore.OpenInMemory();
        StartGame(s => s.SetString(Data.ResourceConversion + Built, RecordSerializer.ToJson(Info(60, (AssetType.Wood, 40, 0), (AssetType.Ore, 16, 0)))), store);
        ResourceConversion dock = Dock(Built);
        // The save holds the request as the panel shows it, each good with the row it stands in.
        Assert.Equal(new[] { 0, 1 }, dock.conversionInfo.resourceRequirements.Select(r => r.uiIndex));
        Assert.Equal(RecordSerializer.ToJson(dock.conversionInfo), store.GetString(Data.ResourceConversion + Built));
        Bag(wood: 25, ore: 4);
        WalkOntoQuay(dock);
        // The bag runs out of both before the request is met: the exchange stops and waits.
        Assert.True(RunUntil(() => LocalData.wood == 0 && LocalData.ore == 0 && !dock.isExchange, 4f));
        // Gives the goods still in the air time to land, since the rows show the landed count and
        // lag behind the bag.
        Host.RunFor(1.2f);
        Assert.Equal(new[] { "25/40", "4/16" }, Rows(dock));
        WalkOffQuay(dock);
        Assert.Equal(0, store.GetInt(Data.Wood));

        Restart(store);
        dock = Dock(Built);
        Assert.Equal(new[] { "25/40", "4/16" }, Rows(dock));
        // The fill goes by the summed goods, (25 + 4) / (40 + 16), about 0.52, and not by the mean
        // of the two rows, which would be about 0.44.
        Assert.Equal(29f / 56f, dock.exchangeProgress!.FillAmount, 4);
        Assert.Equal("60", dock.exchangeReward!.Value);
        // Nothing is in the air after a load, so the landed count has to start level with the
        // given count; otherwise the rows would stay short of the request.
        Assert.All(dock.conversionInfo.resourceRequirements, r => Assert.Equal(r.giveNum, r.animNum));
        Assert.True(dock.isShore && dock.isExchange);

        // More ore later: the rest goes as soon as the player is back on the quay.
        Bag(wood: 15, ore: 12);
        WalkOntoQuay(dock);
        Assert.True(RunUntil(() => !dock.isShore, 3f));
        // The bag was given just the missing 15 wood and 12 ore, and the stored reward of 60 is
        // paid in full although the goods came in two runs.
        Assert.True(RunUntil(() => LocalData.money == 60, 3f));
    }

    [Fact]
    public void Paying_for_a_dock_brings_its_ship_in_from_the_sea_with_the_request_drawn_at_once()
    {
        StartGame();
        ResourceConversion dock = Dock("DockOre");
        Assert.Equal(BuildingStates.NeedGold, dock.States);
        Assert.False(dock.bridge!.ActiveSelf);
        Assert.False(dock.model!.ActiveSelf);
        Assert.False(dock.exchangeCollider!.Enabled);
        Bag(ore: 30);
        LocalData.HandleMoney(dock.RequireCost);

        Player.Transform.Position = dock.Transform.Position + dock.Transform.Forward * -1.6f;
        Assert.True(RunUntil(() => dock.States == BuildingStates.Show, 4f));
        Assert.True(dock.bridge.ActiveSelf);
        Assert.True(dock.exchangeCollider.Enabled);
        Assert.True(GameState.Store.HasKey(Data.ResourceConversion + "DockOre"));
        Assert.NotEmpty(dock.conversionInfo.resourceRequirements);
        Assert.False(dock.isShore);
        // A newly paid dock does not show its ship moored: it starts at its far point, with its
        // wake on and the panel hidden until it docks.
        Assert.True(Vector3.Distance(dock.model.Transform.Position, dock.modelEndPos) < 1f);
        Assert.True(dock.waterEffect!.ActiveSelf);
        Assert.False(dock.exchangeCanvas!.ActiveSelf);

        // Brackets the voyage between 7.5 and 8 s: still at sea after the first wait, docked
        // within the half second that follows.
        Host.RunFor(7.5f);
        Assert.False(dock.isShore);
        Assert.True(RunUntil(() => dock.isShore, 0.5f));
        Assert.True(Vector3.Distance(dock.model.Transform.Position, dock.modelDefaultPos) < 0.01f);
        Assert.True(dock.exchangeCanvas.ActiveSelf);
        Assert.Equal(dock.conversionInfo.resourceRequirements.Count, Rows(dock).Count);
    }

    [Fact]
    public void A_record_that_cannot_be_used_is_logged_and_the_ship_asks_for_a_new_request()
    {
        // One fault per text: no JSON, no goods, a negative amount, a good numbered above the
        // known ones, good number 0, a negative given count and a negative reward.
        string[] bad =
        {
            "not a record",
            """{"resourceRequirements":[],"reward":3}""",
            """{"resourceRequirements":[{"assetType":1,"exchangeNum":-4,"giveNum":0,"animNum":0,"uiIndex":0}],"reward":3}""",
            """{"resourceRequirements":[{"assetType":7,"exchangeNum":10,"giveNum":0,"animNum":0,"uiIndex":0}],"reward":3}""",
            """{"resourceRequirements":[{"assetType":0,"exchangeNum":10,"giveNum":0,"animNum":0,"uiIndex":0}],"reward":3}""",
            """{"resourceRequirements":[{"assetType":2,"exchangeNum":10,"giveNum":-1,"animNum":0,"uiIndex":0}],"reward":3}""",
            """{"resourceRequirements":[{"assetType":2,"exchangeNum":10,"giveNum":0,"animNum":0,"uiIndex":0}],"reward":-3}""",
        };
        foreach (string text in bad)
        {
            // A fresh store and a restart for each text keep the cases apart. The error count runs
            // on across them, so it is noted before the load and compared afterwards.
            KeyValueStore store = KeyValueStore.OpenInMemory();
            store.SetString(Data.ResourceConversion + Built, text);
            int errors = Log.ErrorCount;
            Restart(store);
            ResourceConversion dock = Dock(Built);
            Assert.True(Log.ErrorCount > errors, $"no log line for {text}");
            // With nothing in the bag a new draw can only be the small wood request of 5 to 19, so
            // this tells a new request from a patched record, even where the text named another
            // good.
            ResourceRequirement r = Assert.Single(dock.conversionInfo.resourceRequirements);
            Assert.Equal(AssetType.Wood, r.assetType);
            Assert.InRange(r.exchangeNum, 5, 19);
            Assert.Equal(RecordSerializer.ToJson(dock.conversionInfo), GameState.Store.GetString(Data.ResourceConversion + Built));
            Assert.Single(Rows(dock));
        }
    }
}
