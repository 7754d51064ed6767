using System.Numerics;
using HarvestIsles.Core;
using HarvestIsles.Platform.Scene;
using HarvestIsles.World;

namespace HarvestIsles.AutoPlay;

/// <summary>Walks to the nearest node that still gives goods, lets go beside it and stands while the player works it.</summary>
public sealed class HarvestActivity : IAutoActivity
{
    /// <summary>A walk that has not arrived by then gives up on that node for a while.</summary>
    public const float GiveUpSeconds = 6f;

    public const float SkipSeconds = 20f;

    /// <summary>How long the player may stand without working before the pilot moves on.</summary>
    public const float IdleSeconds = 0.6f;

    /// <summary>Nodes are looked up again this often (levels are rebuilt and nodes grow back).</summary>
    public const float RescanSeconds = 2f;

    private readonly List<Resource> _nodes = new();
    private readonly List<Resource> _scratch = new();
    private readonly Dictionary<Resource, float> _skipped = new();
    private readonly List<Resource> _skipExpired = new();
    private float _lastScan = float.NegativeInfinity;
    private Resource? _target;
    private bool _working;
    private float _since;
    private float _idleSince;
    private bool _worked;

    public void Reset()
    {
        _nodes.Clear();
        _skipped.Clear();
        _lastScan = float.NegativeInfinity;
        _target = null;
    }

    public bool Wants(AutoPlayContext c)
    {
        ScanIfStale(c);
        _target = NearestWorkable(c.Me);
        if (_target == null) return false;
        _working = false;
        _since = c.Now;
        return true;
    }

    public bool Step(AutoPlayContext c)
    {
        ScanIfStale(c);
        if (_working) return Work(c);
        if (_target == null || !IsWorkable(_target)) return false;
        // Straight at the node: one that cannot be reached is given up and another tried.
        if (c.WalkTo(_target.Transform.Position, c.Player.CharacterStats.AttackRange - AutoPlayContext.ArriveMargin, sidestep: false))
        {
            _working = true;
            _idleSince = c.Now;
            _worked = false;
            return true;
        }
        if (c.Now - _since > GiveUpSeconds)
        {
            _skipped[_target] = c.Now;
            return false;
        }
        return true;
    }

    private bool Work(AutoPlayContext c)
    {
        c.Finger.Lift();
        // A full bag: the player keeps reaching for the node in reach and giving up, so the work never looks idle.
        if (LocalData.bagCurCapacity >= LocalData.bagMaxCapacity) return false;
        if (c.Player.IsRoutineRunning)
        {
            _idleSince = c.Now;
            _worked = true;
            return true;
        }
        if (c.Now - _idleSince <= IdleSeconds) return true;
        // Standing beside a node that never got worked (out of reach after all): try others first.
        if (!_worked && _target != null) _skipped[_target] = c.Now;
        return false;
    }

    private void ScanIfStale(AutoPlayContext c)
    {
        if (c.Now - _lastScan >= RescanSeconds) Scan(c.Gm, c.Now);
    }

    /// <summary>The nodes of the island the player is on: the home island's, or the combat level's now standing.</summary>
    private void Scan(GameManager gm, float now)
    {
        _lastScan = now;
        _nodes.Clear();
        SceneObject? root = gm.isEnterCombatScene ? gm.curBranchLevel?.SceneObject ?? gm.curCombatLevel?.SceneObject : gm.SceneObject.Scene?.Find("Resources");
        if (root is { IsDestroyed: false })
        {
            root.GetComponentsInChildren(_scratch, includeInactive: false);
            _nodes.AddRange(_scratch);
        }
        _scratch.Clear();
        _skipExpired.Clear();
        foreach (KeyValuePair<Resource, float> kv in _skipped)
        {
            if (now - kv.Value > SkipSeconds || kv.Key.IsDestroyed) _skipExpired.Add(kv.Key);
        }
        foreach (Resource r in _skipExpired) _skipped.Remove(r);
    }

    private Resource? NearestWorkable(Vector3 me)
    {
        if (LocalData.bagCurCapacity >= LocalData.bagMaxCapacity) return null;
        Resource? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < _nodes.Count; i++)
        {
            Resource r = _nodes[i];
            if (!IsWorkable(r) || _skipped.ContainsKey(r)) continue;
            float d = Vector3.DistanceSquared(me, r.Transform.Position);
            if (d < bestDistance)
            {
                best = r;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>A node that still gives goods.</summary>
    private static bool IsWorkable(Resource r) => !r.IsDestroyed && r.SceneObject.ActiveInHierarchy && r.curLevel > 0;

    /// <summary>True while some node on this island still gives goods (the bag aside).</summary>
    public bool AnyLeft(AutoPlayContext c)
    {
        // Looked up afresh when stale: right after a scene change nothing has been seen yet.
        ScanIfStale(c);
        foreach (Resource r in _nodes)
        {
            if (IsWorkable(r)) return true;
        }
        return false;
    }
}
