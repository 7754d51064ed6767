using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Timing;

namespace HarvestIsles.Platform.Tweening;

/// <summary>
/// Plays every tween of one game host: game-time tweens first, then unscaled ones, once a frame.
/// Tweens stay registered from creation until killed, playing or not, so kill by target or id finds
/// paused ones too. A frame allocates nothing.
/// </summary>
public sealed class TweenRunner : IDisposable
{
    // Game time runs first so that an unscaled tween started by a game-time callback moves this frame.
    public const int ScaledOrder = 0;
    public const int UnscaledOrder = 1;

    readonly List<Tween> tweens = new(128);
    // Dead tweens that no caller holds, kept to play the next tween of their kind.
    readonly Dictionary<object, Stack<Tween>> free = new();
    readonly Action scaledPass, unscaledPass;
    GameHost? host;
    int deadCount;

    /// <summary>Made by the host's services; plugs into the host that is current, if any.</summary>
    public TweenRunner()
    {
        scaledPass = () => Update(GameTime.DeltaTime, unscaled: false);
        unscaledPass = () => Update(GameTime.UnscaledDeltaTime, unscaled: true);
        if (GameHost.Current is { } current) Attach(current);
    }

    void Attach(GameHost target)
    {
        host = target;
        target.AddPhaseHandler(FramePhase.Animate, scaledPass, ScaledOrder);
        target.AddPhaseHandler(FramePhase.Animate, unscaledPass, UnscaledOrder);
    }

    public void Dispose()
    {
        if (host == null) return;
        host.RemovePhaseHandler(FramePhase.Animate, scaledPass);
        host.RemovePhaseHandler(FramePhase.Animate, unscaledPass);
        host = null;
        // The game is being torn down: no callbacks into it any more.
        for (int i = 0; i < tweens.Count; i++) tweens[i].Discard();
        tweens.Clear();
        free.Clear();
    }

    /// <summary>The ease of tweens created without one.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens alive at top level (playing, paused or complete and kept).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < tweens.Count; i++)
                if (IsTopLevel(tweens[i])) n++;
            return n;
        }
    }

    /// <summary>The runner of the current game host.</summary>
    public static TweenRunner Current =>
        (GameHost.Current ?? throw new InvalidOperationException("Tweens need a running game host.")).Services.Get<TweenRunner>();

    internal void Register(Tween tween) => tweens.Add(tween);

    internal void NoteKilled() => deadCount++;

    internal void NoteNested() => deadCount++;

    /// <summary>Advances the tweens on game time (<paramref name="unscaled"/> false) or on unscaled time.</summary>
    public void Update(float deltaTime, bool unscaled)
    {
        // Tweens made by callbacks during this pass start on the next one.
        int count = tweens.Count;
        for (int i = 0; i < count && i < tweens.Count; i++)
        {
            var tween = tweens[i];
            if (tween.isUnscaled != unscaled) continue;
            try
            {
                tween.Update(deltaTime);
            }
            catch (Exception ex) when (!RethrowFailures)
            {
                LogFailure(ex);
                tween.Kill();
            }
        }
        if (deadCount > 0) Compact();
    }

    /// <summary>Kills every top-level tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int KillTarget(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var tween = tweens[i];
            if (IsTopLevel(tween) && ReferenceEquals(tween.Target, target))
            {
                tween.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    /// <summary>Kills every top-level tween whose id equals <paramref name="id"/>; returns how many.</summary>
    public int KillId(object id, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(id);
        int killed = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var tween = tweens[i];
            if (IsTopLevel(tween) && Equals(tween.Id, id))
            {
                tween.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    /// <summary>True while a live top-level tween has <paramref name="target"/> as its target.</summary>
    public bool IsTweening(object target)
    {
        for (int i = 0; i < tweens.Count; i++)
            if (IsTopLevel(tweens[i]) && ReferenceEquals(tweens[i].Target, target)) return true;
        return false;
    }

    /// <summary>Kills every tween of this host (callbacks may call it while tweens play).</summary>
    public void KillAll()
    {
        for (int i = 0; i < tweens.Count; i++)
            if (IsTopLevel(tweens[i])) tweens[i].Kill();
    }

    static bool IsTopLevel(Tween tween) => tween.IsActive && tween.parent == null;

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < tweens.Count; r++)
        {
            var tween = tweens[r];
            if (IsTopLevel(tween)) tweens[w++] = tween;
            else if (tween.reuseKey != null && !tween.IsActive) Free(tween);
        }
        tweens.RemoveRange(w, tweens.Count - w);
        deadCount = 0;
    }

    void Free(Tween tween)
    {
        object key = tween.reuseKey!;
        if (!free.TryGetValue(key, out Stack<Tween>? stack)) free[key] = stack = new Stack<Tween>();
        stack.Push(tween);
    }

    /// <summary>A dead tween kept under <paramref name="key"/> to make new, or null when there is none.</summary>
    internal T? TakeFree<T>(object key) where T : Tween =>
        free.TryGetValue(key, out Stack<Tween>? stack) && stack.TryPop(out Tween? t) ? (T)t : null;

    // Test hosts want a broken callback to fail the test; the game logs it and plays on.
    internal static bool RethrowFailures => GameHost.Current?.RethrowComponentErrors ?? false;

    internal static void LogFailure(Exception ex) => Log.Error($"tween: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");

    internal static void LogWarning(string message) => Log.Warn($"tween: {message}");
}
