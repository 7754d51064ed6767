namespace HarvestIsles.Platform.Tweening;

/// <summary>
/// Tweens one value of <typeparamref name="TTarget"/> through a static getter and setter, so no
/// closure is made per tween or per frame.
/// </summary>
internal sealed class ValueTweener<TTarget, T, TMath> : Tweener
    where TTarget : class
    where T : struct
    where TMath : struct, ITweenMath<T>
{
    TTarget target;
    readonly Func<TTarget, T> get;
    readonly Action<TTarget, T> set;
    T endSetting;
    T start, change;

    public ValueTweener(TweenRunner runner, TTarget target, Func<TTarget, T> get, Action<TTarget, T> set,
        T endValue, float duration, bool hasTarget = true) : base(runner, duration)
    {
        this.target = target;
        this.get = get;
        this.set = set;
        endSetting = endValue;
        if (hasTarget) Target = target;
    }

    internal override object? WriteTarget => target;

    /// <summary>This dead reusable tween, made new for <paramref name="newTarget"/> (same property, new end and length).</summary>
    internal void Reuse(TTarget newTarget, T endValue, float newDuration)
    {
        duration = Checked(newDuration);
        target = newTarget;
        endSetting = endValue;
        Revive();
        Target = newTarget;
    }

    private protected override void Startup()
    {
        if (TweenTargets.IsGone(target)) return;
        start = get(target);
        change = isRelative ? endSetting : TMath.Subtract(endSetting, start);
    }

    private protected override void ApplySegment(float from, float to, int loop, bool fire)
    {
        if (TweenTargets.IsGone(target)) return;
        float p = Progress(to);
        if (loopType == LoopType.Incremental) p += loop;
        set(target, TMath.Add(start, TMath.Scale(change, p)));
    }
}
