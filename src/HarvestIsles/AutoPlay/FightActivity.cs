using System.Numerics;
using HarvestIsles.Actors;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.AutoPlay;

/// <summary>
/// On a combat island, clears the guards before the harvest: walks up to the nearest guard still standing (or
/// the one coming for the player), close enough that it is the nearest thing in reach, and stands while the
/// sword does its work. With little health left and nobody chasing, it first stands still until healed.
/// </summary>
public sealed class FightActivity : IAutoActivity
{
    /// <summary>Close enough that the guard, not a tree beside it, is the player's nearest target.</summary>
    public const float FightReach = 1.1f;

    /// <summary>A guard that walks off farther than this is followed again.</summary>
    public const float FollowReach = 1.7f;

    /// <summary>Below this share of full health the pilot waits to heal before it picks a new fight.</summary>
    public const float HealShare = 0.45f;

    /// <summary>A fight that has not hurt the guard by then is given up for another.</summary>
    public const float GiveUpSeconds = 12f;

    private readonly List<EnemyController> _enemies = new();
    private EnemyController? _target;
    private bool _healing;
    private float _since;
    private int _targetHealth;

    public void Reset()
    {
        _enemies.Clear();
        _target = null;
    }

    public bool Wants(AutoPlayContext c)
    {
        if (!c.OnCombatIsland || c.Gm.isSwitchScene || c.Player.IsDie) return false;
        Scan(c);
        EnemyController? chaser = Chaser();
        // Nobody after the player and little health left: stand and heal before the next fight.
        _healing = chaser == null && Hurt(c) && Nearest(c.Me) != null;
        if (_healing) return true;
        _target = chaser ?? Nearest(c.Me);
        if (_target == null) return false;
        _since = c.Now;
        _targetHealth = _target.CharacterStats.CurrentHealth;
        return true;
    }

    public bool Step(AutoPlayContext c)
    {
        if (_healing)
        {
            c.Finger.Lift();
            return !c.Player.IsFullState && !c.Player.IsDie && Chaser() == null;
        }
        if (_target == null || !Fighting(_target) || c.Player.IsDie || c.Gm.isSwitchScene) return false;
        if (_target.CharacterStats.CurrentHealth < _targetHealth)
        {
            _targetHealth = _target.CharacterStats.CurrentHealth;
            _since = c.Now;
        }
        if (c.Now - _since > GiveUpSeconds) return false;
        float reach = c.Finger.IsDown ? FightReach : FollowReach;
        // Straight at the guard: its own body is what the player runs into, not something to walk round.
        c.WalkTo(_target.Transform.Position, reach, sidestep: false);
        return true;
    }

    private void Scan(AutoPlayContext c)
    {
        _enemies.Clear();
        c.CombatLevel?.GetComponentsInChildren(_enemies, includeInactive: false);
    }

    /// <summary>A guard that is after the player, if any: it cannot be walked away from.</summary>
    private EnemyController? Chaser()
    {
        foreach (EnemyController e in _enemies)
        {
            if (Fighting(e) && e.attackTarget != null) return e;
        }
        return null;
    }

    private EnemyController? Nearest(Vector3 me)
    {
        EnemyController? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (EnemyController e in _enemies)
        {
            if (!Fighting(e)) continue;
            float d = Vector3.DistanceSquared(me, e.Transform.Position);
            if (d < bestDistance)
            {
                best = e;
                bestDistance = d;
            }
        }
        return best;
    }

    private static bool Hurt(AutoPlayContext c) =>
        c.Player.CharacterStats.CurrentHealth < c.Player.CharacterStats.MaxHealth * HealShare;

    private static bool Fighting(EnemyController e) => !e.IsDestroyed && e.SceneObject.ActiveInHierarchy && !e.IsDead;
}
