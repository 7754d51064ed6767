using System.Numerics;
using HarvestIsles.Actors;
using HarvestIsles.Core;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Input;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Timing;
using HarvestIsles.World;

namespace HarvestIsles;

/// <summary>
/// Plays by itself for benchmarks, demos and screenshots, through the real joystick: a finger comes down in the
/// touch area and drags toward the nearest node that still gives goods, lets go beside it and stands while the
/// player works it, then goes on to the next, on the island the player stands on. A combat island with
/// nothing left is left by the HUD's home button. With nothing to harvest at home (bag full, everything
/// grown down) it strolls in turn to each side for <see cref="WalkSeconds"/> and stands for <see cref="StandSeconds"/>.
/// </summary>
public sealed class AutoPilot
{
    public const float WalkSeconds = 1.5f;
    public const float StandSeconds = 4f;

    /// <summary>The finger lets go this much inside the player's reach of the node's centre.</summary>
    public const float ArriveMargin = 0.3f;

    /// <summary>A walk that has not arrived by then gives up on that node for a while.</summary>
    public const float GiveUpSeconds = 6f;

    public const float SkipSeconds = 20f;

    /// <summary>How long the player may stand without working before the pilot moves on.</summary>
    public const float IdleSeconds = 0.6f;

    /// <summary>Nodes are looked up again this often (levels are rebuilt and nodes grow back).</summary>
    public const float RescanSeconds = 2f;

    private static readonly Vector2[] StrollDirections =
    {
        new(0, -1), new(1, 0), new(0, 1), new(-1, 0), new(0.7f, -0.7f), new(-0.7f, 0.7f), new(0.7f, 0.7f), new(-0.7f, -0.7f),
    };

    private static readonly AutoPilot Pilot = new();

    private enum Phase { Choose, Walk, Work, Stroll, Rest, TapHome }

    private readonly List<Resource> _nodes = new();
    private readonly List<Resource> _scratch = new();
    private readonly Dictionary<Resource, float> _skipped = new();
    private readonly List<Resource> _skipExpired = new();
    private GameManager? _scene;
    private float _lastScan = float.NegativeInfinity;
    private bool _scannedCombat;
    private Phase _phase;
    private Resource? _target;
    private float _phaseStart;
    private float _idleSince;
    private bool _worked;
    private int _stroll;
    private int _lastFrame = -1;
    private Vector2 _finger;
    private bool _down;

    /// <summary>Moves a scripted finger for the current frame.</summary>
    public static void Drive(ScriptedPointer pointer)
    {
        (Vector2 pos, bool down) = Pilot.Next();
        if (down && !pointer.IsDown) pointer.Down(pos.X, pos.Y);
        else if (down) pointer.Drag(pos.X, pos.Y);
        else if (pointer.IsDown) pointer.Up();
    }

    /// <summary>Window input with the finger replaced by the pilot's; keys still work.</summary>
    public sealed class Source(IInputSource inner) : IInputSource
    {
        private Vector2 _lastPos;
        private bool _lastDown;

        public void Poll(InputState state)
        {
            inner.Poll(state);
            // The window's own pointer was just written; put the pilot's last finger back first, so a finger
            // held from frame to frame reads as a drag and not as a fresh press every frame.
            state.SetPointer(_lastPos, _lastDown);
            (Vector2 pos, bool down) = Pilot.Next();
            state.SetPointer(pos, down);
            _lastPos = pos;
            _lastDown = down;
        }
    }

    /// <summary>Where the finger comes down: the middle of the lower screen, clear of the HUD's buttons (window pixels).</summary>
    private static Vector2 TouchPoint => new(Screen.Width * 0.5f, Screen.Height * 0.75f);

    private static float Reach => Screen.Height * 0.08f;

    /// <summary>The finger for this frame; asked once a frame (a second ask in the same frame repeats the answer).</summary>
    private (Vector2 Position, bool Down) Next()
    {
        int frame = GameTime.FrameCount;
        if (frame == _lastFrame) return (_finger, _down);
        _lastFrame = frame;
        Step(GameTime.UnscaledTime);
        return (_finger, _down);
    }

    private void Step(float now)
    {
        GameManager? gm = GameManager.Instance;
        PlayerManager? player = gm?.player;
        if (gm == null || player == null || player.IsDestroyed)
        {
            Lift();
            return;
        }
        if (gm != _scene)
        {
            // A new game scene: forget the old one's nodes.
            _scene = gm;
            _nodes.Clear();
            _skipped.Clear();
            _lastScan = float.NegativeInfinity;
            _phase = Phase.Choose;
        }
        if (gm.isEnterCombatScene != _scannedCombat)
        {
            // The player is on another island now: a node chosen on the old one is out of reach, and walking
            // toward it would only push the player along the shore (or onto the pier and the ferry).
            Scan(gm, now);
            _target = null;
            Lift();
            Begin(Phase.Choose, now);
        }
        else if (now - _lastScan >= RescanSeconds)
        {
            Scan(gm, now);
        }
        Vector3 me = player.Transform.Position;
        switch (_phase)
        {
            case Phase.Choose:
                _target = NearestWorkable(me);
                Lift();
                if (_target != null) Begin(Phase.Walk, now);
                else if (gm.isEnterCombatScene && !gm.isSwitchScene && gm.backBtn is { } home && home.SceneObject.ActiveInHierarchy) Begin(Phase.TapHome, now);
                else Begin(Phase.Stroll, now);
                break;
            case Phase.TapHome:
                // Down on the button for one frame, then up: a click.
                if (!_down && gm.backBtn != null)
                {
                    Vector3 b = gm.backBtn.Position;
                    _finger = new Vector2(b.X, Screen.Height - b.Y);
                    _down = true;
                }
                else
                {
                    _down = false;
                    Begin(Phase.Rest, now);
                }
                break;
            case Phase.Walk:
                if (_target == null || !IsWorkable(_target))
                {
                    Begin(Phase.Choose, now);
                    Lift();
                    break;
                }
                float reach = player.CharacterStats.AttackRange - ArriveMargin;
                Vector3 d = _target.Transform.Position - me;
                var flat = new Vector2(d.X, d.Z);
                if (flat.Length() <= reach)
                {
                    Lift();
                    Begin(Phase.Work, now);
                    _idleSince = now;
                    _worked = false;
                    break;
                }
                if (now - _phaseStart > GiveUpSeconds)
                {
                    _skipped[_target] = now;
                    Begin(Phase.Choose, now);
                    Lift();
                    break;
                }
                Press(Vector2.Normalize(flat));
                break;
            case Phase.Work:
                Lift();
                if (player.IsRoutineRunning)
                {
                    _idleSince = now;
                    _worked = true;
                }
                else if (now - _idleSince > IdleSeconds)
                {
                    // Standing beside a node that never got worked (out of reach after all): try others first.
                    if (!_worked && _target != null) _skipped[_target] = now;
                    Begin(Phase.Choose, now);
                }
                break;
            case Phase.Stroll:
                Press(StrollDirections[_stroll % StrollDirections.Length]);
                if (now - _phaseStart >= WalkSeconds)
                {
                    _stroll++;
                    Begin(Phase.Rest, now);
                }
                break;
            case Phase.Rest:
                Lift();
                if (now - _phaseStart >= StandSeconds) Begin(Phase.Choose, now);
                break;
        }
    }

    private void Begin(Phase phase, float now)
    {
        _phase = phase;
        _phaseStart = now;
    }

    /// <summary>The finger held on the joystick, pushed toward a ground direction (screen right is +x, up is +z).</summary>
    private void Press(Vector2 groundDirection)
    {
        Vector2 touch = TouchPoint;
        // While the finger first comes down it stays on the spot, so the joystick centres there.
        _finger = _down ? touch + new Vector2(groundDirection.X, -groundDirection.Y) * Reach : touch;
        _down = true;
    }

    private void Lift()
    {
        _down = false;
        _finger = TouchPoint;
    }

    /// <summary>The nodes of the island the player is on: the home island's, or the combat level's now standing.</summary>
    private void Scan(GameManager gm, float now)
    {
        _lastScan = now;
        _scannedCombat = gm.isEnterCombatScene;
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
}
