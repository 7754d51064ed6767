/*
 * Picks the nearest lying item within range and walks the player into it. Wants chooses the target
 * and starts its clock; Step then keeps to that target until it no longer lies there, the walk
 * arrives or time runs out. Only running out of time marks an item as skipped, which Nearest
 * honours in later searches.
 */
using HarvestIsles.Buildings;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.AutoPlay;

/// <summary>A tool lying within reach on this island: walk into it.</summary>
public sealed class PickupActivity : IAutoActivity
{
    /// <summary>How far the pilot goes out of its way for a pickup.</summary>
    public const float Reach = 14f;

    public const float GiveUpSeconds = 8f;

    /// <summary>A pickup given up on is left alone this long.</summary>
    public const float SkipSeconds = 30f;

    private readonly List<ItemController> _found = new();
    /// <summary>
    /// Holds one item at most: giving up on a second makes the first eligible again at once.
    /// </summary>
    private ItemController? _skipped;
    private float _skippedAt;
    private ItemController? _target;
    private float _since;

    public void Reset()
    {
        _target = null;
        _skipped = null;
    }

    public bool Wants(AutoPlayContext c)
    {
        _target = Nearest(c);
        _since = c.Now;
        return _target != null;
    }

    public bool Step(AutoPlayContext c)
    {
        if (_target == null || !IsLying(_target)) return false;
        if (c.Now - _since > GiveUpSeconds)
        {
            _skipped = _target;
            _skippedAt = c.Now;
            return false;
        }
        // Into the trigger, not just beside it.
        return !c.WalkTo(_target.Transform.Position, 0.3f);
    }

    private ItemController? Nearest(AutoPlayContext c)
    {
        SceneObject? root = c.OnCombatIsland
            ? (c.Gm.curBranchLevel ?? c.Gm.curCombatLevel)?.Find("Pickups")?.SceneObject
            : c.Gm.SceneObject.Scene?.Find("Pickups");
        if (root is not { IsDestroyed: false }) return null;
        root.GetComponentsInChildren(_found, includeInactive: false);
        ItemController? best = null;
        // Starting from Reach lets the strict comparison below enforce the range too: an item
        // exactly 14 away is ignored, and of two equally near the one found first wins.
        float bestDistance = Reach;
        for (int i = 0; i < _found.Count; i++)
        {
            if (!IsLying(_found[i]) || (_found[i] == _skipped && c.Now - _skippedAt < SkipSeconds)) continue;
            float d = c.DistanceTo(_found[i].Transform.Position);
            if (d < bestDistance)
            {
                best = _found[i];
                bestDistance = d;
            }
        }
        _found.Clear();
        return best;
    }

    /// <summary>
    /// Destruction is tested first, so a destroyed item's scene object is not touched.
    /// </summary>
    private static bool IsLying(ItemController item) => !item.IsDestroyed && item.SceneObject.ActiveInHierarchy && !item.isUnlocked;
}
