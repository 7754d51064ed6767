using System.Numerics;
using HarvestIsles.AutoPlay;
using HarvestIsles.Platform.Input;
using HarvestIsles.Platform.Timing;
using HarvestIsles.Platform.UI;
using HarvestIsles.UI;
using HarvestIsles.World;

namespace HarvestIsles;

/// <summary>
/// Plays by itself for benchmarks, demos and screenshots, through the real joystick and taps: each frame the
/// planner lets the running activity act, or, when none runs, starts the first activity in <see cref="Plan"/>
/// that wants to act. Activities live in the AutoPlay folder, one a file; a new system adds its activity there
/// and takes its place in the plan (earlier entries win).
/// </summary>
public sealed class AutoPilot
{
    private static readonly AutoPilot Pilot = new();

    /// <summary>The activities in the order they are asked; the stroll always wants to act, so it comes last.</summary>
    private readonly IAutoActivity[] Plan;

    private AutoPilot()
    {
        var harvest = new HarvestActivity();
        Plan = new IAutoActivity[]
        {
            new CloseAdActivity(),
            new GuideActivity(),
            new SignInActivity(),
            new ClosePanelActivity(),
            // Beaten again and again on a combat island: home, for a better sword.
            new LeaveCombatActivity(beaten: true),
            new ClaimTargetActivity(),
            new ClaimMissionActivity(),
            new PetActivity(),
            new CollectProductionActivity(),
            new PickupActivity(),
            new RewardBoxActivity(),
            new PirateShipActivity(),
            new PaySiteActivity(),
            new ShopActivity(),
            // Selling looks at what harvesting saw: it goes to a dock once the bag is full or nothing is left to work.
            new SellActivity(harvest),
            // The merchant boat takes a full bag the docks cannot.
            new SellShipActivity(),
            new FightActivity(),
            new SailActivity(SwitchDirection.Combat),
            harvest,
            new SailActivity(SwitchDirection.Main),
            new LeaveCombatActivity(),
            new StrollActivity(),
        };
    }

    private readonly AutoPlayContext _c = new();
    private GameManager? _scene;
    private bool _onCombat;
    private IAutoActivity? _current;
    private int _lastFrame = -1;
    private bool _wasDead;

    /// <summary>What the pilot is doing now (its activity's name), for reports of a moment of play; null when idle.</summary>
    public static string? Doing => Pilot._current?.GetType().Name;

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
            // A finger lifts where it was: a tap's release must land on the button it pressed, wherever the
            // pilot means to put the finger down next.
            if (!down && _lastDown) pos = _lastPos;
            state.SetPointer(pos, down);
            _lastPos = pos;
            _lastDown = down;
        }
    }

    /// <summary>The finger for this frame; asked once a frame (a second ask in the same frame repeats the answer).</summary>
    private (Vector2 Position, bool Down) Next()
    {
        int frame = GameTime.FrameCount;
        if (frame != _lastFrame)
        {
            _lastFrame = frame;
            Step((float)GameTime.UnscaledTime);
        }
        return (_c.Finger.Position, _c.Finger.IsDown);
    }

    private static bool CloudsShowing() =>
        MenuManager.Instance?.cloudOverlay?.GetComponent<CanvasGroup>() is { Alpha: > 0f };

    private void Step(float now)
    {
        GameManager? gm = GameManager.Instance;
        if (gm?.player == null || gm.player.IsDestroyed)
        {
            _c.Finger.Lift();
            return;
        }
        _c.Gm = gm;
        _c.Player = gm.player;
        _c.Now = now;
        if (gm != _scene)
        {
            // A new game: what the pilot learnt of the last one's islands is no use here.
            _c.Falls = 0;
            _c.Outmatched = false;
            _wasDead = false;
        }
        bool dead = gm.player.IsDie;
        if (dead && !_wasDead && gm.isEnterCombatScene) _c.Falls++;
        _wasDead = dead;
        if (gm != _scene || gm.isEnterCombatScene != _onCombat)
        {
            if (!gm.isEnterCombatScene)
            {
                if (_c.Falls >= LeaveCombatActivity.BeatenFalls) _c.Outmatched = true;
                _c.Falls = 0;
            }
            // A new game scene, or the player is on another island now: whatever was chosen on the old one
            // is out of reach, and walking toward it would only push the player along the shore.
            _scene = gm;
            _onCombat = gm.isEnterCombatScene;
            foreach (IAutoActivity a in Plan) a.Reset();
            _c.ResetWalk();
            _current = null;
            _c.Finger.Lift();
        }
        _c.Current = _current;
        // What the game puts in front of the player is answered at once, whatever the pilot was doing.
        foreach (IAutoActivity a in Plan)
        {
            if (a is not IAutoInterrupt || a == _current || !a.Wants(_c)) continue;
            if (_current is IAutoInterrupt) break;
            _current = a;
            _c.Finger.Lift();
            break;
        }
        if (_current is not IAutoInterrupt && CloudsShowing())
        {
            // A crossing's clouds cover the screen and take every touch: wait until they have gone.
            _c.Finger.Lift();
            return;
        }
        if (_current == null)
        {
            foreach (IAutoActivity a in Plan)
            {
                if (!a.Wants(_c)) continue;
                _current = a;
                break;
            }
        }
        if (_current != null && !_current.Step(_c))
        {
            _current = null;
            _c.Finger.Lift();
        }
    }
}
