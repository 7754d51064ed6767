/*
 * Checks a character's health, its health bar and its equipment record in a started game scene.
 * Hurt lowers the health in CharacterStats and updates the HealthBar, which shows or hides its
 * widget by switching the graphics, while the widget object itself goes back to a pool when its
 * figure leaves. NewUnlockTool writes the equipment record to the key-value store, under a key
 * made of EquipFor and the object's name. The restart test keeps that store in a temporary folder,
 * which Dispose deletes after the base class has shut down.
 */
using System.Numerics;
using HarvestIsles.Actors;
using HarvestIsles.Core;
using HarvestIsles.Platform.Physics;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Storage;
using HarvestIsles.Tests.World;

namespace HarvestIsles.Tests.Actors;

public sealed class CharacterTests : GameSceneFixture
{
    /// <summary>
    /// A new name for each test instance, so that runs side by side do not share a folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hi-equip-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        base.Dispose();
        // The folder exists only when a test has opened a store in it.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void A_hit_larger_than_the_health_leaves_0_hides_the_bar_and_switches_the_collider_off()
    {
        StartGame();
        // Hits land on a combat island, where the player's bar is drawn.
        Gm.isEnterCombatScene = true;
        Host.Step();
        CharacterStats stats = Player.CharacterStats;
        Assert.Equal(stats.MaxHealth, stats.CurrentHealth);
        HealthBar bar = Player.healthBar!;
        Assert.True(bar.uiBar!.ActiveSelf);

        Player.Hurt(30);
        Assert.Equal(stats.MaxHealth - 30, stats.CurrentHealth);
        // The fill is the share of health left, and after a hit it can be read at once.
        Assert.Equal((stats.MaxHealth - 30f) / stats.MaxHealth, bar.healthSlider!.FillAmount, 4);
        Assert.True(Player.coll!.Enabled);

        // Five times the maximum would take the health far below zero, so this shows that it stops
        // at 0.
        Player.Hurt(stats.MaxHealth * 5);
        Assert.Equal(0, stats.CurrentHealth);
        Assert.False(Player.coll.Enabled);
        // Hidden, but still held: the pool must not see it as free.
        Assert.True(bar.IsHidden);
        Assert.True(bar.uiBar.ActiveSelf);
        Assert.All(FindAll<HarvestIsles.Platform.UI.Graphic>(bar.uiBar.Transform), g => Assert.False(g.Enabled));

        // Already at 0: still 0, and the bar shows again once health comes back.
        Player.Hurt(1);
        Assert.Equal(0, stats.CurrentHealth);
        bar.UpdateHealthBar(50, stats.MaxHealth, true);
        Assert.False(bar.IsHidden);
        Assert.All(FindAll<HarvestIsles.Platform.UI.Graphic>(bar.uiBar.Transform), g => Assert.True(g.Enabled));
        // The refilled bar is read only after 0.3 seconds, which leaves it time to move to its new
        // value.
        Host.RunFor(0.3f);
        Assert.Equal(1f, bar.healthSlider.FillAmount, 4);
    }

    [Fact]
    public void The_players_bar_is_drawn_only_on_a_combat_island_and_a_fallen_player_stays_hidden_there()
    {
        StartGame();
        HealthBar bar = Player.healthBar!;
        List<HarvestIsles.Platform.UI.Graphic> graphics = FindAll<HarvestIsles.Platform.UI.Graphic>(bar.uiBar!.Transform);
        Host.Step();
        Assert.True(bar.IsAtPeace);
        // Out of combat the widget stays active and only its graphics are off, so it is still held
        // by this bar.
        Assert.True(bar.uiBar.ActiveSelf);
        Assert.All(graphics, g => Assert.False(g.Enabled));

        Gm.PlayerEnterCombat();
        Host.Step();
        Assert.False(bar.IsAtPeace);
        Assert.All(graphics, g => Assert.True(g.Enabled));
        // Twice the maximum brings the player to 0; the step afterwards shows that being in combat
        // does not switch the graphics back on.
        Player.Hurt(Player.CharacterStats.MaxHealth * 2);
        Host.Step();
        Assert.All(graphics, g => Assert.False(g.Enabled));

        // Gives the bar full health again, so that the graphics being off below comes from leaving
        // combat and not from an empty bar.
        bar.UpdateHealthBar(Player.CharacterStats.MaxHealth, Player.CharacterStats.MaxHealth);
        Gm.isEnterCombatScene = false;
        Host.Step();
        Assert.All(graphics, g => Assert.False(g.Enabled));
    }

    [Fact]
    public void A_figure_that_leaves_hands_its_widget_back_and_takes_one_again_when_it_returns()
    {
        StartGame();
        var enemy = new SceneObject("Guard");
        new SceneObject("BarPoint", enemy.Transform);
        // The figure is inactive while the bar is set up, so the template is in place before
        // activation makes the bar take a widget.
        enemy.SetActive(false);
        HealthBar bar = enemy.AddComponent<HealthBar>();
        bar.healthUiTemplate = Player.healthBar!.healthUiTemplate;
        enemy.SetActive(true);
        SceneObject widget = bar.uiBar!;
        Assert.True(widget.ActiveSelf);

        enemy.SetActive(false);
        Assert.False(widget.ActiveSelf);
        enemy.SetActive(true);
        // The widget freed a moment ago is handed out again, rather than a second one being made.
        Assert.Same(widget, bar.uiBar);
        Assert.True(widget.ActiveSelf);

        SceneObject.Destroy(enemy);
        Host.Step();
        Assert.False(widget.ActiveSelf);
        // Destroying the figure must not destroy the widget: it stays, inactive, under the shared
        // canvas for the next figure.
        Assert.False(widget.IsDestroyed);
        Assert.Same(Gm.healthCanvas, widget.Transform.Parent);
    }

    /// <summary>
    /// Without characterData the stats must answer with fixed values instead of failing, and an
    /// unlock must not write a record.
    /// </summary>
    [Fact]
    public void A_figure_without_records_reads_as_the_defaults()
    {
        StartGame();
        var obj = new SceneObject("Dummy");
        CharacterStats stats = obj.AddComponent<CharacterStats>();
        Assert.Equal((0, 0, 1f, 5f, 1f, 1), (stats.MaxHealth, stats.CurrentHealth, stats.AttackRange, stats.RangedRange, stats.CoolDown, stats.Damage));
        Assert.Equal((false, 1, 1), (stats.IsUnlockBow, stats.AxLevel, stats.BowLevel));
        stats.NewUnlockTool(EquipmentType.Bow);
        Assert.False(GameState.Store.HasKey("EquipForDummy"));
    }

    [Fact]
    public void The_players_equipment_record_survives_a_restart_under_EquipFor_and_the_players_name()
    {
        KeyValueStore store = KeyValueStore.Open(_dir);
        try
        {
            StartGame(store: store);
            string key = Data.EquipFor + Player.SceneObject.Name;
            Assert.False(store.HasKey(key));
            Assert.False(Player.CharacterStats.IsUnlockBow);
            Player.CharacterStats.NewUnlockTool(EquipmentType.Bow);
            Assert.True(store.HasKey(key));

            // A shoe has no flag, but the record is written again all the same.
            store.DeleteKey(key);
            Player.CharacterStats.NewUnlockTool(EquipmentType.Shoe);
            Assert.Contains("\"isUnlockBow\":true", store.GetString(key));

            // Closing the store and opening the same folder again makes the restarted game read
            // what was saved on disk.
            store.Dispose();
            store = KeyValueStore.Open(_dir);
            Restart(store);
            Assert.True(Player.CharacterStats.IsUnlockBow);
            // The ax was not unlocked in this test; it comes from the designer values, as the
            // sword's false does.
            Assert.True(Player.CharacterStats.IsUnlockAx);
            Assert.False(Player.CharacterStats.IsUnlockSword);
        }
        finally
        {
            // The host goes before the store it uses. The variable holds whichever store was
            // opened last, and that one must be closed before Dispose deletes the folder.
            Host.Dispose();
            store.Dispose();
        }
    }

    [Fact]
    public void A_stored_record_missing_some_fields_keeps_the_designer_values_for_them()
    {
        // The record is put in the save before the game reads it. It does not mention the ax,
        // which must keep its designer value of true rather than turn false.
        StartGame(save => save.SetString("EquipForPlayer", "{\"isUnlockSword\":true}"));
        Assert.True(Player.CharacterStats.IsUnlockSword);
        Assert.True(Player.CharacterStats.IsUnlockAx);
    }

    [Fact]
    public void An_unreadable_stored_record_keeps_the_designer_values()
    {
        // Text that cannot be parsed must not stop the start; it counts as if no record were
        // stored.
        StartGame(save => save.SetString("EquipForPlayer", "not json at all"));
        Assert.True(Player.CharacterStats.IsUnlockAx);
        Assert.False(Player.CharacterStats.IsUnlockSword);
    }
}
