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

    public Vector3 Me => Player.Transform.Position;

    /// <summary>True on the combat island (or a branch level).</summary>
    public bool OnCombatIsland => Gm.isEnterCombatScene;

    /// <summary>Flat distance from the player to a point.</summary>
    public float DistanceTo(Vector3 point)
    {
        Vector3 d = point - Me;
        return new Vector2(d.X, d.Z).Length();
    }

    /// <summary>
    /// Drags toward a ground point until within <paramref name="reach"/> of it; then the finger lets go and
    /// this returns true.
    /// </summary>
    public bool WalkTo(Vector3 point, float reach)
    {
        Vector3 d = point - Me;
        var flat = new Vector2(d.X, d.Z);
        if (flat.Length() <= reach)
        {
            Finger.Lift();
            return true;
        }
        Finger.Press(Vector2.Normalize(flat));
        return false;
    }
}
