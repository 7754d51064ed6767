/*
 * Tests the shop: paying for it, opening its panel at the counter, buying levels with money or an
 * advertisement, and the effect of those levels on the player. Live entries sit in Shop.shopData,
 * their rows in the panel, and a JSON copy under Data.Shop, so a purchase is checked in several of
 * these places. Most tests start the game, set up entries and wallet, then open the panel and tap
 * its buttons through the pointer. The last tests let AutoPilot steer the pointer instead and look
 * at what it bought. Entries changed by hand must be set before the rows are refreshed.
 */
using System.Numerics;
using HarvestIsles.Ads;
using HarvestIsles.Buildings;
using HarvestIsles.Core;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Storage;
using HarvestIsles.Platform.UI;
using HarvestIsles.Tests.Player;
using HarvestIsles.UI;
using HarvestIsles.World;

namespace HarvestIsles.Tests.Buildings;

public sealed class ShopTests : PlayerFixture
{
    /// <summary>
    /// Looked up anew at each use, so after a restart it gives the controller of the running game
    /// and not the one from before.
    /// </summary>
    private ShopController Shop => Gm.buildingUnlockObservers.OfType<ShopController>().Single();

    /// <summary>
    /// Returns the live entry that the shop itself works with, so a test can change its levels and
    /// then see the change in the rows. Single throws if a type is missing or stands twice.
    /// </summary>
    private ShopInfo Entry(EquipmentType type) => Shop.shopData!.shopInfos.Single(i => i.equipType == type);

    /// <summary>
    /// A row is addressed by its list and its place in it, both taken from the entry, so this works
    /// only once the entry's commodityType is a valid one.
    /// </summary>
    private ShopItem RowOf(ShopInfo info) => Shop.Row(info.commodityType, info.uiIndex)!;

    /// <summary>The shop stands built and the player is in it: the panel is up.</summary>
    private void OpenShop()
    {
        // A shop that is already up is left as it is. Setting States alone is not enough:
        // InitStates follows it to apply the new state to the scene.
        if (Shop.States != BuildingStates.Show)
        {
            Shop.States = BuildingStates.Show;
            Shop.InitStates(false);
        }
        Shop.OpenDetail();
        // Lets the panel finish opening, so that taps made right after this call meet buttons at
        // rest.
        Host.RunFor(0.6f);
        Assert.True(MenuManager.Instance!.weaponDetail!.GetComponent<Canvas>()!.Enabled);
    }

    /// <summary>
    /// Taps through the real pointer at the middle of the target, so the target must be on screen
    /// and in the open tab. Two frames run before it returns, and callers can check the outcome at
    /// once.
    /// </summary>
    private void Tap(SceneObject target)
    {
        Rect r = ((RectTransform)target.Transform).WorldRect.ToWindow(Platform.Hosting.Screen.Height);
        Host.Pointer.Tap(r.Center.X, r.Center.Y);
        Host.Step(2);
    }

    /// <summary>
    /// The raw text in the store, which shows what was saved and not what is held in memory.
    /// </summary>
    private static string StoredShop() => GameState.Store.GetString(Data.Shop);

    /// <summary>
    /// Parses the stored table anew on each call, so the entry it returns is a separate object from
    /// the live one and changes only with a save.
    /// </summary>
    private static ShopInfo StoredEntry(EquipmentType type) =>
        RecordSerializer.FromJson<ShopData>(StoredShop()).shopInfos.Single(i => i.equipType == type);

    [Fact]
    public void Paying_for_the_shop_opens_its_panel_at_the_counter_and_it_opens_again_only_on_the_next_visit()
    {
        StartGame();
        // The extra 20 must be all that is left after paying; it is also too little for the ax's
        // first level, which the row's button is checked for below.
        LocalData.HandleMoney(Shop.RequireCost + 20);
        Assert.False(Shop.checkCollider!.Enabled);
        Assert.False(Shop.checkCanvas!.ActiveSelf);
        Vector3 counter = Shop.Transform.Position + Shop.Transform.Forward * 1.8f;
        // Round the shop to its front, then onto its site: it is paid for, rises, and its counter opens the panel.
        WalkTo(new Vector3(counter.X + 4f, 0f, counter.Z), 0.3f);
        Assert.True(DragUntil(counter, () => Shop.IsOpenDetail, 8f), "paying for the shop and standing at its counter opened nothing");
        Assert.Equal(BuildingStates.Show, Shop.States);
        Host.RunFor(0.6f);
        Assert.Equal(20, LocalData.money);
        Assert.True(Shop.checkCanvas.ActiveSelf);
        Assert.True(MenuManager.Instance!.weaponDetail!.GetComponent<Canvas>()!.Enabled);
        Assert.False(Gm.playerDrag!.ActiveSelf);
        // The rows know what the player can afford: the ax's first level is out of reach of 20.
        ShopItem ax = RowOf(Entry(EquipmentType.Ax));
        Assert.False(ax.moneyBtn!.Interactable);

        Tap(MenuManager.Instance.weaponDetail.Transform.Find("Content/Close")!.SceneObject);
        Host.RunFor(0.6f);
        Assert.False(Shop.IsOpenDetail);
        Assert.True(Gm.playerDrag.ActiveSelf);
        // The player still stands at the counter: a full second there must not bring the panel
        // back, since only a new arrival opens it.
        Host.RunFor(1f);
        Assert.False(Shop.IsOpenDetail);

        // Leaving the counter has to come first. Without this walk the return below would be no
        // new visit.
        WalkTo(new Vector3(counter.X + 4f, 0f, counter.Z), 0.3f);
        Assert.False(Shop.IsOpenDetail);
        Assert.True(DragUntil(counter, () => Shop.IsOpenDetail, 5f), "coming back to the counter did not open the panel");
    }

    [Fact]
    public void A_shop_built_in_an_earlier_run_stands_ready_with_its_rows_filled_and_opens_at_the_counter()
    {
        StartGame(save =>
        {
            // The saved entry has the shop's states at 3, which the first assertion expects to
            // load as Show. No shop table is saved, so the rows start at level 1.
            save.SetString("MainIsland", "{\"keys\":[\"Shop\"],\"values\":[{\"id\":\"Shop\",\"states\":3,\"assetType\":0,\"cost\":0,\"unlockLevel\":0}]}");
            save.SetInt(Data.FirstGame, 3);
            // Today's sign-in reward already taken, so its card does not come up over the island.
            save.SetString(Data.SignInTime, SignInManager.FormatSignInTime(Platform.Device.DeviceServices.UtcNow));
        });
        Assert.Equal(BuildingStates.Show, Shop.States);
        Assert.True(Shop.checkCollider!.Enabled);
        Assert.True(Shop.checkCanvas!.ActiveSelf);
        Assert.Equal("Lv.1", RowOf(Entry(EquipmentType.Shoe)).level!.Value);
        Vector3 counter = Shop.Transform.Position + Shop.Transform.Forward * 1.8f;
        WalkTo(new Vector3(counter.X + 4f, 0f, counter.Z), 0.3f);
        Assert.True(DragUntil(counter, () => Shop.IsOpenDetail, 5f), "the counter of the shop built before did not open the panel");
    }

    // The bonus shown is the default at level 1 and one step more per level; four levels make a stage.
    [Theory]
    [InlineData(1, 20, "+10% Speed", "Lv.1", 0, 0, 1, false)]
    [InlineData(6, 20, "+35% Speed", "Lv.6", 1, 1, 2, false)]
    [InlineData(12, 12, "+65% Speed", "Lv.12", 3, 1, 2, true)]
    public void A_row_shows_its_bonus_level_pips_and_stage_icons(int level, int maxLevel, string addition, string levelText, int pips, int icon, int next, bool top)
    {
        // Level 6 gives 10 + 5 × 5 = 35%, (6 - 1) % 4 = 1 pip and stage (6 - 1) / 4 = 1, with
        // stage 2 as the next icon. Level 12 is stage 2 too, but as the top level it shows icons 1
        // and 2 instead of 2 and 3.
        StartGame();
        OpenShop();
        ShopInfo ax = Entry(EquipmentType.Ax);
        (ax.curLevel, ax.maxLevel, ax.defaultAddition, ax.upgradeAddition) = (level, maxLevel, 10, 5);
        ShopItem row = RowOf(ax);
        Shop.RefreshItem(ax, row);

        Assert.Equal(addition, row.addition!.Value);
        Assert.Equal(levelText, row.level!.Value);
        Image[] pipImages = Enumerable.Range(0, row.progress!.ChildCount).Select(i => row.progress.GetChild(i).SceneObject.GetComponent<Image>()!).ToArray();
        Assert.Equal(pips, pipImages.Count(p => p.Sprite == MenuManager.Instance!.ProgressFull));
        // Together with the count of full pips this accounts for all of them, so a pip left with
        // some other sprite fails here.
        Assert.Equal(pipImages.Length - pips, pipImages.Count(p => p.Sprite == MenuManager.Instance!.ProgressEmpty));
        Assert.Same(Gm.axIcons[icon], row.icon!.Sprite);
        Assert.Same(Gm.axIcons[next], row.nextIconImage!.Sprite);
        Assert.Equal(top, row.done!.ActiveSelf);
        if (top)
        {
            // At the top level there is nothing left to buy, so both ways to pay disappear instead
            // of turning grey.
            Assert.False(row.moneyBtn!.SceneObject.ActiveSelf);
            Assert.False(row.adBtn!.SceneObject.ActiveSelf);
            Assert.Same(MenuManager.Instance!.ShopIconCurrent, row.nextIcon!.Sprite);
        }
    }

    [Fact]
    public void A_wallet_exactly_at_the_price_buys_the_level_leaves_nothing_and_the_next_price_greys_the_button()
    {
        StartGame();
        ShopInfo ax = Entry(EquipmentType.Ax);
        // Prices are indexed from level 1: costs[0] pays for the step from level 1 to level 2.
        int price = ax.costs[0];
        LocalData.HandleMoney(price);
        OpenShop();
        ShopItem row = RowOf(ax);
        Assert.True(row.moneyBtn!.SceneObject.ActiveInHierarchy);
        Assert.True(row.moneyBtn.Interactable);
        // The button's text passes through GoldNum, so the comparison uses the same formatting and
        // not the bare number.
        Assert.Equal(new GoldNum(price.ToString()).GoldCountText, row.cost!.Value);

        Tap(row.moneyBtn.SceneObject);

        Assert.Equal(0, LocalData.money);
        // The money has to be stored along with the level; otherwise a restart would bring the
        // spent amount back.
        Assert.Equal(0, GameState.Store.GetInt(Data.Money));
        Assert.Equal(2, ax.curLevel);
        Assert.Equal("Lv.2", row.level!.Value);
        Assert.Equal(2, StoredEntry(EquipmentType.Ax).curLevel);
        // Level 2: bonus 10%, so the swing is 1.6 times as fast as its base.
        Assert.Equal(1.2f / 1.6f, Player.axCoolDown, 4);
        // No ad is ready: the next level's button stays, greyed out, and a second tap buys nothing.
        Assert.True(row.moneyBtn.SceneObject.ActiveSelf);
        Assert.False(row.moneyBtn.Interactable);
        Assert.False(row.adBtn!.SceneObject.ActiveSelf);
        Tap(row.moneyBtn.SceneObject);
        Assert.Equal(2, ax.curLevel);
        Assert.Equal(0, LocalData.money);
    }

    [Fact]
    public void An_advertisement_at_level_4_of_5_brings_the_top_level_for_free_and_stores_it()
    {
        StartGame();
        ShopInfo ax = Entry(EquipmentType.Ax);
        (ax.curLevel, ax.maxLevel) = (4, 5);
        OpenShop();
        AdsManager ads = AdsManager.Instance!;
        ads.isNotAd = false;
        // The network reports an ad ready: the short wallet is offered the advertisement instead.
        ads.HandleLoaded();
        ShopItem row = RowOf(ax);
        Assert.True(row.adBtn!.SceneObject.ActiveSelf);
        Assert.True(row.adBtn.Interactable);
        Assert.False(row.adLoad!.ActiveSelf);
        Assert.False(row.moneyBtn!.SceneObject.ActiveSelf);

        Tap(row.adBtn.SceneObject);
        // Tapping only starts the advertisement. The level must not move until the network has
        // reported back.
        Assert.Equal(4, ax.curLevel);
        // Watched to the end and closed: the network's two reports.
        ads.HandleShowResult();
        ads.HandleRewardedAdClosed();

        Assert.Equal(5, ax.curLevel);
        Assert.True(row.done!.ActiveSelf);
        Assert.False(row.adBtn.SceneObject.ActiveSelf);
        Assert.False(row.moneyBtn.SceneObject.ActiveSelf);
        Assert.Equal(0, LocalData.money);
        Assert.Equal(5, StoredEntry(EquipmentType.Ax).curLevel);
        // Four levels make a stage, so level 5 is the first of stage 1: (5 - 1) / 4 = 1. The
        // player's ax changes its stage with the purchase.
        Assert.Equal(1, Player.CharacterStats.AxLevel);

        // An advertisement paid out for something else leaves the shop alone.
        ads.isFinish = true;
        ads.rewardAdType = ShowAdType.Pet;
        ads.HandleRewardedAdClosed();
        Assert.Equal(5, ax.curLevel);
    }

    [Fact]
    public void Without_an_ad_ready_the_ad_buttons_wait_and_the_tool_rows_are_locked_until_found()
    {
        StartGame();
        OpenShop();
        AdsManager.Instance!.isNotAd = false;
        // Tells the rows that no advertisement is ready: their buttons must be greyed and carry
        // the loading mark, whichever list they are in.
        Shop.RefreshAdBtn(false);
        foreach (ShopInfo info in Shop.shopData!.shopInfos)
        {
            ShopItem row = RowOf(info);
            Assert.False(row.adBtn!.Interactable);
            Assert.True(row.adLoad!.ActiveSelf);
        }
        // The ax is the starting tool; the pick is still lying on the island.
        Assert.False(RowOf(Entry(EquipmentType.Ax)).lockMark!.ActiveSelf);
        Assert.True(RowOf(Entry(EquipmentType.Pick)).lockMark!.ActiveSelf);
        Assert.False(RowOf(Entry(EquipmentType.Bag)).lockMark!.ActiveSelf);
        Player.CharacterStats.NewUnlockTool(EquipmentType.Pick);
        // The panel is closed and opened again before the check, because the lock marks are looked
        // at as they stand after a new opening.
        Shop.CloseDetail();
        Shop.OpenDetail();
        Assert.False(RowOf(Entry(EquipmentType.Pick)).lockMark!.ActiveSelf);
    }

    [Fact]
    public void The_tabs_show_one_list_at_a_time_with_a_row_per_entry_and_the_cross_closes_the_panel()
    {
        StartGame();
        OpenShop();
        SceneObject panel = MenuManager.Instance!.weaponDetail!;
        ShopTabs tabs = panel.GetComponent<ShopTabs>()!;
        // Rows per tab, in the order of the tabs: 4 + 2 + 3 make the nine entries of the whole
        // table.
        int[] expected = { 4, 2, 3 };
        for (int kind = 0; kind < 3; kind++)
        {
            Tap(tabs.tabs[kind].SceneObject);
            for (int i = 0; i < 3; i++) Assert.Equal(i == kind, tabs.lists[i].ActiveSelf);
            Assert.Equal(expected[kind], tabs.lists[kind].Transform.ChildCount);
        }
        Assert.False(Gm.playerDrag!.ActiveSelf);
        Tap(panel.Transform.Find("Content/Close")!.SceneObject);
        Host.RunFor(0.6f);
        Assert.False(Shop.IsOpenDetail);
        Assert.False(panel.GetComponent<Canvas>()!.Enabled);
        Assert.True(Gm.playerDrag.ActiveSelf);
    }

    [Fact]
    public void Upgrades_reach_the_player_at_once_show_in_the_next_harvest_and_survive_a_restart()
    {
        KeyValueStore store = KeyValueStore.OpenInMemory();
        StartGame(store: store);
        // Enough for the four first levels together, so no purchase below fails for want of money.
        LocalData.HandleMoney(10_000);
        OpenShop();
        foreach (EquipmentType type in new[] { EquipmentType.Ax, EquipmentType.Bag, EquipmentType.Money, EquipmentType.Shoe })
        {
            ShopInfo info = Entry(type);
            int tab = (int)info.commodityType;
            // The row's own tab has to be opened first: Tap goes by screen position, and a row in
            // a hidden list would not receive it.
            Tap(MenuManager.Instance!.weaponDetail!.GetComponent<ShopTabs>()!.tabs[tab].SceneObject);
            Tap(RowOf(info).moneyBtn!.SceneObject);
            Assert.Equal(2, info.curLevel);
        }
        // Reads the player and the wallet data afresh at each call, so the same checks serve for
        // the running game and for the one after the restart.
        void AssertEffects()
        {
            Assert.Equal(1.2f / 1.6f, Player.axCoolDown, 4);
            Assert.Equal(250, LocalData.bagMaxCapacity);
            Assert.Equal(1.1f, LocalData.moneyMultiple, 4);
            Assert.Equal(Player.defaultSpeed * 1.08f, Player.moveSpeed, 4);
        }
        AssertEffects();
        Assert.Equal("0/250", MenuManager.Instance!.bagText!.Value);

        Shop.CloseDetail();
        Host.RunFor(0.6f);
        Resource tree = HomeNode(ResourceType.Tree, Player.Transform.Position);
        WalkTo(tree.Transform.Position, 1.5f);
        var strokes = new List<float>();
        int stages = tree.curLevel;
        // A stroke is seen as a drop in the tree's curLevel from one frame to the next; a rise, as
        // when a tree grows back, is not counted.
        for (float t = 0f; t < 3f; t += Host.FrameTime)
        {
            Host.Step();
            if (tree.curLevel < stages) strokes.Add(t);
            stages = tree.curLevel;
        }
        Assert.True(strokes.Count >= 3, $"three strokes in 3 s, saw {strokes.Count}");
        // Takes the gap between the second and third stroke, which leaves the approach to the tree
        // out of it. 1.2 / 1.6 = 0.75 s, and the tolerance allows for strokes being noticed only
        // once per frame.
        Assert.Equal(0.75f, strokes[2] - strokes[1], 0.05f);

        Restart(store);
        AssertEffects();
        Assert.Equal(2, Entry(EquipmentType.Ax).curLevel);
    }

    // A damaged record keeps what it can: levels clamped, bad prices and kinds from the table, lost entries back.
    [Fact]
    public void A_damaged_stored_table_is_repaired_from_the_designer_table_and_stored_mended()
    {
        // Each entry tests one kind of damage: ax has a level above its maximum and a negative
        // price, pick has level 0, no prices and unknown kinds, bag is sound, and cape is an id
        // the designer table lacks.
        const string stored = "{\"shopInfos\":[" +
            "{\"id\":\"ax\",\"curLevel\":99,\"maxLevel\":17,\"defaultAddition\":10,\"upgradeAddition\":6,\"additionType\":0,\"costs\":[-5],\"commodityType\":0,\"equipType\":0,\"uiIndex\":0}," +
            "{\"id\":\"pick\",\"curLevel\":0,\"maxLevel\":17,\"defaultAddition\":10,\"upgradeAddition\":6,\"additionType\":0,\"costs\":[],\"commodityType\":7,\"equipType\":42,\"uiIndex\":0}," +
            "{\"id\":\"bag\",\"curLevel\":3,\"maxLevel\":17,\"defaultAddition\":25,\"upgradeAddition\":15,\"additionType\":3,\"costs\":[1,2,3,4,5,6,7,8,9,10,11,12,13,14,15,16,17],\"commodityType\":2,\"equipType\":6,\"uiIndex\":0}," +
            "{\"id\":\"cape\",\"curLevel\":2,\"maxLevel\":3,\"defaultAddition\":1,\"upgradeAddition\":1,\"additionType\":0,\"costs\":[1,2,3],\"commodityType\":2,\"equipType\":99,\"uiIndex\":0}]}";
        StartGame(save => save.SetString(Data.Shop, stored));

        ShopInfo ax = Entry(EquipmentType.Ax), pick = Entry(EquipmentType.Pick), bag = Entry(EquipmentType.Bag);
        // Level 99 is cut to the stored maximum of 17, not thrown back to 1, so the player keeps
        // the progress.
        Assert.Equal((17, 17), (ax.curLevel, ax.maxLevel));
        Assert.All(ax.costs, c => Assert.True(c > 0));
        // The entry is found as a pick although the record gave equipType 42, so its kinds were
        // restored by its id; level 0 is raised to 1.
        Assert.Equal((1, CommodityType.Tool), (pick.curLevel, pick.commodityType));
        Assert.Equal(17, pick.costs.Count);
        // A sound entry keeps its own stored values, prices included.
        Assert.Equal(3, bag.curLevel);
        Assert.Equal(3, bag.costs[2]);
        // Three known entries were stored; the other six come back from the designer table, and
        // cape is left out.
        Assert.Equal(9, Shop.shopData!.shopInfos.Count);
        Assert.DoesNotContain(Shop.shopData.shopInfos, i => i.id == "cape");
        // The repaired level is what reaches the player: (17 - 1) / 4 = stage 4.
        Assert.Equal(4, Player.CharacterStats.AxLevel);
        Assert.Equal(17, StoredEntry(EquipmentType.Ax).curLevel);
    }

    [Fact]
    public void An_unreadable_stored_table_gives_the_designer_table()
    {
        StartGame(save => save.SetString(Data.Shop, "{not json"));
        Assert.All(Shop.shopData!.shopInfos, i => Assert.Equal(1, i.curLevel));
        // The base swing at level 1, 1.2 / 1.5 = 0.8 s, against 1.2 / 1.6 at level 2.
        Assert.Equal(0.8f, Player.axCoolDown, 4);
        // The designer table has replaced the broken text in the store, so the next start reads a
        // good record.
        Assert.Equal(1, StoredEntry(EquipmentType.Ax).curLevel);
    }

    [Fact]
    public void A_tool_model_index_past_the_models_shows_the_last_model()
    {
        StartGame();
        // A stage far beyond the list of ax models. The index must be held to the last one, or
        // fetching the tool would run past the end of the list.
        Player.CharacterStats.AxLevel = 40;
        Player.SwitchResourceStates(ResourceType.Tree);
        Assert.Equal("Ax_" + (Player.axList.Count - 1), PoolOf(Player.curTool!));
    }

    [Fact]
    public void The_pilot_walks_to_the_built_shop_and_buys_the_cheapest_useful_upgrades_its_wallet_covers()
    {
        StartGame();
        Shop.States = BuildingStates.Show;
        Shop.InitStates(false);
        // Without this the pilot could spend the wallet on a building site and never reach the
        // shop.
        LockOtherSites();
        ShopInfo ax = Entry(EquipmentType.Ax), bag = Entry(EquipmentType.Bag), pick = Entry(EquipmentType.Pick);
        // Enough for the ax's first level and the bag's, not for a third upgrade; the pick (as cheap as the
        // bag) is not found yet, and stays where it lies for this test.
        int wallet = ax.costs[0] + bag.costs[0];
        // A guard for the case itself: only while both cost the same does the untouched pick show
        // that the pilot skips locked tools, and not that it passed over a dearer one.
        Assert.Equal(pick.costs[0], bag.costs[0]);
        Host.Scenes.ActiveScene.Find("Pickups")!.SetActive(false);
        LocalData.HandleMoney(wallet);
        bool bought = false;
        // Stops as soon as both levels are bought and the panel is closed again, so the pilot also
        // has to leave the shop; 30 s of game time is the limit.
        for (float t = 0f; t < 30f && !bought; t += Host.FrameTime)
        {
            AutoPilot.Drive(Host.Pointer);
            Host.Step();
            bought = ax.curLevel == 2 && bag.curLevel == 2 && !Shop.IsOpenDetail;
        }
        Assert.True(bought, $"ax {ax.curLevel}, bag {bag.curLevel}, money {LocalData.money}, open {Shop.IsOpenDetail}");
        Assert.Equal(0, LocalData.money);
        Assert.Equal(1, pick.curLevel);
        Assert.Equal(2, StoredEntry(EquipmentType.Bag).curLevel);
    }

    [Fact]
    public void With_a_site_waiting_for_money_the_pilot_buys_one_upgrade_and_saves_the_rest_for_the_site()
    {
        StartGame();
        Shop.States = BuildingStates.Show;
        Shop.InitStates(false);
        LockOtherSites();
        // Picked after the other sites were locked, and the dearest of them, so that the wallet is
        // sure to fall short of its price. The state is then changed for this one alone.
        BuildingController site = Gm.buildingUnlockObservers.OfType<BuildingController>().Where(b => b.States == BuildingStates.Lock).MaxBy(b => b.RequireCost)!;
        site.States = BuildingStates.NeedGold;
        site.InitStates(false);
        ShopInfo ax = Entry(EquipmentType.Ax), bag = Entry(EquipmentType.Bag);
        Host.Scenes.ActiveScene.Find("Pickups")!.SetActive(false);
        // Two upgrades' worth, short of the site's price by more than one of them.
        LocalData.HandleMoney(ax.costs[0] + bag.costs[0]);
        Assert.True(site.RequireCost > LocalData.money);
        // Runs the full 30 s with no early end: a second purchase made late would otherwise go
        // unseen.
        for (float t = 0f; t < 30f; t += Host.FrameTime)
        {
            AutoPilot.Drive(Host.Pointer);
            Host.Step();
        }
        // Both start at level 1, so a sum of 3 means just one upgrade was bought, whichever of the
        // two the pilot chose.
        Assert.Equal(3, ax.curLevel + bag.curLevel);
        Assert.False(Shop.IsOpenDetail);
    }

    [Fact]
    public void A_pilot_that_falls_twice_on_a_combat_island_goes_home_and_buys_a_better_sword_before_anything_cheaper()
    {
        StartGame(options: new GameOptions { StartInCombat = true, StartLevel = 2 });
        // The sword counts as found, so that its row is open for buying.
        Player.CharacterStats.IsUnlockSword = true;
        Shop.States = BuildingStates.Show;
        Shop.InitStates(false);
        LockOtherSites();
        ShopInfo sword = Entry(EquipmentType.Sword), bag = Entry(EquipmentType.Bag);
        // The bag is cheaper: left to itself the pilot buys it first, and then the sword is out of reach.
        Assert.True(bag.costs[0] < sword.costs[0]);
        // The wallet holds just the sword's price, so buying anything else first would put the
        // sword out of reach, and the end state tells which came first.
        LocalData.HandleMoney(sword.costs[0]);
        int falls = 0;
        float standing = 0f;
        bool done = false;
        for (float t = 0f; t < 120f && !done; t += Host.FrameTime)
        {
            // Struck down again a moment after each revival.
            standing = Player.IsDie || !Gm.isEnterCombatScene || Gm.isSwitchScene ? 0f : standing + Host.FrameTime;
            // Only two blows are dealt. After the second the pilot is left alone, and going home
            // and buying is its own doing.
            if (falls < 2 && standing > 1f)
            {
                Player.Hurt(Player.CharacterStats.MaxHealth);
                falls++;
            }
            AutoPilot.Drive(Host.Pointer);
            Host.Step();
            done = sword.curLevel == 2 && !Shop.IsOpenDetail;
        }
        Assert.True(done, $"sword {sword.curLevel}, bag {bag.curLevel}, money {LocalData.money}, falls {falls}, on the combat island {Gm.isEnterCombatScene}");
        // The bag is still at level 1 and the wallet is empty, so the whole amount went into the
        // sword.
        Assert.Equal((1, 0), (bag.curLevel, LocalData.money));
        // Home by the button, not by the ferry after the island was worked.
        Assert.Equal(1, LocalData.backCount);
    }

    /// <summary>Every site but the shop locked: nothing else to pay for.</summary>
    private void LockOtherSites()
    {
        foreach (BuildingController b in Gm.buildingUnlockObservers.OfType<BuildingController>())
        {
            // Leaves out the shop, sites that are neither waiting for money nor built, and
            // DockWood, which keeps the state it has. Tests that want a site open must open it
            // after this call.
            if (b == Shop || b.States is not (BuildingStates.NeedGold or BuildingStates.Show) || b.BuildId == "DockWood") continue;
            b.States = BuildingStates.Lock;
            b.InitStates(false);
        }
    }
}
