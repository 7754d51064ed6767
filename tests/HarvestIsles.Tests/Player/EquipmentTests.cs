/*
 * Feeds shop levels to PlayerManager.EquipmentUpgrade and checks the numbers, models and stored
 * records that follow. Tools are then swung through SwitchResourceStates, and the pool an object
 * came from tells which model was used. The start-up tests reach the same values by way of the
 * shop table or a stored record instead of a direct call.
 */
using HarvestIsles.Actors;
using HarvestIsles.Buildings;
using HarvestIsles.Core;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Tests.Player;

public sealed class EquipmentTests : PlayerFixture
{
    /// <summary>
    /// Builds only the fields these tests depend on. The default bonus of 10 and step of 6 are
    /// those of the tools; bag, shoes and money pass their own.
    /// </summary>
    private static ShopInfo Info(EquipmentType type, int level, int defaultAddition = 10, int upgradeAddition = 6) => new()
    {
        equipType = type,
        curLevel = level,
        maxLevel = 20,
        defaultAddition = defaultAddition,
        upgradeAddition = upgradeAddition,
    };

    // Bonus p = 0 at level 1, else default + step × (L − 2); speed factor 1 + (p + 50) / 100; model (L − 1) / 4.
    [Theory]
    [InlineData(EquipmentType.Ax, 1, 0.8f, 1.5f, 0)]
    [InlineData(EquipmentType.Ax, 5, 1.2f / 1.78f, 1.78f, 1)]
    [InlineData(EquipmentType.Pick, 4, 1.267f / 1.72f, 1.72f, 0)]
    [InlineData(EquipmentType.Shovel, 9, 1.625f / 2.02f, 2.02f, 2)]
    [InlineData(EquipmentType.Sickle, 2, 1.708f / 1.6f, 1.6f, 0)]
    [InlineData(EquipmentType.Sword, 8, 1.458f / 1.96f, 1.96f, 1)]
    [InlineData(EquipmentType.Bow, 1, 0.7f / 1.5f, 1.5f, 0)]
    public void A_shop_level_sets_the_tool_cool_down_speed_and_model(EquipmentType type, int level, float coolDown, float speed, int model)
    {
        StartGame();
        PlayerManager p = Player;
        // For the ax at level 5 the bonus is 10 + 6 × 3 = 28, so the speed is 1.78, the cool-down
        // 1.2 / 1.78 and the model (5 - 1) / 4 = 1. At level 1 the bonus is 0, which gives 1.5 and
        // 1.2 / 1.5 = 0.8. The model uses whole-number division, so levels 1 to 4 share model 0.
        p.EquipmentUpgrade(Info(type, level));
        (float c, float s, int m) = type switch
        {
            EquipmentType.Ax => (p.axCoolDown, p.axAnimSpeed, p.CharacterStats.AxLevel),
            EquipmentType.Pick => (p.pickCoolDown, p.pickAnimSpeed, p.CharacterStats.PickLevel),
            EquipmentType.Shovel => (p.shovelCoolDown, p.shovelAnimSpeed, p.CharacterStats.ShovelLevel),
            EquipmentType.Sickle => (p.sickleCoolDown, p.sickleAnimSpeed, p.CharacterStats.SickleLevel),
            EquipmentType.Sword => (p.swordCoolDown, p.swordAnimSpeed, p.CharacterStats.SwordLevel),
            _ => (p.bowCoolDown, p.bowAnimSpeed, p.CharacterStats.BowLevel),
        };
        Assert.Equal(coolDown, c, 4);
        Assert.Equal(speed, s, 4);
        Assert.Equal(model, m);
    }

    [Fact]
    public void A_level_5_ax_swings_model_1_from_its_own_pool()
    {
        StartGame();
        Player.EquipmentUpgrade(Info(EquipmentType.Ax, 5));
        Player.SwitchResourceStates(ResourceType.Tree);
        // The pool is named after the tool and its model index, which makes it the simplest proof
        // of the model in hand.
        Assert.Equal("Ax_1", PoolOf(Player.curTool!));
        Assert.Same(Player.ax, Player.curTool!.Transform.Parent);
    }

    [Fact]
    public void An_upgrade_that_changes_a_tool_s_model_writes_the_equipment_record_and_one_that_does_not_writes_nothing()
    {
        StartGame();
        string key = Player.CharacterStats.EquipKey;
        Player.EquipmentUpgrade(Info(EquipmentType.Pick, 5));
        Assert.Contains("\"pickLevel\":1", GameState.Store.GetString(key));
        // Overwriting the record with a marker reveals any later write. Levels 5 and 6 both give
        // model 1, since 4 / 4 and 5 / 4 are both 1, so the marker must survive.
        GameState.Store.SetString(key, "untouched");
        Player.EquipmentUpgrade(Info(EquipmentType.Pick, 6));
        Assert.Equal("untouched", GameState.Store.GetString(key));
    }

    [Fact]
    public void A_level_past_the_last_model_swings_the_last_model_instead_of_throwing_at_every_swing()
    {
        StartGame();
        // A stored shop record may hold a level the designer table no longer reaches.
        Player.EquipmentUpgrade(Info(EquipmentType.Ax, 37));
        Player.SwitchResourceStates(ResourceType.Tree);
        // The formula would give (37 - 1) / 4 = 9, but the last model is 4, so the index is held
        // at the end of the list.
        Assert.Equal("Ax_4", PoolOf(Player.curTool!));
    }

    [Fact]
    public void Changing_from_trees_to_ore_swaps_the_ax_for_the_pick_and_a_second_ore_swing_spawns_nothing()
    {
        StartGame();
        Player.SwitchResourceStates(ResourceType.Tree);
        SceneObject ax = Player.curTool!;
        Player.SwitchResourceStates(ResourceType.Ore);
        SceneObject pick = Player.curTool!;
        // The old tool is switched off, not destroyed, so the reference taken before the change
        // can still be checked.
        Assert.False(ax.ActiveSelf);
        Assert.Equal("Pick_0", PoolOf(pick));
        Assert.Equal(RoleAnimStates.Pick, Player.cueRoleAnimStates);
        Assert.Equal((int)RoleAnimStates.Pick, Player.Anim!.GetInteger("Status"));
        // The wait between swings has to follow the tool in hand, or ore would be struck at the
        // pace of the ax.
        Assert.Equal(Player.pickCoolDown, Player.attackDelay);

        Player.SwitchResourceStates(ResourceType.Ore);
        Assert.Same(pick, Player.curTool);
        // A single entry in the pool shows that the second swing kept the pick instead of taking
        // another one.
        Assert.Single(ObjectPool.Instance.poolsDict["Pick_0"]);
    }

    [Theory]
    [InlineData(1, 200, 0)]
    [InlineData(3, 280, 0)]
    [InlineData(6, 370, 1)]
    public void The_bag_upgrade_raises_the_capacity_and_shows_its_stage(int level, int capacity, int shown)
    {
        StartGame();
        Player.EquipmentUpgrade(Info(EquipmentType.Bag, level, 25, 15));
        // The bonus is a percentage on top of 200. Level 3 gives 25 + 15 × 1 = 40, so 280; level 6
        // gives 25 + 15 × 4 = 85, so 370.
        Assert.Equal(capacity, LocalData.bagMaxCapacity);
        // Exactly one bag stage may be visible, so the others are checked to be hidden.
        for (int i = 0; i < Player.bagList.Count; i++) Assert.Equal(i == shown, Player.bagList[i].ActiveSelf);
    }

    [Fact]
    public void Shoes_speed_up_walking_and_money_raises_the_multiplier()
    {
        StartGame();
        float baseSpeed = Player.defaultSpeed;
        Player.EquipmentUpgrade(Info(EquipmentType.Shoe, 5, 8, 4));
        // The shoe bonus at level 5 is 8 + 4 × 3 = 20, so walking is 1.2 times the starting speed.
        Assert.Equal(baseSpeed * 1.2f, Player.moveSpeed, 4);
        Assert.True(Player.shoeList[1].ActiveSelf && !Player.shoeList[0].ActiveSelf);
        Player.EquipmentUpgrade(Info(EquipmentType.Money, 3, 10, 8));
        // At level 3 the bonus is 10 + 8 × 1 = 18, so the multiplier is 1.18.
        Assert.Equal(1.18f, LocalData.moneyMultiple, 4);
    }

    [Fact]
    public void At_start_the_shop_table_gives_the_level_1_tools()
    {
        StartGame();
        // No upgrade is called here: these are the level 1 values from the theory above, set by
        // the start-up alone.
        Assert.Equal(0.8f, Player.axCoolDown, 4);
        Assert.Equal(1.5f, Player.swordAnimSpeed, 4);
        Assert.Equal(LocalData.bagDefaultCapacity, LocalData.bagMaxCapacity);
    }

    [Fact]
    public void At_start_a_stored_shop_record_wins_over_the_table()
    {
        // The record is put in the store before the game loads. It holds the ax at level 5, so the
        // results must be those of a level 5 upgrade and not the 0.8 of the table.
        StartGame(save => save.SetString(Data.Shop,
            "{\"shopInfos\":[{\"id\":\"ax\",\"curLevel\":5,\"maxLevel\":20,\"defaultAddition\":10,\"upgradeAddition\":6,\"additionType\":0,\"costs\":[],\"commodityType\":0,\"equipType\":0,\"uiIndex\":0}]}"));
        Assert.Equal(1.2f / 1.78f, Player.axCoolDown, 4);
        Assert.Equal(1, Player.CharacterStats.AxLevel);
    }

    [Fact]
    public void F12_credits_100_of_every_asset()
    {
        StartGame();
        Host.Keys.Press(Platform.Input.Key.F12);
        // The key press is handled during a frame, so the game must be stepped before the amounts
        // change.
        Host.Step(2);
        Assert.Equal(100, LocalData.money);
        Assert.Equal(100, LocalData.wood);
        Assert.Equal(100, LocalData.ore);
        Assert.Equal(100, LocalData.corn);
        Assert.Equal(100, LocalData.fruit);
        // Only the four goods fill the bag, 4 × 100; money takes up no room.
        Assert.Equal(400, LocalData.bagCurCapacity);
        // The credit must reach the store as well as the values in memory.
        Assert.Equal(100, GameState.Store.GetInt(Data.Fruit));
    }
}
