/*
 * Checks whom an arrow hurts, what ends its flight and whether it can be used again, inside a
 * started game scene. Each test stands up figures with MakeFigure, steps the host, takes an arrow
 * from the pool with Shoot and aims it with Archery. FlyTo then puts the arrow on a chosen point,
 * so the tests decide what it touches. The outcome is read from the figures' health and from the
 * arrow's isArchery flag.
 */
using System.Numerics;
using HarvestIsles.Actors;
using HarvestIsles.Core;
using HarvestIsles.Platform.Physics;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Tests.World;

namespace HarvestIsles.Tests.Actors;

public sealed class BowArrowTests : GameSceneFixture
{
    /// <summary>A bare fighting figure: stats, bar, a body that moves and a collider, tagged for its side.</summary>
    private sealed class Figure : Character
    {
        /// <summary>
        /// Empty bodies for these actions: the figures here only stand in place and are shot at.
        /// </summary>
        public override void AttackEnd() { }

        public override void ArcheryEnd() { }

        public override void Hit() { }

        public override void CutDownTrees() { }

        public override void Mining() { }

        public override void CutCorns() { }

        public override void DigFruits() { }

        public override void Archery() { }

        public override void CreateBowArrow() { }
    }

    /// <summary>
    /// Figure is added last, so that the stats, bar, body and collider are already on the object
    /// when it joins them. The tag decides which side the figure is on.
    /// </summary>
    private static Figure MakeFigure(string name, string tag, Vector3 position)
    {
        var obj = new SceneObject(name) { Tag = tag, Layer = 7 };
        obj.Transform.Position = position;
        obj.AddComponent<CharacterStats>().characterData = new CharacterData { maxHealth = 20, currentHealth = 20, damage = 5 };
        obj.AddComponent<HealthBar>();
        obj.AddComponent<Rigidbody>().IsKinematic = true;
        obj.AddComponent<SphereCollider>().Radius = 0.5f;
        return obj.AddComponent<Figure>();
    }

    /// <summary>
    /// The pool may return an arrow used before, so position and side are set anew on each shot.
    /// The arrow is not in flight until the caller uses Archery.
    /// </summary>
    private BowArrow Shoot(RoleType side, Vector3 from)
    {
        Transform t = ObjectPool.Instance.Spawn("BowArrow", Gm.bowArrow!, Gm.resourceParent!);
        t.Position = from;
        BowArrow arrow = t.SceneObject.GetComponent<BowArrow>()!;
        arrow.roleType = side;
        return arrow;
    }

    /// <summary>
    /// Moves the arrow in one jump, then runs two frames in which the contact can be noticed and
    /// handled.
    /// </summary>
    private void FlyTo(BowArrow arrow, Vector3 point)
    {
        arrow.Transform.Position = point;
        Host.Step(2);
    }

    [Fact]
    public void A_player_arrow_that_touches_another_enemy_first_hurts_the_one_it_was_aimed_at()
    {
        StartGame();
        Figure aimed = MakeFigure("Aimed", "Enemy", new Vector3(30, 0, 40));
        Figure inTheWay = MakeFigure("InTheWay", "Enemy", new Vector3(30, 0, 35));
        Host.Step();
        BowArrow arrow = Shoot(RoleType.Player, new Vector3(30, 0.5f, 30));
        arrow.Archery(aimed);
        Assert.True(arrow.isArchery);

        FlyTo(arrow, inTheWay.Transform.Position + new Vector3(0, 0.5f, 0));

        // The arrow touched the figure at z 35, yet the one at z 40 loses the point: 20 - 1 = 19.
        Assert.Equal(19, aimed.CharacterStats.CurrentHealth);
        Assert.Equal(20, inTheWay.CharacterStats.CurrentHealth);
        // The hit also ends the flight: the arrow is inactive, no longer in flight and back under
        // the pool's parent.
        Assert.False(arrow.SceneObject.ActiveSelf);
        Assert.False(arrow.isArchery);
        Assert.Same(Gm.resourceParent, arrow.Transform.Parent);
    }

    [Theory]
    [InlineData(RoleType.Enemy, "Enemy")]
    [InlineData(RoleType.Player, "Player")]
    public void An_arrow_passes_through_figures_of_its_own_side(RoleType side, string tag)
    {
        StartGame();
        // The target is on the other side from the arrow, so only the friend's tag can make the
        // arrow pass through.
        Figure target = MakeFigure("Target", side == RoleType.Player ? "Enemy" : "Player", new Vector3(-30, 0, 40));
        Figure friend = MakeFigure("Friend", tag, new Vector3(-30, 0, 35));
        Host.Step();
        BowArrow arrow = Shoot(side, new Vector3(-30, 0.5f, 30));
        arrow.Archery(target);

        FlyTo(arrow, friend.Transform.Position + new Vector3(0, 0.5f, 0));

        Assert.Equal(20, friend.CharacterStats.CurrentHealth);
        Assert.Equal(20, target.CharacterStats.CurrentHealth);
        // Touching a friend does not use the arrow up; it stays active and can still reach its
        // target.
        Assert.True(arrow.SceneObject.ActiveSelf);
        Assert.True(arrow.isArchery);
    }

    [Fact]
    public void An_arrow_that_missed_goes_back_to_the_pool_and_reused_hits_its_new_target()
    {
        StartGame();
        Figure first = MakeFigure("First", "Enemy", new Vector3(40, 0, 40));
        Figure second = MakeFigure("Second", "Enemy", new Vector3(40, 0, 30));
        Host.Step();
        BowArrow arrow = Shoot(RoleType.Player, new Vector3(40, 0.5f, 50));
        arrow.Archery(first);
        // The flight ended in the grass: the shooter hands the arrow back.
        ObjectPool.Instance.UnSpawn(arrow.SceneObject, Gm.resourceParent);
        // Handing the arrow back must clear the flag, because Archery is ignored while it is set
        // and the next shot would get no target.
        Assert.False(arrow.isArchery);

        BowArrow again = Shoot(RoleType.Player, new Vector3(40, 0.5f, 20));
        // The same object comes back, so what follows tests a reused arrow and not a new one.
        Assert.Same(arrow, again);
        again.Archery(second);
        again.Archery(first); // ignored: already in flight
        FlyTo(again, second.Transform.Position + new Vector3(0, 0.5f, 0));

        // Had the second Archery call replaced the target, the lost point would show on the first
        // figure instead.
        Assert.Equal(19, second.CharacterStats.CurrentHealth);
        Assert.Equal(20, first.CharacterStats.CurrentHealth);
    }
}
