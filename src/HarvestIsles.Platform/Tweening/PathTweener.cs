using System.Numerics;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Platform.Tweening;

/// <summary>
/// Moves a transform from where it stands through a list of points in straight segments at an even speed,
/// optionally turned along the direction of travel.
/// </summary>
public sealed class PathTweener : Tweener
{
    readonly Transform target;
    readonly Vector3[] points;
    readonly PathSpace space;
    readonly Vector3[] waypoints;
    readonly float[] distances;
    float length;
    bool started;
    bool lookAlong;
    float lookAhead;

    internal PathTweener(TweenRunner runner, Transform target, IReadOnlyList<Vector3> points, float duration, PathSpace space)
        : base(runner, duration)
    {
        this.target = target;
        this.space = space;
        this.points = new Vector3[points.Count];
        for (int i = 0; i < this.points.Length; i++) this.points[i] = points[i];
        // Made with the tween, so starting it (again, for a kept one) makes nothing.
        waypoints = new Vector3[this.points.Length + 1];
        distances = new float[this.points.Length + 1];
        Target = target;
    }

    internal override object? WriteTarget => target;

    /// <summary>New points for a kept path played again (as many as it had); they count from its next start.</summary>
    public PathTweener SetPoints(ReadOnlySpan<Vector3> newPoints)
    {
        if (newPoints.Length != points.Length)
            throw new ArgumentException($"A path of {points.Length} points takes {points.Length} new ones, not {newPoints.Length}.", nameof(newPoints));
        newPoints.CopyTo(points);
        return this;
    }

    public PathSpace Space => space;

    /// <summary>
    /// Turns the target along the path, facing the point <paramref name="lookAhead"/> (a fraction of the
    /// whole path) ahead of where it is.
    /// </summary>
    public PathTweener SetLookAt(float lookAhead)
    {
        if (float.IsNaN(lookAhead) || lookAhead < 0f)
            throw new ArgumentOutOfRangeException(nameof(lookAhead), lookAhead, "The look-ahead must be a fraction of the path of zero or more.");
        lookAlong = true;
        this.lookAhead = lookAhead;
        return this;
    }

    /// <summary>The start position followed by the path points, once the move has started (zeros before).</summary>
    public IReadOnlyList<Vector3> Waypoints => waypoints;

    private protected override void Startup()
    {
        if (TweenTargets.IsGone(target)) return;
        started = true;
        Vector3 origin = space == PathSpace.World ? target.Position : target.LocalPosition;
        waypoints[0] = origin;
        for (int i = 0; i < points.Length; i++)
        {
            waypoints[i + 1] = isRelative ? origin + points[i] : points[i];
            distances[i + 1] = distances[i] + Vector3.Distance(waypoints[i], waypoints[i + 1]);
        }
        length = distances[^1];
    }

    private protected override void ApplySegment(float from, float to, int loop, bool fire)
    {
        if (TweenTargets.IsGone(target) || !started) return;
        float p = Math.Clamp(Progress(to), 0f, 1f);
        Vector3 position = PointAt(p, out int segment);
        if (space == PathSpace.World) target.Position = position;
        else target.LocalPosition = position;
        if (!lookAlong) return;

        Vector3 dir = PointAt(MathF.Min(p + lookAhead, 1f), out _) - position;
        // At the very end there is nothing ahead: keep facing along the last segment.
        if (dir.LengthSquared() < 1e-10f) dir = waypoints[segment + 1] - waypoints[segment];
        if (dir.LengthSquared() < 1e-10f) return;
        Quaternion facing = Quat.LookRotation(dir, Vector3.UnitY);
        if (space == PathSpace.World) target.Rotation = facing;
        else target.LocalRotation = facing;
    }

    /// <summary>The point at fraction <paramref name="p"/> of the path length, and the segment it lies on.</summary>
    Vector3 PointAt(float p, out int segment)
    {
        segment = 0;
        if (waypoints.Length == 1 || length <= 0f) return waypoints[^1];
        float d = p * length;
        int last = waypoints.Length - 2;
        while (segment < last && distances[segment + 1] < d) segment++;
        float segLength = distances[segment + 1] - distances[segment];
        float t = segLength <= 0f ? 1f : Math.Clamp((d - distances[segment]) / segLength, 0f, 1f);
        return Vector3.Lerp(waypoints[segment], waypoints[segment + 1], t);
    }
}
