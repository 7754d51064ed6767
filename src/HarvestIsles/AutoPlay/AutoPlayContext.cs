using System.Numerics;
using HarvestIsles.Actors;
using HarvestIsles.World;

namespace HarvestIsles.AutoPlay;

/// <summary>What an activity sees and acts with in one frame.</summary>
public sealed class AutoPlayContext
{
    /// <summary>The finger lets go this much inside the reach it is walking to.</summary>
    public const float ArriveMargin = 0.3f;

    public GameManager Gm { get; internal set; } = null!;

    public PlayerManager Player { get; internal set; } = null!;

    /// <summary>Unscaled seconds since start-up (the pilot plays at the speed a player would).</summary>
    public float Now { get; internal set; }

    public Finger Finger { get; } = new();

    /// <summary>The activity that was running when this frame began, or null.</summary>
    public IAutoActivity? Current { get; internal set; }

    /// <summary>
    /// Set once an upgrade was bought while a building site waited for money; until a site is paid, the shop
    /// leaves that site's price in the wallet, so upgrades and buildings take turns.
    /// </summary>
    public bool SavingForSite { get; set; }

    /// <summary>Falls on the combat island the pilot is on, since it last landed there from home.</summary>
    public int Falls { get; internal set; }

    /// <summary>
    /// Set when the pilot came home from a combat island it kept falling on: it stays home until the shop has
    /// sold it a better sword, which comes before every other upgrade and before saving for a site.
    /// </summary>
    public bool Outmatched { get; set; }

    public Vector3 Me => Player.Transform.Position;

    /// <summary>True on the combat island (or a branch level).</summary>
    public bool OnCombatIsland => Gm.isEnterCombatScene;

    /// <summary>The combat level standing on the combat island now: a branch level in play, else the main one.</summary>
    public Platform.Scene.SceneObject? CombatLevel =>
        (Gm.curBranchLevel ?? Gm.curCombatLevel)?.SceneObject is { IsDestroyed: false } level ? level : null;

    /// <summary>Flat distance from the player to a point.</summary>
    public float DistanceTo(Vector3 point)
    {
        Vector3 d = point - Me;
        return new Vector2(d.X, d.Z).Length();
    }

    /// <summary>Walking this little in <see cref="StuckSeconds"/> means something stands in the way.</summary>
    public const float StuckDistance = 0.25f;

    public const float StuckSeconds = 0.5f;

    /// <summary>How long a sidestep around an obstacle lasts.</summary>
    public const float DetourSeconds = 0.8f;

    private Vector3 _progressFrom;
    private float _progressSince = float.NegativeInfinity;
    private float _detourUntil = float.NegativeInfinity;
    private Vector2 _detour;
    private int _detours;

    /// <summary>Forgets any sidestep under way (a new scene restarts the clock the times are kept on).</summary>
    public void ResetWalk()
    {
        _progressSince = float.NegativeInfinity;
        _detourUntil = float.NegativeInfinity;
        _detours = 0;
    }

    /// <summary>
    /// Drags toward a ground point until within <paramref name="reach"/> of it; then the finger lets go and
    /// this returns true. With <paramref name="sidestep"/>, a player held up by something in the way (a building,
    /// a rock) sidesteps for a moment, to one side and then the other, and heads on.
    /// </summary>
    public bool WalkTo(Vector3 point, float reach, bool sidestep = true)
    {
        Vector3 d = point - Me;
        var flat = new Vector2(d.X, d.Z);
        if (flat.Length() <= reach)
        {
            Finger.Lift();
            _progressSince = float.NegativeInfinity;
            _detours = 0;
            return true;
        }
        Vector2 toward = Vector2.Normalize(flat);
        if (Now < _detourUntil)
        {
            Finger.Press(Vector2.Normalize(_detour + toward * 0.25f));
            return false;
        }
        if (!sidestep || Now - _progressSince > StuckSeconds * 4f || !Finger.IsDown)
        {
            _progressFrom = Me;
            _progressSince = Now;
        }
        else if (Now - _progressSince >= StuckSeconds)
        {
            if (Player.touch is { downType: not ConfigEnum.Move })
            {
                // A held finger the joystick never took (it came down while the screen was changing): put it down anew.
                Finger.Lift();
                _progressSince = float.NegativeInfinity;
                return false;
            }
            if (Vector3.Distance(_progressFrom, Me) < StuckDistance)
            {
                // Alternate sides, going a little further each time, so a long wall is eventually rounded.
                float side = _detours % 2 == 0 ? 1f : -1f;
                _detour = new Vector2(-toward.Y, toward.X) * side;
                _detourUntil = Now + DetourSeconds * (1 + _detours / 2);
                _detours++;
            }
            _progressFrom = Me;
            _progressSince = Now;
        }
        Finger.Press(toward);
        return false;
    }
}
