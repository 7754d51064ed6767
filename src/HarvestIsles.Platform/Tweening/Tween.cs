using HarvestIsles.Platform.Hosting;
using System.Numerics;

namespace HarvestIsles.Platform.Tweening;

/// <summary>
/// A timed animation: a tweener of one value or a <see cref="Tweening.Sequence"/> of them.
/// Tweens play on their own from the frame after creation unless paused; a tween with auto-kill
/// (the default) is dropped when it completes, a kept one can be replayed in both directions.
/// Every control on a killed tween is a harmless no-op, so game code can keep stale references.
/// </summary>
public abstract class Tween
{
    // Zero-length tweens still need a span so that "complete" is a reachable position.
    const float MinDuration = 1e-6f;

    internal readonly TweenRunner runner;
    internal Sequence? parent;

    internal float delay;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease;
    internal bool isRelative;
    internal bool isUnscaled;
    internal bool autoKill = true;

    internal Action? onPlay, onStart, onComplete, onRewind, onStepComplete, onUpdate, onKill, onPause;

    // Elapsed time over all loops, delay excluded. Double so endless loops keep their precision.
    double position;
    float delayElapsed;
    bool delayDone;
    bool initialized;
    bool rendered;
    bool playing = true;
    bool backwards;
    bool complete;
    bool active = true;
    bool playPending = true;
    // A sequence callback placed exactly at the start fires when playback leaves a fresh start.
    internal bool includeStart = true;

    /// <summary>
    /// Set on a tween handed to no caller: once dead, the runner keeps it under this key to play the next
    /// tween of the same kind (see <see cref="TweenRunner.TakeFree"/>).
    /// </summary>
    internal object? reuseKey;

    private protected Tween(TweenRunner runner)
    {
        this.runner = runner;
        ease = runner.DefaultEase;
        runner.Register(this);
    }

    /// <summary>Length of one loop in seconds, delay excluded.</summary>
    public abstract float Duration { get; }

    public object? Id { get; internal set; }
    public object? Target { get; internal set; }

    /// <summary>The object this tween writes to, checked before every write.</summary>
    internal virtual object? WriteTarget => null;

    public float Delay => delay;
    /// <summary>Loop count; -1 loops without end.</summary>
    public int Loops => loops;
    public LoopType LoopType => loopType;
    public Ease Ease => ease;
    public bool IsRelative => isRelative;
    public bool IsUnscaled => isUnscaled;
    public bool AutoKill => autoKill;

    /// <summary>False once killed; a killed tween never plays again.</summary>
    public bool IsActive => active;
    public bool IsPlaying => active && playing;
    public bool IsBackwards => backwards;
    public bool IsComplete => complete;
    public bool IsNested => parent != null;
    /// <summary>Elapsed time over all loops, delay excluded.</summary>
    public float Elapsed => (float)position;
    public int CompletedLoops => Span <= 0f ? 0 : Math.Min((int)(position / Span + 1e-9), LoopCount);

    float Span => Math.Max(Duration, MinDuration);

    internal int LoopCount =>
        Duration <= 0f ? 1
        : loops < 0 ? (parent != null ? 1 : int.MaxValue)
        : Math.Max(loops, 1);

    internal double FullDuration => LoopCount == int.MaxValue ? double.PositiveInfinity : (double)Span * LoopCount;

    /// <summary>Length inside a parent sequence: delay plus every loop.</summary>
    internal double NestedSpan => delay + FullDuration;

    internal bool Initialized => initialized;

    // ---- playback control -------------------------------------------------------------------

    /// <summary>Plays towards the end from where the tween stands. Nothing if it is complete.</summary>
    public void PlayForward()
    {
        if (!active || parent != null) return;
        backwards = false;
        if (complete) return;
        StartPlaying();
    }

    /// <summary>Plays back towards the start from where the tween stands. Nothing if it is at the start.</summary>
    public void PlayBackwards()
    {
        if (!active || parent != null) return;
        backwards = true;
        if (position <= 0)
        {
            playing = false;
            return;
        }
        StartPlaying();
    }

    /// <summary>Resumes playing in the current direction.</summary>
    internal void PlayCore()
    {
        if (backwards) PlayBackwards();
        else PlayForward();
    }

    internal void PauseCore()
    {
        if (!active || parent != null || !playing) return;
        playing = false;
        Invoke(onPause);
    }

    /// <summary>Jumps back to the start (delay included) and plays forward, with the start values of the first run.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!active || parent != null) return;
        if (initialized && position > 0) MoveTo(0, false);
        PlayFromStart(includeDelay);
    }

    void PlayFromStart(bool includeDelay)
    {
        position = 0;
        includeStart = true;
        if (includeDelay)
        {
            delayElapsed = 0;
            delayDone = false;
        }
        complete = false;
        backwards = false;
        playing = true;
        playPending = true;
    }

    /// <summary>
    /// Back to the state of a tween just made: the start value is read again when it starts, delay and start
    /// callbacks come again, and it plays forward.
    /// </summary>
    private protected void MakeFresh()
    {
        initialized = false;
        rendered = false;
        PlayFromStart(includeDelay: true);
    }

    /// <summary>A dead reusable tween made new again, with every setting as a fresh tween has it, and registered.</summary>
    private protected void Revive()
    {
        parent = null;
        delay = 0f;
        loops = 1;
        loopType = LoopType.Restart;
        ease = runner.DefaultEase;
        isRelative = isUnscaled = false;
        autoKill = true;
        onPlay = onStart = onComplete = onRewind = onStepComplete = onUpdate = onKill = onPause = null;
        Id = null;
        Target = null;
        active = true;
        MakeFresh();
        runner.Register(this);
    }

    /// <summary>Jumps back to the start and pauses; raises OnRewind if it was not already there.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (!active || parent != null) return;
        bool moved = initialized && position > 0;
        if (moved) MoveTo(0, false);
        position = 0;
        includeStart = true;
        if (includeDelay)
        {
            delayElapsed = 0;
            delayDone = false;
        }
        complete = false;
        playing = false;
        if (moved) Invoke(onRewind);
    }

    /// <summary>Jumps to the end, raising every callback on the way. Nothing for endless loops.</summary>
    public void Complete()
    {
        if (!active || parent != null || complete || LoopCount == int.MaxValue) return;
        EnsureInitialized(true);
        if (!active) return;
        backwards = false;
        MoveTo(FullDuration, true);
    }

    /// <summary>Jumps to <paramref name="time"/> (over all loops, delay excluded) without callbacks.</summary>
    public void Goto(float time, bool andPlay = false)
    {
        if (!active || parent != null) return;
        EnsureInitialized(false);
        delayDone = true;
        MoveTo(Math.Max(0, time), false);
        playing = andPlay && !(complete && !backwards) && !(backwards && position <= 0);
        if (playing) playPending = true;
    }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to the end.</summary>
    public void Kill(bool complete = false)
    {
        if (!active) return;
        if (complete && parent == null && LoopCount != int.MaxValue && !this.complete)
        {
            EnsureInitialized(true);
            if (!active) return;
            MoveTo(FullDuration, true);
            if (!active) return;
        }
        active = false;
        playing = false;
        runner.NoteKilled();
        OnKilled();
        Invoke(onKill);
    }

    /// <summary>Stops the tween without any callback: its host is going away.</summary>
    internal void Discard()
    {
        active = false;
        playing = false;
    }

    void StartPlaying()
    {
        if (playing) return;
        playing = true;
        playPending = true;
    }

    // ---- frame update -----------------------------------------------------------------------

    internal void Update(float dt)
    {
        if (!active || !playing || parent != null) return;
        if (TweenTargets.IsGone(Target) || TweenTargets.IsGone(WriteTarget))
        {
            Kill();
            return;
        }
        if (dt < 0) dt = 0;
        if (!backwards)
        {
            if (!delayDone)
            {
                delayElapsed += dt;
                if (delayElapsed < delay) return;
                dt = delayElapsed - delay;
                delayDone = true;
            }
            EnsureInitialized(true);
            if (!active) return;
            if (NotifyPlay()) return;
            MoveTo(position + dt, true);
        }
        else
        {
            if (NotifyPlay()) return;
            MoveTo(position - dt, true);
        }
    }

    // True when the tween was killed or stopped inside the callback.
    bool NotifyPlay()
    {
        if (!playPending) return false;
        playPending = false;
        Invoke(onPlay);
        return !active || !playing;
    }

    void EnsureInitialized(bool fire)
    {
        if (initialized) return;
        initialized = true;
        Startup();
        if (fire) Invoke(onStart);
    }

    /// <summary>Moves a tween nested in a sequence to its own local time.</summary>
    internal void MoveNested(double time, bool fire)
    {
        EnsureInitialized(fire);
        if (!active) return;
        MoveTo(time, fire);
    }

    /// <summary>
    /// Moves the playhead to <paramref name="to"/>, loop by loop, rendering and (when
    /// <paramref name="fire"/>) raising callbacks. Stops at once if a callback kills the tween.
    /// </summary>
    internal void MoveTo(double to, bool fire)
    {
        double full = FullDuration;
        if (to < 0) to = 0;
        if (to > full) to = full;
        double from = position;
        if (to == from && rendered) return;
        rendered = true;

        float d = Span;
        int last = LoopCount - 1;
        bool reachedEnd = false;
        if (to >= from)
        {
            int k0 = LoopAt(from, d, last), k1 = LoopAt(to, d, last);
            for (int k = k0; k <= k1; k++)
            {
                float a = k == k0 ? Local(from, k, d) : 0f;
                float b = k == k1 ? Local(to, k, d) : d;
                if (k > k0 && loopType != LoopType.Yoyo)
                {
                    JumpTo(true);
                    includeStart = true;
                    if (!active) return;
                }
                position = k * (double)d + b;
                ApplySegment(Map(a, k, d), Map(b, k, d), k, fire);
                includeStart = false;
                if (!active) return;
                if (b >= d && (a < d || k > k0))
                {
                    if (k >= last)
                    {
                        reachedEnd = true;
                        break;
                    }
                    if (fire) Invoke(onStepComplete);
                    if (!active) return;
                }
            }
        }
        else
        {
            complete = false;
            int k0 = LoopAt(from, d, last), k1 = LoopAt(to, d, last);
            for (int k = k0; k >= k1; k--)
            {
                float a = k == k0 ? Local(from, k, d) : d;
                float b = k == k1 ? Local(to, k, d) : 0f;
                if (k < k0 && loopType != LoopType.Yoyo)
                {
                    JumpTo(false);
                    if (!active) return;
                }
                position = k * (double)d + b;
                ApplySegment(Map(a, k, d), Map(b, k, d), k, fire);
                if (!active) return;
            }
        }
        position = to;

        if (fire) Invoke(onUpdate);
        if (!active) return;

        if (reachedEnd)
        {
            complete = true;
            if (parent == null) playing = false;
            if (!fire) return;
            Invoke(onStepComplete);
            if (!active) return;
            Invoke(onComplete);
            if (active && parent == null && autoKill && complete) Kill();
        }
        else if (to <= 0 && from > 0)
        {
            includeStart = true;
            if (parent == null) playing = false;
            if (fire) Invoke(onRewind);
        }
    }

    // A position exactly on a loop boundary belongs to the loop that ends there.
    static int LoopAt(double pos, float d, int last)
    {
        if (pos <= 0) return 0;
        double k = Math.Ceiling(pos / d) - 1;
        return k >= last ? last : (int)k;
    }

    static float Local(double pos, int k, float d)
    {
        double local = pos - k * (double)d;
        return local <= 0 ? 0f : local >= d ? d : (float)local;
    }

    float Map(float local, int k, float d) =>
        loopType == LoopType.Yoyo && (k & 1) == 1 ? d - local : local;

    /// <summary>Captures the start values; runs once, when the tween first starts after its delay.</summary>
    private protected abstract void Startup();

    /// <summary>
    /// Shows the state at local time <paramref name="to"/> of loop <paramref name="loop"/>, having come
    /// from <paramref name="from"/> (both already mirrored for yoyo loops).
    /// </summary>
    private protected abstract void ApplySegment(float from, float to, int loop, bool fire);

    /// <summary>A restart-type loop boundary was crossed: jump to the start (or the end, going back) of the loop.</summary>
    private protected virtual void JumpTo(bool toStart) { }

    private protected virtual void OnKilled() { }

    internal float EaseOf(float fraction) => Easing.Evaluate(ease, fraction);

    /// <summary>Runs a game callback; a failure is logged and the tweens go on.</summary>
    internal static void Invoke(Action? callback)
    {
        if (callback == null) return;
        try
        {
            var measured = ProbeStep.Begin(GameHost.Current?.Probe);
            callback();
            measured.End("tween callback", callback.Target ?? callback.Method);
        }
        catch (Exception ex) when (!TweenRunner.RethrowFailures)
        {
            TweenRunner.LogFailure(ex);
        }
    }

    // ---- library front door -----------------------------------------------------------------

    /// <summary>The ease of tweens created without one (initially <see cref="Ease.OutQuad"/>).</summary>
    public static Ease DefaultEase
    {
        get => TweenRunner.Current.DefaultEase;
        set => TweenRunner.Current.DefaultEase = value;
    }

    /// <summary>A new empty sequence; fill it before it first plays.</summary>
    public static Sequence Sequence() => new(TweenRunner.Current);

    /// <summary>A tween of any float (a timer, a counter), read through <paramref name="getter"/> when it starts.</summary>
    public static Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        To<float, FloatMath>(getter, setter, endValue, duration);

    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        To<Vector2, Vector2Math>(getter, setter, endValue, duration);

    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        To<Vector3, Vector3Math>(getter, setter, endValue, duration);

    private protected static Tweener To<T, TMath>(Func<T> getter, Action<T> setter, T endValue, float duration)
        where T : struct
        where TMath : struct, ITweenMath<T>
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return new ValueTweener<DelegateAccess<T>, T, TMath>(TweenRunner.Current, new DelegateAccess<T>(getter, setter),
            DelegateAccess<T>.Get, DelegateAccess<T>.Set, endValue, duration, hasTarget: false);
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public static int KillTarget(object target, bool complete = false) => TweenRunner.Current.KillTarget(target, complete);

    /// <summary>Kills every tween with id <paramref name="id"/>; returns how many.</summary>
    public static int KillId(object id, bool complete = false) => TweenRunner.Current.KillId(id, complete);
}
