/*
 * Reads the target's rotation when the tween starts, then writes a turned one for each applied
 * segment. Startup must run before ApplySegment, since it sets the start, the end and the way of
 * blending. Relative Euler turns scale their angles by the progress; the other turns blend between
 * two quaternions.
 */
using System.Numerics;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Platform.Tweening;

/// <summary>
/// Turns a transform: to a rotation the shortest way, by Euler degrees (relative, any amount, even whole
/// turns), or to face a point.
/// </summary>
internal sealed class RotationTweener : Tweener
{
    internal enum Mode { ToRotation, ToEuler, LookAt }

    readonly Transform target;
    readonly bool local;
    readonly Mode mode;
    readonly Quaternion endRotation;
    readonly Vector3 vector;
    Quaternion start, end;
    bool by;

    public RotationTweener(TweenRunner runner, Transform target, bool local, Mode mode, Quaternion endRotation,
        Vector3 vector, float duration) : base(runner, duration)
    {
        this.target = target;
        this.local = local;
        this.mode = mode;
        this.endRotation = endRotation;
        this.vector = vector;
        Target = target;
    }

    internal override object? WriteTarget => target;

    Quaternion Current => local ? target.LocalRotation : target.Rotation;

    private protected override void Startup()
    {
        if (TweenTargets.IsGone(target)) return;
        start = Current;
        by = false;
        switch (mode)
        {
            case Mode.ToRotation:
                // The end is on the right of the product, so a relative turn is about the axes as
                // start has turned them.
                end = isRelative ? start * endRotation : endRotation;
                break;
            case Mode.ToEuler:
                // A relative Euler turn keeps its angles so 360 degrees is a whole turn, not no turn.
                by = isRelative;
                end = Quat.Euler(vector);
                break;
            case Mode.LookAt:
                {
                    Vector3 from = local ? target.LocalPosition : target.Position;
                    Vector3 dir = vector - from;
                    // A point within about a millionth of a unit gives no direction to face, so
                    // the target keeps its rotation.
                    end = dir.LengthSquared() < 1e-12f ? start : Quat.LookRotation(dir, Vector3.UnitY);
                    break;
                }
        }
    }

    private protected override void ApplySegment(float from, float to, int loop, bool fire)
    {
        if (TweenTargets.IsGone(target)) return;
        float p = Progress(to);
        Quaternion value;
        if (by)
        {
            // Whole loops add to the progress: with 90 degrees, loop 2 at half way gives 2.5 * 90
            // = 225.
            if (loopType == LoopType.Incremental) p += loop;
            value = start * Quat.Euler(vector * p);
        }
        else
        {
            // Slerp takes the shorter arc: from no rotation, an end of 270 degrees turns 90 the
            // other way.
            value = Quaternion.Normalize(Quaternion.Slerp(start, end, p));
        }
        if (local) target.LocalRotation = value;
        else target.Rotation = value;
    }
}
