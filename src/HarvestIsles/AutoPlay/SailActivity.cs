using System.Numerics;
using HarvestIsles.Core;
using HarvestIsles.Platform.Scene;
using HarvestIsles.World;

namespace HarvestIsles.AutoPlay;

/// <summary>
/// Takes a ferry: walks up to the pier and out along it until the ship takes the player aboard, then waits out
/// the crossing. To the combat island once the pilot has had its time at home and the bag has room for what the
/// island gives; home again once the combat island has nothing left to work (or the bag is full).
/// </summary>
public sealed class SailActivity : IAutoActivity
{
    /// <summary>Room in the bag, beyond what the island gives, below which the pilot stops harvesting at home and sails.</summary>
    public const int RoomMargin = 12;

    /// <summary>How far aside the pilot steps to get round a spot where a panel stopped its walk.</summary>
    public const float DetourReach = 4.5f;

    /// <summary>A walk to the ferry that has not boarded by then is given up (another activity may clear the way).</summary>
    public const float GiveUpSeconds = 25f;

    private readonly SwitchDirection _to;
    private readonly List<Resource> _nodes = new();
    private CombatSwitch? _pier;
    private float _arrivedAt = -1f;
    private float _since;
    private bool _boarded;
    private bool _blocked;
    private bool _detouring;
    private Vector3 _blockedAt;
    private Vector3 _detourPoint;
    private int _side = 1;
    private bool _onDeck;

    /// <param name="to">Where this ferry ride goes: <see cref="SwitchDirection.Combat"/> from home, <see cref="SwitchDirection.Main"/> back.</param>
    public SailActivity(SwitchDirection to) => _to = to;

    /// <summary>
    /// How long the pilot plays at home before it sails to the combat island: a round of the home harvest and
    /// a sale or two; a player with nothing to buy goes on to the next island, where goals and missions pay most.
    /// </summary>
    public float HomeStaySeconds { get; set; } = 35f;

    public void Reset()
    {
        _pier = null;
        _arrivedAt = -1f;
        _blocked = false;
    }

    public bool Wants(AutoPlayContext c)
    {
        if (_arrivedAt < 0f) _arrivedAt = c.Now;
        if (c.Gm.isSwitchScene || c.Player.IsDie) return false;
        bool wants = _to == SwitchDirection.Combat
            ? !c.OnCombatIsland && TimeToSail(c)
            : c.OnCombatIsland && NothingLeftToWork(c);
        if (!wants) return false;
        _pier ??= FindPier(c);
        if (_pier == null) return false;
        _since = c.Now;
        _boarded = false;
        _onDeck = false;
        // Stopped by a panel near here last time: first a few steps aside, off the line through that spot.
        _detouring = _blocked && c.DistanceTo(_blockedAt) < DetourReach;
        if (_detouring)
        {
            Vector3 ahead = (_pier.Transform.Position - c.Me) with { Y = 0f };
            Vector3 across = Vector3.Normalize(new Vector3(-ahead.Z, 0f, ahead.X)) * (_side * DetourReach);
            _detourPoint = c.Me + across;
        }
        _blocked = false;
        return true;
    }

    public bool Step(AutoPlayContext c)
    {
        if (_pier == null) return false;
        if (_boarded || c.Gm.isSwitchScene)
        {
            // Aboard: hands off until the island changes (the planner starts afresh there).
            _boarded = true;
            c.Finger.Lift();
            return true;
        }
        // A panel that came up on the way (a shop counter walked through) has taken the joystick: let it be closed
        // first, and next time go round that spot.
        if (c.Gm.playerDrag is { ActiveInHierarchy: false })
        {
            _blockedAt = c.Me;
            _blocked = true;
            _side = -_side;
            return false;
        }
        if (c.Now - _since > GiveUpSeconds) return false;
        Vector3 foot = _pier.Transform.TransformPoint(new Vector3(0f, 0f, 1f));
        Vector3 end = _pier.Transform.TransformPoint(new Vector3(0f, 0f, -MainSceneBuilder.PierLength));
        if (!_onDeck && c.DistanceTo(foot) < 0.6f) _onDeck = true;
        Vector3 goal = _onDeck ? end : foot;
        if (_detouring)
        {
            if (!c.WalkTo(_detourPoint, 0.5f)) return true;
            _detouring = false;
        }
        // Never "arrive": the ferry takes over on the pier. Something in the way is sidestepped.
        c.WalkTo(goal, 0f);
        return true;
    }

    private CombatSwitch? FindPier(AutoPlayContext c)
    {
        GameScene? scene = c.Gm.SceneObject.Scene;
        if (scene == null) return null;
        foreach (SceneObject root in scene.Roots)
        {
            if (root.GetComponent<CombatSwitch>() is { } pier && pier.switchDirection == _to) return pier;
        }
        return null;
    }

    /// <summary>
    /// The island's goods must fit in the bag, or it could not be cleared; the pilot sails after its time at
    /// home, or earlier once more harvesting at home would leave too little room for the island.
    /// </summary>
    private bool TimeToSail(AutoPlayContext c)
    {
        // Beaten there last time: not back before the shop has sold a better sword.
        if (c.Outmatched) return false;
        int left = 0;
        Nodes(c);
        foreach (Resource r in _nodes) left += Math.Max(r.curLevel, 0);
        int spare = LocalData.bagMaxCapacity - LocalData.bagCurCapacity - left;
        if (spare < 0) return false;
        return c.Now - _arrivedAt >= HomeStaySeconds || spare <= RoomMargin;
    }

    private bool NothingLeftToWork(AutoPlayContext c)
    {
        if (LocalData.bagCurCapacity >= LocalData.bagMaxCapacity) return true;
        Nodes(c);
        foreach (Resource r in _nodes)
        {
            if (r.curLevel > 0 && r.SceneObject.ActiveInHierarchy) return false;
        }
        return true;
    }

    private void Nodes(AutoPlayContext c)
    {
        _nodes.Clear();
        c.CombatLevel?.GetComponentsInChildren(_nodes, includeInactive: true);
    }
}
