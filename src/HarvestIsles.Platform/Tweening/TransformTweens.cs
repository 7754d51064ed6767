using System.Numerics;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Platform.Tweening;

/// <summary>
/// Tweens of a transform: <c>transform.TweenMove(bagPos, 0.3f).SetEase(Ease.OutBack)</c>. Each takes
/// its start value when it starts playing and targets the transform, so
/// <c>Tween.KillTarget(transform)</c> stops it.
/// </summary>
public static class TransformTweens
{
    public static Tweener TweenMove(this Transform transform, Vector3 end, float duration) =>
        Vector(transform, Access.Position, Access.SetPosition, end, duration);

    public static Tweener TweenMoveX(this Transform transform, float end, float duration) =>
        Scalar(transform, Access.PositionX, Access.SetPositionX, end, duration);

    public static Tweener TweenMoveY(this Transform transform, float end, float duration) =>
        Scalar(transform, Access.PositionY, Access.SetPositionY, end, duration);

    public static Tweener TweenMoveZ(this Transform transform, float end, float duration) =>
        Scalar(transform, Access.PositionZ, Access.SetPositionZ, end, duration);

    public static Tweener TweenLocalMove(this Transform transform, Vector3 end, float duration) =>
        Vector(transform, Access.LocalPosition, Access.SetLocalPosition, end, duration);

    public static Tweener TweenLocalMoveX(this Transform transform, float end, float duration) =>
        Scalar(transform, Access.LocalX, Access.SetLocalX, end, duration);

    public static Tweener TweenLocalMoveY(this Transform transform, float end, float duration) =>
        Scalar(transform, Access.LocalY, Access.SetLocalY, end, duration);

    public static Tweener TweenLocalMoveZ(this Transform transform, float end, float duration) =>
        Scalar(transform, Access.LocalZ, Access.SetLocalZ, end, duration);

    public static Tweener TweenScale(this Transform transform, Vector3 end, float duration) =>
        Vector(transform, Access.Scale, Access.SetScale, end, duration);

    public static Tweener TweenScale(this Transform transform, float uniform, float duration) =>
        Vector(transform, Access.Scale, Access.SetScale, new Vector3(uniform), duration);

    /// <summary>
    /// Scales as <see cref="TweenScale(Transform, Vector3, float)"/> does and calls <paramref name="onComplete"/> at
    /// the end, for a tween no one holds on to: none is handed back, so once it is over the runner plays the next
    /// such scale with it and repeated scales allocate nothing. <c>Tween.KillTarget(transform)</c> still stops it.
    /// </summary>
    public static void ScaleOnce(this Transform transform, Vector3 end, float duration, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(transform);
        TweenRunner runner = TweenRunner.Current;
        if (runner.TakeFree<ValueTweener<Transform, Vector3, Vector3Math>>(Access.SetScale) is { } reused) reused.Reuse(transform, end, duration);
        else reused = new ValueTweener<Transform, Vector3, Vector3Math>(runner, transform, Access.Scale, Access.SetScale, end, duration) { reuseKey = Access.SetScale };
        reused.onComplete = onComplete;
    }

    /// <summary>World rotation to Euler degrees, the shortest way; with SetRelative, a turn by those degrees.</summary>
    public static Tweener TweenRotate(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Rotation(transform, false, RotationTweener.Mode.ToEuler, Quaternion.Identity, eulerDegrees, duration);

    public static Tweener TweenRotate(this Transform transform, Quaternion end, float duration) =>
        Rotation(transform, false, RotationTweener.Mode.ToRotation, end, default, duration);

    /// <summary>Local rotation to Euler degrees, the shortest way; with SetRelative, a turn by those degrees about the own axes.</summary>
    public static Tweener TweenLocalRotate(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Rotation(transform, true, RotationTweener.Mode.ToEuler, Quaternion.Identity, eulerDegrees, duration);

    public static Tweener TweenLocalRotate(this Transform transform, Quaternion end, float duration) =>
        Rotation(transform, true, RotationTweener.Mode.ToRotation, end, default, duration);

    /// <summary>Turns to face the world point <paramref name="worldPoint"/> (taken as it stands when the tween starts).</summary>
    public static Tweener TweenLookAt(this Transform transform, Vector3 worldPoint, float duration) =>
        Rotation(transform, false, RotationTweener.Mode.LookAt, Quaternion.Identity, worldPoint, duration);

    /// <summary>Moves from where the transform stands through <paramref name="points"/> in straight segments.</summary>
    public static PathTweener TweenPath(this Transform transform, IReadOnlyList<Vector3> points, float duration,
        PathSpace space = PathSpace.World)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(points);
        return new PathTweener(TweenRunner.Current, transform, points, duration, space);
    }

    public static PathTweener TweenLocalPath(this Transform transform, IReadOnlyList<Vector3> points, float duration) =>
        TweenPath(transform, points, duration, PathSpace.Local);

    /// <summary>Kills every tween targeting this transform; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => Tween.KillTarget(transform, complete);

    static Tweener Vector(Transform t, Func<Transform, Vector3> get, Action<Transform, Vector3> set, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        return new ValueTweener<Transform, Vector3, Vector3Math>(TweenRunner.Current, t, get, set, end, duration);
    }

    static Tweener Scalar(Transform t, Func<Transform, float> get, Action<Transform, float> set, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        return new ValueTweener<Transform, float, FloatMath>(TweenRunner.Current, t, get, set, end, duration);
    }

    static Tweener Rotation(Transform t, bool local, RotationTweener.Mode mode, Quaternion rotation, Vector3 vector, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        return new RotationTweener(TweenRunner.Current, t, local, mode, rotation, vector, duration);
    }

    // One delegate per property for the whole process: creating a tween makes no closure.
    static class Access
    {
        public static readonly Func<Transform, Vector3> Position = static t => t.Position;
        public static readonly Action<Transform, Vector3> SetPosition = static (t, v) => t.Position = v;
        public static readonly Func<Transform, float> PositionX = static t => t.Position.X;
        public static readonly Func<Transform, float> PositionY = static t => t.Position.Y;
        public static readonly Func<Transform, float> PositionZ = static t => t.Position.Z;
        public static readonly Action<Transform, float> SetPositionX = static (t, v) => t.Position = t.Position with { X = v };
        public static readonly Action<Transform, float> SetPositionY = static (t, v) => t.Position = t.Position with { Y = v };
        public static readonly Action<Transform, float> SetPositionZ = static (t, v) => t.Position = t.Position with { Z = v };
        public static readonly Func<Transform, Vector3> LocalPosition = static t => t.LocalPosition;
        public static readonly Action<Transform, Vector3> SetLocalPosition = static (t, v) => t.LocalPosition = v;
        public static readonly Func<Transform, float> LocalX = static t => t.LocalPosition.X;
        public static readonly Func<Transform, float> LocalY = static t => t.LocalPosition.Y;
        public static readonly Func<Transform, float> LocalZ = static t => t.LocalPosition.Z;
        public static readonly Action<Transform, float> SetLocalX = static (t, v) => t.LocalPosition = t.LocalPosition with { X = v };
        public static readonly Action<Transform, float> SetLocalY = static (t, v) => t.LocalPosition = t.LocalPosition with { Y = v };
        public static readonly Action<Transform, float> SetLocalZ = static (t, v) => t.LocalPosition = t.LocalPosition with { Z = v };
        public static readonly Func<Transform, Vector3> Scale = static t => t.LocalScale;
        public static readonly Action<Transform, Vector3> SetScale = static (t, v) => t.LocalScale = v;
    }
}
