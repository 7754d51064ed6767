using System.Numerics;
using HarvestIsles.Buildings;
using HarvestIsles.Core;
using HarvestIsles.World;

namespace HarvestIsles.AutoPlay;

/// <summary>
/// At home, when the wallet covers the price still owed on a site waiting for money, walks onto the cheapest
/// such site and stands there until it is built (or the wallet runs dry).
/// </summary>
public sealed class PaySiteActivity : IAutoActivity
{
    /// <summary>How far in front of a site's middle the pilot stands: on the pad, inside the trigger, clear of the blocking volume.</summary>
    public const float StandOffset = 1.6f;

    /// <summary>A walk that has not arrived by then gives up on that site for a while.</summary>
    public const float GiveUpSeconds = 8f;

    /// <summary>Standing this long without the site being built ends the visit.</summary>
    public const float StandSeconds = 6f;

    public const float SkipSeconds = 30f;

    private readonly Dictionary<BuildingController, float> _skipped = new();
    private BuildingController? _target;
    private bool _standing;
    private float _since;

    public void Reset()
    {
        _skipped.Clear();
        _target = null;
    }

    public bool Wants(AutoPlayContext c)
    {
        if (c.OnCombatIsland || c.Gm.isSwitchScene) return false;
        _target = CheapestPayable(c);
        if (_target == null) return false;
        _standing = false;
        _since = c.Now;
        return true;
    }

    public bool Step(AutoPlayContext c)
    {
        if (_target == null || _target.IsDestroyed) return false;
        if (_target.States != BuildingStates.NeedGold)
        {
            if (_target.States == BuildingStates.Show) c.SavingForSite = false;
            return false;
        }
        if (_standing)
        {
            c.Finger.Lift();
            // Done when the pay-in has ended with money left over (the building shows) or with none.
            if (!_target.isOpenIEnumerator && (LocalData.money < 1 || c.Now - _since > StandSeconds)) return Skip(c);
            return true;
        }
        if (c.WalkTo(StandPoint(_target), AutoPlayContext.ArriveMargin))
        {
            _standing = true;
            _since = c.Now;
            return true;
        }
        return c.Now - _since <= GiveUpSeconds || Skip(c);
    }

    private bool Skip(AutoPlayContext c)
    {
        if (_target != null) _skipped[_target] = c.Now;
        return false;
    }

    public static Vector3 StandPoint(BuildingController b) => b.Transform.Position + b.Transform.Forward * StandOffset;

    /// <summary>What the cheapest site waiting for money still costs, or 0 when none waits.</summary>
    public static int CheapestWaiting(AutoPlayContext c)
    {
        int best = 0;
        List<IBuildingUnlockObserver> observers = c.Gm.buildingUnlockObservers;
        for (int i = 0; i < observers.Count; i++)
        {
            if (observers[i] is BuildingController { States: BuildingStates.NeedGold } b && (best == 0 || b.RequireCost < best)) best = b.RequireCost;
        }
        return best;
    }

    private BuildingController? CheapestPayable(AutoPlayContext c)
    {
        BuildingController? best = null;
        List<IBuildingUnlockObserver> observers = c.Gm.buildingUnlockObservers;
        for (int i = 0; i < observers.Count; i++)
        {
            if (observers[i] is not BuildingController b || b.States != BuildingStates.NeedGold) continue;
            if (b.RequireCost > LocalData.money || (_skipped.TryGetValue(b, out float at) && c.Now - at < SkipSeconds)) continue;
            if (best == null || b.RequireCost < best.RequireCost) best = b;
        }
        return best;
    }
}
