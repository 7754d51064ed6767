/*
 * Follows island guards through watching, chasing, striking, dying and being reused from the pool.
 * Tests start directly on a combat island, pick the nearest swordsman or archer, both of which are
 * EnemyController told apart by isArcher, and read its state and health as frames pass. Some let
 * the guard act by itself, while others call Hurt, Hit or Archery directly to isolate one rule.
 * Positions and health are captured before the action, since the asserts compare against them.
 */
using System.Numerics;
using HarvestIsles.Actors;
using HarvestIsles.Core;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Tests.Player;
using HarvestIsles.World;

namespace HarvestIsles.Tests.Combat;

public sealed class EnemyTests : PlayerFixture
{
    private void StartOnLevel(int level) => StartGame(options: new GameOptions { StartLevel = level, StartInCombat = true });

    /// <summary>
    /// Searches the current island only, so a level must be built first; First throws if the island
    /// has no guard of the wanted kind.
    /// </summary>
    private EnemyController Nearest(bool archer) =>
        FindAll<EnemyController>(Gm.curCombatLevel!)
            .Where(e => e.isArcher == archer)
            .OrderBy(e => FlatDistance(e.Transform.Position, Player.Transform.Position))
            .First();

    [Fact]
    public void A_swordsman_guards_notices_the_player_chases_strikes_and_walks_back_healed_when_the_player_sails_home()
    {
        StartOnLevel(2);
        EnemyController guard = Nearest(archer: false);
        Vector3 post = guard.Transform.Position;
        Host.Step(10);
        Assert.Equal(EnemyStates.Guard, guard.EnemyStates);
        // Exact equality is meant: ten idle frames must not shift the guard at all. The same post
        // is used later to judge its return.
        Assert.Equal(post, guard.Transform.Position);

        // Up to the edge of its watch, then stand: the guard comes for the player.
        WalkTo(post, guard.checkRadius - 0.5f);
        // The player was sent half a unit inside the watch radius, so noticing should take at most
        // a second without further movement.
        Assert.True(RunUntil(() => guard.EnemyStates == EnemyStates.Chase, 1f), "the guard did not notice the player");
        Assert.True(RunUntil(() => FlatDistance(guard.Transform.Position, Player.Transform.Position) <= EnemyController.StrikeReach, 4f), "the guard did not come close");
        Assert.True(FlatDistance(guard.Transform.Position, post) > 0.5f);
        int full = Player.CharacterStats.MaxHealth;
        Assert.True(RunUntil(() => Player.CharacterStats.CurrentHealth < full, 3f), "the guard never struck");
        // RunUntil stops at the first loss of health, so exactly one blow is missing; a longer
        // wait could include a second.
        Assert.Equal(full - guard.CharacterStats.Damage, Player.CharacterStats.CurrentHealth);

        // The player leaves the island: the guard gives up, is healed at once and goes back to its post.
        Gm.Back();
        Assert.True(RunUntil(() => !Gm.isEnterCombatScene, 2f));
        Host.Step(2);
        Assert.Equal(EnemyStates.Guard, guard.EnemyStates);
        Assert.Equal(guard.CharacterStats.MaxHealth, guard.CharacterStats.CurrentHealth);
        Assert.True(RunUntil(() => FlatDistance(guard.Transform.Position, post) <= 0.6f, 6f), $"the guard did not walk back (at {guard.Transform.Position}, post {post})");
    }

    [Fact]
    public void A_killed_enemy_falls_for_2_s_then_leaves_the_level_and_its_health_widget_goes_to_no_one_else_meanwhile()
    {
        StartOnLevel(2);
        Host.Step();
        EnemyController guard = Nearest(archer: false);
        HealthBar bar = guard.healthBar!;
        SceneObject widget = bar.uiBar!;

        HarvestIsles.Buildings.MissionInfo? killMission = HarvestIsles.Buildings.Mission.Instance?.missionData?.missionInfos
            .FirstOrDefault(m => m.type == HarvestIsles.Buildings.MissionType.Enemy && !m.isDone);
        // The kill mission may be absent or already done. The count then falls back to 0 and the
        // mission assert below is skipped.
        int killsBefore = killMission?.completion ?? 0;
        guard.Hurt(guard.CharacterStats.MaxHealth);
        // A blow on the fallen counts nothing more.
        guard.Hurt(5);
        Host.Step();
        Assert.Equal(EnemyStates.Dead, guard.EnemyStates);
        if (killMission != null) Assert.Equal(killsBefore + 1, killMission.completion);
        Assert.True(guard.IsDead);
        // The body is still visible at this point, but it must no longer collide or navigate while
        // it falls.
        Assert.False(guard.coll!.Enabled);
        Assert.False(guard.agent!.Enabled);
        Assert.True(bar.IsHidden);

        // While it falls another figure comes in: it must get a widget of its own.
        SceneObject other = SceneObject.Instantiate(Gm.enemyModel!, Gm.resourceParent);
        Host.Step();
        Assert.NotSame(widget, other.GetComponent<HealthBar>()!.uiBar);

        // The two waits straddle the 2 s fall: at about 1.8 s the guard must still be active, and
        // by about 2.2 s it must be gone.
        Host.RunFor(1.8f);
        Assert.True(guard.SceneObject.ActiveSelf);
        Host.RunFor(0.4f);
        Assert.False(guard.SceneObject.ActiveSelf);
        Assert.Same(Gm.resourceParent, guard.Transform.Parent);
        // The widget is let go only now, together with the guard, which is why the newcomer above
        // could not be given it.
        Assert.Null(bar.uiBar);
        Assert.False(widget.ActiveSelf);

        // Back in its kind's pool: the next island built takes it again, healed, at a post of its own.
        Assert.Equal("Swordsman", PoolOf(guard.SceneObject));
        LocalData.level = 3;
        Gm.CreateLevelModel();
        Host.Step();
        // The checks are on the same instance that died, so whatever death changed, such as
        // health, state and collider, must have been restored on reuse.
        Assert.True(guard.SceneObject.ActiveInHierarchy);
        Assert.True(guard.Transform.IsChildOf(Gm.curCombatLevel!));
        Assert.Equal(guard.CharacterStats.MaxHealth, guard.CharacterStats.CurrentHealth);
        Assert.Equal(EnemyStates.Guard, guard.EnemyStates);
        Assert.False(guard.IsDead);
        Assert.True(guard.coll!.Enabled);
    }

    [Fact]
    public void An_archer_shoots_the_player_in_range_and_each_arrow_takes_1()
    {
        StartOnLevel(4);
        // The swordsmen are out of the way first, so every hit the player takes is an arrow.
        foreach (EnemyController swordsman in FindAll<EnemyController>(Gm.curCombatLevel!).Where(e => !e.isArcher)) swordsman.Hurt(1000);
        // Outlasts the 2 s fall, so the swordsmen have left the island before the player walks up
        // to the archer.
        Host.RunFor(2.2f);
        EnemyController archer = Nearest(archer: true);
        Vector3 post = archer.Transform.Position;
        int full = Player.CharacterStats.MaxHealth;
        WalkTo(post, archer.checkRadius - 1f, 30f);
        Assert.True(RunUntil(() => Player.CharacterStats.CurrentHealth < full, 4f), "no arrow hit the player");
        // The wait ended at the first loss, so one arrow's damage is expected.
        Assert.Equal(full - BowArrow.ArrowDamage, Player.CharacterStats.CurrentHealth);
        Assert.Equal(post, archer.Transform.Position);
        // Turned to the player, and the arrow that hit is back in the pool.
        Assert.True(Utils.IsFacingTarget(archer.Transform, Player.Transform));
        Host.Step();
        // Active enemy arrows parented to the archer are excluded, since the next shot may already
        // be drawn. Any other active one would be an arrow that was not returned after its flight.
        Assert.DoesNotContain(ObjectPool.Instance.poolsDict["BowArrow"], a => a.ActiveSelf && a.GetComponent<BowArrow>()!.roleType == RoleType.Enemy && !a.Transform.IsChildOf(archer.Transform));
    }

    [Fact]
    public void A_sword_blow_lands_only_on_a_target_in_front_and_a_drawn_arrow_with_no_one_to_shoot_goes_back_to_the_pool()
    {
        StartOnLevel(4);
        Host.Step();
        EnemyController swordsman = Nearest(archer: false);
        int full = Player.CharacterStats.MaxHealth;
        // Setting the target by hand and calling Hit directly leaves facing as the only difference
        // between the two blows.
        swordsman.attackTarget = Player.SceneObject;
        // Mirrors the player's position through the swordsman: with the swordsman at X 10 and the
        // player at X 7, the point is 10 - (7 - 10) = 13. Looking there turns its back, and using
        // its own Y keeps it from tilting.
        Vector3 away = swordsman.Transform.Position - (Player.Transform.Position - swordsman.Transform.Position);
        swordsman.Transform.LookAt(new Vector3(away.X, swordsman.Transform.Position.Y, away.Z));
        swordsman.Hit();
        Assert.Equal(full, Player.CharacterStats.CurrentHealth);
        swordsman.Transform.LookAt(Player.Transform.Position with { Y = swordsman.Transform.Position.Y });
        swordsman.Hit();
        Assert.Equal(full - swordsman.CharacterStats.Damage, Player.CharacterStats.CurrentHealth);

        EnemyController archer = Nearest(archer: true);
        archer.CreateBowArrow();
        SceneObject arrow = Assert.Single(archer.archeryList);
        Assert.True(arrow.ActiveSelf);
        // The target is removed after the arrow is drawn but before it is released. Archery must
        // then empty the list, switch the arrow off and put it back under resourceParent.
        archer.attackTarget = null;
        archer.Archery();
        Assert.Empty(archer.archeryList);
        Assert.False(arrow.ActiveSelf);
        Assert.Same(Gm.resourceParent, arrow.Transform.Parent);
    }
}
