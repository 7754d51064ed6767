/*
 * Runs the home island in the real game scene and checks its building sites: what each state
 * shows, how standing on a pad pays the price, and what is stored. A test usually seeds the store
 * with a wallet and a building record, starts the game, moves the player onto or off a pad and
 * steps frames. Payment has two phases, a ring that fills for about half a second and then a drain
 * in small steps, so most waits are chosen to land in one of them. Results are read both from the
 * live building and from the stored record, since the two can differ until a save.
 */
using System.Numerics;
using System.Text;
using HarvestIsles.Buildings;
using HarvestIsles.Core;
using HarvestIsles.Platform.Cameras;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Navigation;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Storage;
using HarvestIsles.Tests.World;
using HarvestIsles.World;

namespace HarvestIsles.Tests.Buildings;

/// <summary>The home island's sites in the running game: their states on screen, the pay-in by standing on them, and their records.</summary>
public sealed class BuildingSiteTests : GameSceneFixture
{
    /// <summary>
    /// The store key of the home island's record; tests write it before the start and read it back
    /// afterwards.
    /// </summary>
    private const string IslandKey = "MainIsland";

    /// <summary>
    /// Searches the game's unlock observers, which may hold other kinds too, and throws with the id
    /// when nothing matches, so a wrong id is named in the failure.
    /// </summary>
    private BuildingController Site(string id)
    {
        foreach (IBuildingUnlockObserver o in Gm.buildingUnlockObservers)
        {
            if (o is BuildingController b && b.BuildId == id) return b;
        }
        throw new InvalidOperationException($"no building '{id}' in the scene");
    }

    /// <summary>A stored island record holding one building's state and remaining price.</summary>
    private static string Record(string id, BuildingStates state, int cost, int unlockLevel = 0) =>
        $"{{\"keys\":[\"{id}\"],\"values\":[{{\"id\":\"{id}\",\"states\":{(int)state},\"assetType\":0,\"cost\":{cost},\"unlockLevel\":{unlockLevel}}}]}}";

    /// <summary>
    /// Moves the transform and, where one is enabled, the navigation agent too, so that both agree
    /// on where the player is.
    /// </summary>
    private void PutPlayer(Vector3 at)
    {
        Player.Transform.Position = at;
        if (Player.GetComponent<NavAgent>() is { Enabled: true } agent) agent.Warp(at);
    }

    /// <summary>On the pad in front of the building: inside its trigger, outside its blocking volume.</summary>
    private void StandOn(BuildingController b) => PutPlayer(b.Transform.Position + b.Transform.Forward * 1.6f);

    /// <summary>
    /// A fixed point off the pads, used to make the player leave a trigger.
    /// </summary>
    private void WalkAway() => PutPlayer(new Vector3(0f, 0f, 5f));

    /// <summary>
    /// Reads the price from the store and not from the live building, so it shows what a restart
    /// would find.
    /// </summary>
    private int StoredCost(string id)
    {
        var wrapper = new Serialization<string, BuildData>();
        Assert.True(RecordSerializer.FromJsonOverwrite(GameState.Store.GetString(IslandKey), wrapper));
        return wrapper.ToDictionary()[id].cost;
    }

    /// <summary>Steps frames while the price drains and writes the amounts as runs, "25x20 50x10".</summary>
    private string DrainRuns(BuildingController b, float seconds)
    {
        // Each payment is seen as the drop in the remaining price over one frame; frames without a
        // payment add nothing.
        var amounts = new List<int>();
        int frames = (int)(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            int before = b.RequireCost;
            Host.Step();
            if (b.RequireCost < before) amounts.Add(before - b.RequireCost);
        }
        var runs = new StringBuilder();
        // The header has no increment because the body jumps to the end of each run. Amounts 2, 2,
        // 2, 4 give "2x3 4x1".
        for (int i = 0; i < amounts.Count;)
        {
            int j = i;
            while (j < amounts.Count && amounts[j] == amounts[i]) j++;
            if (runs.Length > 0) runs.Append(' ');
            runs.Append(amounts[i]).Append('x').Append(j - i);
            i = j;
        }
        return runs.ToString();
    }

    [Fact]
    public void A_new_game_has_the_first_dock_built_the_cheap_sites_priced_and_the_later_ones_locked()
    {
        StartGame();
        BuildingController dock = Site("DockWood"), shop = Site("Shop"), board = Site("MissionBoard");

        Assert.Same(Gm, GameManager.Instance);
        Assert.All(Gm.buildingUnlockObservers.OfType<BuildingController>(), b => Assert.NotNull(b.ParentScript));
        Assert.Equal((BuildingStates.Show, true, false), (dock.States, dock.model!.ActiveSelf, dock.canvas!.ActiveSelf));
        Assert.Equal((BuildingStates.NeedGold, false, true, true, false), (shop.States, shop.model!.ActiveSelf, shop.canvas!.ActiveSelf, shop.needGoldContent!.ActiveSelf, shop.lockContent!.ActiveSelf));
        Assert.Equal("100", shop.goldText!.Value);
        Assert.True(shop.trigger!.Enabled && shop.coll!.Enabled);
        Assert.Equal((BuildingStates.Lock, true, false, true), (board.States, board.canvas!.ActiveSelf, board.needGoldContent!.ActiveSelf, board.lockContent!.ActiveSelf));
        // Islands cleared over islands needed.
        Assert.Equal("0/1", board.unlockLevelText!.Value);
        Assert.False(board.trigger!.Enabled);
        // Nothing is stored until a building saves.
        Assert.False(GameState.Store.HasKey(IslandKey));
    }

    /// <summary>
    /// The amounts in each row sum to the smaller of price and wallet. The first step is a fortieth
    /// of that sum rounded down, but at least 1, and after every 20 payments it grows by the same
    /// amount again. For 79 the step starts at 1: 20 x 1, 20 x 2 and 6 x 3 make 78, and a last
    /// payment of 1 completes it. With 300 in the wallet it starts at 7: 140 and 154 make 294,
    /// leaving 6.
    /// </summary>
    [Theory]
    // price, wallet, the amounts paid step after step, built at the end
    [InlineData(1000, 5000, "25x20 50x10", true)]
    [InlineData(79, 500, "1x20 2x20 3x6 1x1", true)]
    [InlineData(80, 500, "2x20 4x10", true)]
    [InlineData(5, 500, "1x5", true)]
    [InlineData(1000, 300, "7x20 14x11 6x1", false)]
    public void Standing_on_a_site_fills_the_ring_then_drains_the_wallet_in_growing_steps(int price, int wallet, string runs, bool built)
    {
        StartGame(save =>
        {
            save.SetInt(Data.Money, wallet);
            save.SetString(IslandKey, Record("Shop", BuildingStates.NeedGold, price));
        });
        BuildingController shop = Site("Shop");
        Assert.Equal(new GoldNum(price.ToString()).GoldCountText, shop.goldText!.Value);

        StandOn(shop);
        // Just short of the half second the ring needs, so it is nearly full and nothing has been
        // taken yet.
        Host.RunFor(0.45f);
        Assert.Equal(wallet, LocalData.money);
        Assert.InRange(shop.progress!.FillAmount, 0.7f, 0.95f);

        // Three seconds cover the longest row: 47 payments, one every 0.05 seconds, take about
        // 2.4.
        Assert.Equal(runs, DrainRuns(shop, 3f));

        // The drain ends at whichever runs out first, the price or the wallet.
        int paid = Math.Min(price, wallet);
        Assert.Equal(wallet - paid, LocalData.money);
        Assert.Equal(wallet - paid, GameState.Store.GetInt(Data.Money));
        Assert.Equal(price - paid, StoredCost("Shop"));
        Assert.False(shop.isOpenIEnumerator);
        Assert.Equal(built ? BuildingStates.Show : BuildingStates.NeedGold, shop.States);
        Assert.Equal(built, shop.model!.ActiveSelf);
        if (!built) Assert.Equal(new GoldNum((price - paid).ToString()).GoldCountText, shop.goldText.Value);
    }

    [Fact]
    public void A_price_of_1000_is_paid_in_one_and_a_half_seconds_and_the_building_appears_a_tenth_later()
    {
        StartGame(save =>
        {
            save.SetInt(Data.Money, 5000);
            save.SetString(IslandKey, Record("Shop", BuildingStates.NeedGold, 1000));
        });
        BuildingController shop = Site("Shop");
        StandOn(shop);
        // One frame lets the trigger notice the player before the timed phases start.
        Host.Step();
        Host.RunFor(0.5f);
        // 20 payments of 25 and 10 of 50 are 30 payments, which at 0.05 seconds each fill the 1.5
        // seconds.
        Host.RunFor(1.5f);
        Assert.Equal(0, shop.RequireCost);
        // The price is already zero, but the state changes only a tenth of a second later, so code
        // reading the price alone would take the building as finished too early.
        Assert.Equal(BuildingStates.NeedGold, shop.States);
        Assert.True(Player.CoinEffect!.IsEmitting);

        Host.RunFor(0.1f);
        Assert.Equal(BuildingStates.Show, shop.States);
        Assert.False(Player.CoinEffect.IsEmitting);
        Assert.False(shop.canvas!.ActiveSelf);
        Assert.False(shop.trigger!.Enabled || shop.coll!.Enabled);
        // The model pops up from nothing.
        Assert.True(shop.model!.Transform.LocalScale.X < 1f);
        Host.RunFor(0.35f);
        Assert.Equal(Vector3.One, shop.model.Transform.LocalScale);
        Assert.Equal((int)BuildingStates.Show, (int)RecordOf("Shop").states);
    }

    /// <summary>
    /// Reads the stored record as StoredCost does, but returns all of it so that the state can be
    /// checked too.
    /// </summary>
    private BuildData RecordOf(string id)
    {
        var wrapper = new Serialization<string, BuildData>();
        RecordSerializer.FromJsonOverwrite(GameState.Store.GetString(IslandKey), wrapper);
        return wrapper.ToDictionary()[id];
    }

    [Fact]
    public void Leaving_during_the_fill_takes_nothing_and_the_ring_empties()
    {
        StartGame(save => save.SetInt(Data.Money, 500));
        BuildingController shop = Site("Shop");
        StandOn(shop);
        Host.RunFor(0.3f);
        Assert.True(shop.progress!.FillAmount > 0.3f);

        WalkAway();
        Host.RunFor(0.15f);
        Assert.Equal(0f, shop.progress.FillAmount);
        // A further second off the pad shows that no drain was left pending by the broken-off
        // fill.
        Host.RunFor(1f);
        Assert.Equal((500, 100), (LocalData.money, shop.RequireCost));
        Assert.False(shop.isOpenIEnumerator);
        // Nothing was paid, so nothing was saved and the island still has no record.
        Assert.False(GameState.Store.HasKey(IslandKey));
    }

    [Fact]
    public void An_empty_wallet_starts_nothing_until_the_player_comes_back_with_money()
    {
        StartGame();
        BuildingController shop = Site("Shop");
        StandOn(shop);
        Host.RunFor(1f);
        Assert.Equal(0f, shop.progress!.FillAmount);

        // The money arrives while the player is already on the pad. The wallet is looked at on
        // entering, so this second passes without a payment.
        LocalData.HandleMoney(40);
        Host.RunFor(1f);
        Assert.Equal(100, shop.RequireCost);

        WalkAway();
        // Two frames away let the exit register; otherwise the return might not count as a new
        // entry.
        Host.Step(2);
        StandOn(shop);
        Host.RunFor(3f);
        // All 40 go toward the price of 100, leaving 60.
        Assert.Equal((0, 60), (LocalData.money, shop.RequireCost));
    }

    [Fact]
    public void Leaving_mid_drain_stores_the_wallet_and_the_rest_together_and_a_restart_shows_the_rest()
    {
        // Kept by the test so that the restarted game opens the same data.
        KeyValueStore store = KeyValueStore.OpenInMemory();
        StartGame(save =>
        {
            save.SetInt(Data.Money, 5000);
            save.SetString(IslandKey, Record("Shop", BuildingStates.NeedGold, 1000));
        }, store);
        BuildingController shop = Site("Shop");
        StandOn(shop);
        // Half a second fills the ring and 0.4 more drains about eight payments of 25. The check
        // below takes any rest from 1 to 999, so it doesn't depend on the exact frame.
        Host.RunFor(0.5f + 0.4f);
        WalkAway();
        Host.Step(2);

        int rest = shop.RequireCost;
        Assert.InRange(rest, 1, 999);
        // What left the wallet equals what came off the price, so leaving midway neither loses nor
        // creates money.
        Assert.Equal(5000 - (1000 - rest), LocalData.money);
        Assert.Equal(LocalData.money, store.GetInt(Data.Money));
        Assert.Equal(rest, StoredCost("Shop"));
        Assert.False(Player.CoinEffect!.IsEmitting);

        Restart(store);
        shop = Site("Shop");
        Assert.Equal((BuildingStates.NeedGold, rest), (shop.States, shop.RequireCost));
        Assert.Equal(new GoldNum(rest.ToString()).GoldCountText, shop.goldText!.Value);

        StandOn(shop);
        Host.RunFor(3f);
        // Both sessions together took exactly 1000 from the 5000.
        Assert.Equal((BuildingStates.Show, 4000), (shop.States, LocalData.money));
    }

    [Fact]
    public void Clearing_an_island_unlocks_the_sites_that_reach_their_count_without_animation_and_advances_the_others_labels()
    {
        StartGame(save =>
        {
            save.SetInt(Data.Level, 2);
            save.SetInt(Data.Island, 1);
        });
        BuildingController corn = Site("ProductionCorn"), fruit = Site("DockFruit"), board = Site("MissionBoard");
        // One island is cleared so far, out of the two and three these sites need.
        Assert.Equal(("1/2", "1/3"), (corn.unlockLevelText!.Value, fruit.unlockLevelText!.Value));
        // A save that has already cleared the island a locked site needs opens it at the start instead of showing "1/1".
        Assert.Equal((BuildingStates.NeedGold, true), (board.States, board.needGoldContent!.ActiveSelf));
        Assert.Equal((int)BuildingStates.NeedGold, (int)RecordOf("MissionBoard").states);

        // Raises the cleared count from 1 to 2, which meets the corn site's need of 2 but not the
        // fruit dock's 3.
        Gm.IslandClearDone(isBranch: false);

        Assert.Equal((BuildingStates.NeedGold, true, false), (corn.States, corn.needGoldContent!.ActiveSelf, corn.lockContent!.ActiveSelf));
        // No frame has been stepped since the unlock, so full scale here means the plate didn't
        // grow in.
        Assert.Equal(BuildingController.CanvasScale, corn.canvas!.Transform.LocalScale.X);
        Assert.True(corn.trigger!.Enabled);
        Assert.Equal((int)BuildingStates.NeedGold, (int)RecordOf("ProductionCorn").states);
        Assert.Equal((BuildingStates.Lock, "2/3"), (fruit.States, fruit.unlockLevelText.Value));
    }

    /// <summary>
    /// The rows are text that isn't JSON, null lists, a state of 7, a negative price and a null
    /// entry. The last three also hold a valid DockOre record, which must survive its bad
    /// neighbour.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"keys\":null,\"values\":null}")]
    [InlineData("{\"keys\":[\"Shop\",\"DockOre\"],\"values\":[{\"id\":\"Shop\",\"states\":7,\"cost\":5},{\"id\":\"DockOre\",\"states\":3,\"cost\":0}]}")]
    [InlineData("{\"keys\":[\"Shop\",\"DockOre\"],\"values\":[{\"id\":\"Shop\",\"states\":2,\"cost\":-5},{\"id\":\"DockOre\",\"states\":3,\"cost\":0}]}")]
    [InlineData("{\"keys\":[\"Shop\",\"DockOre\"],\"values\":[null,{\"id\":\"DockOre\",\"states\":3,\"cost\":0}]}")]
    public void A_stored_record_that_cannot_be_used_gives_that_building_its_designer_record(string stored)
    {
        var lines = new List<string>();
        // A named local function gives the same handler to add and to remove. The log event is
        // static, so a handler left attached would go on collecting lines from later tests.
        void Keep(string line) => lines.Add(line);
        HarvestIsles.Platform.Log.LineWritten += Keep;
        try
        {
            StartGame(save => save.SetString(IslandKey, stored));
        }
        finally
        {
            HarvestIsles.Platform.Log.LineWritten -= Keep;
        }
        Assert.Contains(lines, l => l.Contains(IslandKey, StringComparison.Ordinal));
        BuildingController shop = Site("Shop"), ore = Site("DockOre");

        Assert.Equal((BuildingStates.NeedGold, 100, "100"), (shop.States, shop.RequireCost, shop.goldText!.Value));
        // A sound neighbour in the same record keeps its progress.
        bool neighbourKept = stored.Contains("DockOre", StringComparison.Ordinal);
        // Without a usable entry of its own, the ore dock falls back to its designer state, which
        // asks for gold.
        Assert.Equal(neighbourKept ? BuildingStates.Show : BuildingStates.NeedGold, ore.States);
        Assert.Equal(neighbourKept, ore.model!.ActiveSelf);
    }

    [Fact]
    public void A_hidden_site_shows_nothing_but_blocks_and_unlocking_its_ground_pops_the_price_up_unsaved()
    {
        string stored = Record("Shop", BuildingStates.NotShow, 100);
        StartGame(save => save.SetString(IslandKey, stored));
        BuildingController shop = Site("Shop");
        SceneObject pad = shop.Transform.Find("Site")!.SceneObject;
        Assert.Equal((false, false, false), (pad.ActiveSelf, shop.model!.ActiveSelf, shop.canvas!.ActiveSelf));
        // The blocking volume stays on while the trigger is off, so the player can't walk through
        // the site and can't pay there either.
        Assert.Equal((true, false), (shop.coll!.Enabled, shop.trigger!.Enabled));

        shop.UnlockGround();
        Assert.Equal((BuildingStates.NeedGold, true, true), (shop.States, pad.ActiveSelf, shop.needGoldContent!.ActiveSelf));
        // The plate starts at zero scale in the frame of the unlock and has reached full size 0.35
        // seconds later.
        Assert.Equal(0f, shop.canvas.Transform.LocalScale.X);
        Host.RunFor(0.35f);
        Assert.Equal(BuildingController.CanvasScale, shop.canvas.Transform.LocalScale.X, 5);
        Assert.True(shop.trigger.Enabled);
        // The stored text is still the seeded one, so a restart at this point would find the site
        // hidden again.
        Assert.Equal(stored, GameState.Store.GetString(IslandKey));
    }

    [Fact]
    public void A_plate_whose_pad_is_in_view_never_sits_under_the_counters()
    {
        StartGame();
        Camera cam = Camera.Main!;
        // Screen y grows downward here, so a plate is clear of the counters when its top edge has
        // a y no smaller than this band.
        float band = Screen.Height * PlateClearOfHud.HudBand;
        int checkedPlates = 0;
        // The player walks south, so the northern sites climb toward the top of the view.
        for (float z = 6f; z >= -14f; z -= 2f)
        {
            PutPlayer(new Vector3(-2f, 0f, z));
            // Gives the camera and the plates time to settle after each jump of the player.
            Host.RunFor(1.5f);
            foreach (IBuildingUnlockObserver o in Gm.buildingUnlockObservers)
            {
                if (o is not BuildingController { canvas.ActiveSelf: true } b) continue;
                float pad = cam.WorldToScreenPoint(b.Transform.Position).Y;
                // Pads above the band, within 60 pixels below it or past the bottom edge are
                // skipped, since the rule covers only plates whose pad is properly in view.
                if (pad < band + 60f || pad > Screen.Height) continue;
                // The plate's top edge is taken as 0.48 units above the centre of its canvas.
                float top = cam.WorldToScreenPoint(b.canvas.Transform.Position + new Vector3(0f, 0.48f, 0f)).Y;
                // Two pixels of tolerance absorb rounding in the projection.
                Assert.True(top >= band - 2f, $"the plate of {b.BuildId} is under the counters (top at {top:0}, band {band:0}) with the player at z {z}");
                checkedPlates++;
            }
        }
        // Without a minimum the test would pass even if the filters above had skipped every plate.
        Assert.True(checkedPlates > 10, $"only {checkedPlates} plates were in view");
    }
}
