using System.Numerics;
using HarvestIsles.Buildings;
using HarvestIsles.Core;
using HarvestIsles.World;

namespace HarvestIsles.AutoPlay;

/// <summary>
/// At home, walks out on the quay of a docked ship whose whole request the bag holds (so the ship pays and
/// comes back with a request drawn from the rest), or, when the bag is full (and the merchant boat cannot take
/// it) or nothing is left to harvest, of one that asks for anything the bag holds; stands there while the goods
/// go over, and walks back onto the island.
/// </summary>
public sealed class SellActivity : IAutoActivity
{
    /// <summary>Where the walk onto a dock starts: behind its pad, on the island.</summary>
    public const float ApproachOffset = -2.2f;

    /// <summary>Where the pilot stands on the quay, well inside the exchange.</summary>
    public const float QuayStand = 8.2f;

    public const float GiveUpSeconds = 12f;

    /// <summary>Standing this long with nothing going over ends the visit.</summary>
    public const float IdleSeconds = 0.5f;

    public const float SkipSeconds = 20f;

    private enum Phase { ToDock, OntoQuay, Trading, Back }

    private readonly HarvestActivity _harvest;
    private readonly Dictionary<ResourceConversion, float> _skipped = new();
    private ResourceConversion? _target;
    private Phase _phase;
    private float _since;
    private float _idleSince;

    public SellActivity(HarvestActivity harvest) => _harvest = harvest;

    public void Reset()
    {
        _skipped.Clear();
        _target = null;
    }

    public bool Wants(AutoPlayContext c)
    {
        if (c.OnCombatIsland || c.Gm.isSwitchScene || LocalData.bagCurCapacity < 1) return false;
        bool stuck = LocalData.bagCurCapacity >= LocalData.bagMaxCapacity || !_harvest.AnyLeft(c);
        _target = NearestServable(c, wholeOnly: true);
        // A bag no ship takes whole goes to the merchant boat, which buys all of it, while it is there.
        if (_target == null && SellShipActivity.Open(c)) return false;
        if (_target == null && stuck) _target = NearestServable(c, wholeOnly: false);
        if (_target == null) return false;
        Begin(Phase.ToDock, c);
        return true;
    }

    public bool Step(AutoPlayContext c)
    {
        ResourceConversion? dock = _target;
        if (dock == null || dock.IsDestroyed) return false;
        switch (_phase)
        {
            case Phase.ToDock:
                if (!dock.isShore && !dock.isOpenConversion) return Skip(c);
                if (c.WalkTo(At(dock, ApproachOffset), 0.6f)) Begin(Phase.OntoQuay, c);
                return c.Now - _since <= GiveUpSeconds || Skip(c);
            case Phase.OntoQuay:
                if (c.WalkTo(At(dock, QuayStand), 0.35f))
                {
                    Begin(Phase.Trading, c);
                    _idleSince = c.Now;
                }
                return c.Now - _since <= GiveUpSeconds || Skip(c);
            case Phase.Trading:
                c.Finger.Lift();
                if (dock.isExchange && dock.isOpenConversion) _idleSince = c.Now;
                else if (c.Now - _idleSince > IdleSeconds) Begin(Phase.Back, c);
                return true;
            default:
                return !c.WalkTo(At(dock, ApproachOffset), 0.6f) && c.Now - _since <= GiveUpSeconds;
        }
    }

    private void Begin(Phase phase, AutoPlayContext c)
    {
        _phase = phase;
        _since = c.Now;
    }

    private bool Skip(AutoPlayContext c)
    {
        if (_target != null) _skipped[_target] = c.Now;
        return false;
    }

    /// <summary>A point of the dock's frame on the ground: its +z runs out along the quay.</summary>
    public static Vector3 At(ResourceConversion dock, float along) => dock.Transform.Position + dock.Transform.Forward * along;

    /// <summary>The nearest built dock whose moored ship asks for a good the bag holds (with <paramref name="wholeOnly"/>, only for goods the bag holds all of).</summary>
    private ResourceConversion? NearestServable(AutoPlayContext c, bool wholeOnly)
    {
        ResourceConversion? best = null;
        float bestDistance = float.PositiveInfinity;
        List<IBuildingUnlockObserver> observers = c.Gm.buildingUnlockObservers;
        for (int i = 0; i < observers.Count; i++)
        {
            if (observers[i] is not ResourceConversion dock || dock.States != BuildingStates.Show || !dock.isShore || !(wholeOnly ? CanFill(dock) : CanServe(dock))) continue;
            if (_skipped.TryGetValue(dock, out float at) && c.Now - at < SkipSeconds) continue;
            float d = c.DistanceTo(dock.Transform.Position);
            if (d >= bestDistance) continue;
            best = dock;
            bestDistance = d;
        }
        return best;
    }

    /// <summary>True when the bag holds everything the request still misses.</summary>
    public static bool CanFill(ResourceConversion dock)
    {
        List<ResourceRequirement> list = dock.conversionInfo.resourceRequirements;
        for (int i = 0; i < list.Count; i++)
        {
            ResourceRequirement r = list[i];
            if (r.exchangeNum - r.giveNum > ResourceConversion.Held(r.assetType)) return false;
        }
        return list.Count > 0;
    }

    /// <summary>True when the request still misses a good the bag holds.</summary>
    public static bool CanServe(ResourceConversion dock)
    {
        List<ResourceRequirement> list = dock.conversionInfo.resourceRequirements;
        for (int i = 0; i < list.Count; i++)
        {
            ResourceRequirement r = list[i];
            if (r.giveNum < r.exchangeNum && ResourceConversion.Held(r.assetType) > 0) return true;
        }
        return false;
    }
}
