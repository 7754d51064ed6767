namespace HarvestIsles.Platform.Tweening;

/// <summary>
/// Fluent settings for every tween and sequence. Set them before the tween first plays; each returns
/// the tween itself so a whole animation reads as one chain.
/// </summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.ease = ease;
        return tween;
    }

    /// <summary><paramref name="loops"/> plays in all; -1 loops without end.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        tween.loops = loops < 0 ? -1 : Math.Max(loops, 1);
        tween.loopType = loopType;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float delay) where T : Tween
    {
        if (float.IsNaN(delay) || delay < 0f)
            throw new ArgumentOutOfRangeException(nameof(delay), delay, "A delay must be zero or more seconds.");
        tween.delay = delay;
        return tween;
    }

    /// <summary>The end value is an offset from the value found when the tween starts.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        tween.isRelative = relative;
        return tween;
    }

    /// <summary>Runs on unscaled time (on while the game's time scale is 0) or on game time.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : Tween
    {
        tween.isUnscaled = unscaled;
        return tween;
    }

    /// <summary>With false, the tween is kept after it completes so it can be replayed.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        tween.autoKill = autoKill;
        return tween;
    }

    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Stops (or, at creation, holds) the tween where it stands.</summary>
    public static T Pause<T>(this T tween) where T : Tween
    {
        tween.PauseCore();
        return tween;
    }

    /// <summary>Resumes playing in the current direction.</summary>
    public static T Play<T>(this T tween) where T : Tween
    {
        tween.PlayCore();
        return tween;
    }

    /// <summary>Each time playback starts or resumes, in either direction, after any delay.</summary>
    public static T OnPlay<T>(this T tween, Action? callback) where T : Tween
    {
        tween.onPlay = callback;
        return tween;
    }

    /// <summary>Once, when the tween first starts after its delay.</summary>
    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        tween.onStart = callback;
        return tween;
    }

    /// <summary>When playing forward reaches the end of the last loop.</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.onComplete = callback;
        return tween;
    }

    /// <summary>When playing backwards reaches the start, or on <see cref="Tween.Rewind"/>.</summary>
    public static T OnRewind<T>(this T tween, Action? callback) where T : Tween
    {
        tween.onRewind = callback;
        return tween;
    }

    /// <summary>At the end of every loop, the last included.</summary>
    public static T OnStepComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.onStepComplete = callback;
        return tween;
    }

    /// <summary>Every time the tween moves.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween.onUpdate = callback;
        return tween;
    }

    public static T OnKill<T>(this T tween, Action? callback) where T : Tween
    {
        tween.onKill = callback;
        return tween;
    }

    public static T OnPause<T>(this T tween, Action? callback) where T : Tween
    {
        tween.onPause = callback;
        return tween;
    }
}
