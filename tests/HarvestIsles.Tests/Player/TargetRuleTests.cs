/*
 * Checks which candidate the player picks as its target and which tool it then takes up. One
 * theory fills the player's two candidate lists by hand and calls the rule directly. The other
 * tests place an enemy marker, tap so that the player's own search begins, and let frames run. The
 * player is moved to the clear spot before any marker is made, since markers are placed relative
 * to it.
 */
using System.Numerics;
using HarvestIsles.Actors;
using HarvestIsles.Core;
using HarvestIsles.Platform.Physics;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Tests.Player;

public sealed class TargetRuleTests : PlayerFixture
{
    /// <summary>A spot of the home island with nothing to work within the bow's reach.</summary>
    private static readonly Vector3 ClearSpot = new(6f, 0f, -2f);

    /// <summary>
    /// Stands the marker on the player's +x side at the given distance, measured from where the
    /// player is at the time of the call. The collider is what the candidate lists hold, and the
    /// type component tells enemies from other objects.
    /// </summary>
    private SceneObject Marker(string name, float distance, int layer = 7, ObjectType type = ObjectType.Enemy)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = Player.Transform.Position + new Vector3(distance, 0f, 0f);
        o.AddComponent<SphereCollider>().Radius = 0.3f;
        o.AddComponent<ObjectTypeController>().objType = type;
        return o;
    }

    /// <summary>
    /// Turns "a:1,b:1.5" into two markers, a at 1 and b at 1.5, and returns their colliders in that
    /// order. An empty text gives an empty list, which is not the same as null. The invariant
    /// culture keeps "1.5" readable where the decimal sign is a comma.
    /// </summary>
    private List<Collider> Set(string spec)
    {
        var list = new List<Collider>();
        if (spec.Length == 0) return list;
        foreach (string item in spec.Split(','))
        {
            string[] parts = item.Split(':');
            list.Add(Marker(parts[0], float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture)).GetComponent<Collider>()!);
        }
        return list;
    }

    // O: close objects, E: objects in bow range ("-": the bow was never searched with); name:distance.
    [Theory]
    [InlineData("", "-", null)]
    [InlineData("a:3", "-", "a")]
    [InlineData("a:3,b:2", "-", "b")]
    [InlineData("a:2,b:2", "-", "a")]
    [InlineData("", "", null)]
    [InlineData("a:1,b:1.5", "e:6", "e")]
    [InlineData("a:1", "e:6,f:5", "a")]
    [InlineData("a:1,b:1.2", "e:6,f:5", "f")]
    [InlineData("", "e:5,f:5", "e")]
    [InlineData("a:2,b:1", "", "b")]
    public void The_target_rule_prefers_a_lone_enemy_then_a_lone_object_then_the_nearest_enemy_then_the_nearest_object(string objects, string enemies, string? expected)
    {
        StartGame();
        Player.Transform.Position = ClearSpot;
        Player.nearbyObjects = Set(objects);
        Player.nearbyEnemies = enemies == "-" ? null : Set(enemies);
        // With a:1,b:1.5 against e:6 the lone enemy wins although it is farthest. With a:1 against
        // e:6,f:5 there are two enemies, so the lone object a wins. With two of each, f at 5 beats
        // e at 6. On equal distances the first in the list is kept.
        Assert.Equal(expected, Player.FindTheNearestObject()?.Name);
    }

    [Theory]
    [InlineData(false, 1.5f, RoleAnimStates.Sword)]
    [InlineData(false, 5f, RoleAnimStates.Idle)]
    [InlineData(true, 2f, RoleAnimStates.Sword)]
    [InlineData(true, 5f, RoleAnimStates.Bow)]
    public void An_enemy_is_fought_with_the_sword_in_reach_and_with_the_bow_only_beyond_it_once_unlocked(bool bow, float distance, RoleAnimStates expected)
    {
        StartGame();
        Player.Transform.Position = ClearSpot;
        // With a range of 2, the row at exactly 2 still expects the sword even though the bow is
        // unlocked.
        Player.CharacterStats.AttackRange = 2f;
        Player.CharacterStats.IsUnlockBow = bow;
        SceneObject enemy = Marker("Enemy", distance);
        DummyEnemy figure = enemy.AddComponent<DummyEnemy>();
        Tap();
        Host.RunFor(2f);

        Assert.Equal(expected, Player.cueRoleAnimStates);
        string tool = expected switch { RoleAnimStates.Sword => "Sword_0", RoleAnimStates.Bow => "Bow_0", _ => "" };
        if (tool.Length > 0) Assert.Equal(tool, PoolOf(Player.curTool!));
        // The sword hits what stands in close range; the arrows decide their own hits.
        if (expected == RoleAnimStates.Sword) Assert.True(figure.hits > 0);
        if (expected == RoleAnimStates.Idle)
        {
            // Without the bow the enemy list stays null, the same state the "-" rows set up by
            // hand.
            Assert.Null(Player.nearbyEnemies);
            Assert.False(Player.IsRoutineRunning);
        }
    }

    [Fact]
    public void Walking_off_in_the_middle_of_a_draw_returns_the_drawn_arrow_to_the_pool()
    {
        StartGame();
        Player.Transform.Position = ClearSpot;
        Player.CharacterStats.IsUnlockBow = true;
        Marker("Enemy", 5f).AddComponent<DummyEnemy>();
        Tap();
        Assert.True(RunUntil(() => Player.archeryList.Count == 1, 3f), "the bow never drew an arrow");
        // Kept in a local because the list is empty by the time the arrow is checked again.
        SceneObject arrow = Player.archeryList[0];
        Assert.Same(Player.curTool!.Transform, arrow.Transform.Parent);

        Host.Keys.Hold(Platform.Input.Key.D);
        Host.Step(2);
        Host.Keys.Release(Platform.Input.Key.D);

        Assert.Empty(Player.archeryList);
        Assert.False(arrow.ActiveSelf);
        // Back in the pool means three things here: inactive, no longer a child of the bow, and
        // still known under its pool name.
        Assert.Same(Gm.resourceParent, arrow.Transform.Parent);
        Assert.Equal("BowArrow", PoolOf(arrow));
    }
}
