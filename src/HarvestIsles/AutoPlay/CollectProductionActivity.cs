using System.Numerics;
using HarvestIsles.Buildings;
using HarvestIsles.Core;
using HarvestIsles.World;

namespace HarvestIsles.AutoPlay;

/// <summary>At home, walks into a built production building with a good store waiting (and room in the bag for its goods), then goes on.</summary>
public sealed class CollectProductionActivity : IAutoActivity
{
    /// <summary>A store worth the walk; a full one is always fetched.</summary>
    public const int WorthFetching = 8;

    public const float GiveUpSeconds = 15f;

    private AutomaticProduction? _target;
    private float _since;

    public void Reset() => _target = null;

    public bool Wants(AutoPlayContext c)
    {
        if (c.OnCombatIsland || c.Gm.isSwitchScene) return false;
        _target = null;
        int room = LocalData.bagMaxCapacity - LocalData.bagCurCapacity;
        float best = float.PositiveInfinity;
        foreach (IBuildingUnlockObserver o in c.Gm.buildingUnlockObservers)
        {
            if (o is not AutomaticProduction { States: BuildingStates.Show } p || p.curOutputNum < WorthFetching) continue;
            if (p.assetType != AssetType.Money && room < Math.Min(p.curOutputNum, WorthFetching)) continue;
            float d = c.DistanceTo(p.Transform.Position);
            if (d < best)
            {
                best = d;
                _target = p;
            }
        }
        _since = c.Now;
        return _target != null;
    }

    public bool Step(AutoPlayContext c)
    {
        if (_target == null || c.Now - _since > GiveUpSeconds) return false;
        int before = _target.curOutputNum;
        if (!c.WalkTo(_target.Transform.Position + _target.Transform.Forward * 1.6f, AutoPlayContext.ArriveMargin)) return before >= WorthFetching;
        // Walked in: the store is handed over on entering; step back out so the next visit enters again.
        return false;
    }
}
