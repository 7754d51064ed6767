using HarvestIsles.Actors;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.AutoPlay;

/// <summary>
/// A pirate ship afloat off this island and the bow in hand: walk to the shore facing its bow and stand there,
/// so the bow's own aim shoots the crew and then the ship until it sinks.
/// </summary>
public sealed class PirateShipActivity : IAutoActivity
{
    /// <summary>How long the pilot stands its ground against one ship before it turns to other work.</summary>
    public const float GiveUpSeconds = 150f;

    /// <summary>A ship given up on is left alone this long.</summary>
    public const float SkipSeconds = 120f;

    private readonly List<PirateController> _found = new();
    private PirateController? _target, _skipped;
    private float _since, _skippedAt;

    public void Reset()
    {
        _target = null;
        _skipped = null;
    }

    public bool Wants(AutoPlayContext c)
    {
        if (!c.OnCombatIsland || c.Player.CharacterStats is not { IsUnlockBow: true }) return false;
        _target = Afloat(c);
        _since = c.Now;
        return _target != null;
    }

    public bool Step(AutoPlayContext c)
    {
        if (_target == null || _target.IsDestroyed || !_target.IsAfloat || !c.OnCombatIsland || c.Gm.playerIsDie) return false;
        if (c.Now - _since > GiveUpSeconds)
        {
            _skipped = _target;
            _skippedAt = c.Now;
            return false;
        }
        // Where the wreck throws its box: ashore, well within bow range of the hull.
        if (_target.createPos != null) c.WalkTo(_target.createPos.Transform.Position, 1f);
        return true;
    }

    private PirateController? Afloat(AutoPlayContext c)
    {
        SceneObject? level = (c.Gm.curBranchLevel ?? c.Gm.curCombatLevel)?.SceneObject;
        if (level is not { IsDestroyed: false }) return null;
        level.GetComponentsInChildren(_found, includeInactive: false);
        PirateController? best = null;
        for (int i = 0; i < _found.Count && best == null; i++)
        {
            if (_found[i].IsAfloat && !(_found[i] == _skipped && c.Now - _skippedAt < SkipSeconds)) best = _found[i];
        }
        _found.Clear();
        return best;
    }
}
