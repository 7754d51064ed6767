/*
 * Checks what damage does to the player: a deadly hit leads to a timed fall, a revival at the
 * island's start and the return of control, and lighter hits delay recovery and shake the device.
 * The tests call Player.Hurt directly and then run the host to moments just before and just after
 * each expected change, so the durations are tight and their order matters. Money and goods pass
 * through LocalData, which the fall must leave alone.
 */
using System.Numerics;
using HarvestIsles.Actors;
using HarvestIsles.Core;
using HarvestIsles.Platform.Device;
using HarvestIsles.Tests.Player;
using HarvestIsles.UI;

namespace HarvestIsles.Tests.Combat;

public sealed class PlayerDamageTests : PlayerFixture
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fallen_player_lies_under_the_overlay_then_revives_at_the_start_of_that_island_with_wallet_and_bag_as_they_were(bool onCombatIsland)
    {
        StartGame(options: new GameOptions { StartInCombat = onCombatIsland });
        LocalData.HandleMoney(75);
        LocalData.HandleWood(12);
        Host.Step();
        // At home the revival point is the origin, so the player first walks away from it;
        // otherwise the position check would pass without any move.
        if (!onCombatIsland) WalkTo(new Vector3(3f, 0f, 0f), 0.3f);
        Vector3 start = onCombatIsland ? Gm.defaultCombatPos!.Position : Vector3.Zero;
        int full = Player.CharacterStats.MaxHealth;

        Player.Hurt(full);
        Host.Step();
        Assert.True(Player.IsDie);
        Assert.True(Gm.playerIsDie);
        Assert.False(Player.coll!.Enabled);
        Assert.True(Player.dieAnim!.SceneObject.ActiveInHierarchy);
        Assert.Equal((int)RoleAnimStates.Die, Player.Anim!.GetInteger("Status"));

        // Lying there: no walking, no revival yet.
        Host.RunFor(2.6f);
        Assert.True(Player.IsDie);
        Assert.Equal(0, Player.CharacterStats.CurrentHealth);
        Host.RunFor(0.3f);
        // Between 2.6 and 2.9 seconds after the fall, health and place are restored while IsDie
        // still holds. Control returns later, by 4.5 seconds.
        Assert.Equal(full, Player.CharacterStats.CurrentHealth);
        Assert.Equal(start.X, Player.Transform.Position.X, 2);
        Assert.Equal(start.Z, Player.Transform.Position.Z, 2);
        Assert.Equal(onCombatIsland, Gm.isEnterCombatScene);
        Assert.True(Player.IsDie);

        Host.RunFor(1.6f);
        Assert.False(Player.IsDie);
        Assert.False(Gm.playerIsDie);
        Assert.True(Player.coll.Enabled);
        Assert.False(Player.dieAnim.SceneObject.ActiveSelf);
        Assert.Equal(75, LocalData.money);
        Assert.Equal(12, LocalData.wood);
        Assert.Equal(12, LocalData.bagCurCapacity);

        // A second fall shows the overlay again at full tint (the first one's fades left it clear).
        Player.Hurt(full);
        Host.Step();
        Assert.Equal(PlayerManager.DieOverlayAlpha, Player.dieAnim.Alpha, 3);
    }

    [Fact]
    public void A_hit_at_4_9_s_after_the_last_starts_the_5_s_recovery_again_and_each_hit_shakes_the_view_only_with_vibration_on()
    {
        StartGame();
        int full = Player.CharacterStats.MaxHealth;
        int shakes = 0;
        void Count(float _) => shakes++;
        DeviceServices.Vibrated += Count;
        try
        {
            Player.Hurt(10);
            Assert.Equal(1, shakes);
            Assert.Equal(1f, Player.healthBar!.Blood!.Alpha);
            Host.RunFor(4.9f);
            Assert.False(Player.IsFullState);
            Player.Hurt(10);
            // This is 9.8 seconds after the first hit but only 4.9 after the second. A recovery
            // timed from the first would have healed the player already; 0.2 seconds more passes
            // the 5.
            Host.RunFor(4.9f);
            Assert.Equal(full - 20, Player.CharacterStats.CurrentHealth);
            Assert.False(Player.IsFullState);
            Host.RunFor(0.2f);
            Assert.True(Player.IsFullState);
            Assert.Equal(full, Player.CharacterStats.CurrentHealth);

            SettingsManager.Instance!.HandleSetting(HarvestIsles.Core.SettingItem.Vibrate);
            Assert.False(SettingsManager.Instance.settingsData.vibrate);
            Player.Hurt(10);
            // The third hit came with vibration off, so the count stays at 2.
            Assert.Equal(2, shakes);
        }
        finally
        {
            // The event is static, so the handler must come off even when an assertion fails.
            DeviceServices.Vibrated -= Count;
        }
    }
}
