namespace HarvestIsles.Platform.Tweening;

/// <summary>A tween of one value of one target, from the value it finds when it starts to an end value.</summary>
public abstract class Tweener : Tween
{
    internal float duration;

    private protected Tweener(TweenRunner runner, float duration) : base(runner) => this.duration = Checked(duration);

    private protected static float Checked(float duration) =>
        float.IsNaN(duration) || duration < 0f
            ? throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be zero or more seconds.")
            : duration;

    public override float Duration => duration;

    /// <summary>
    /// Plays again as a new tween to the same end would, from the value the target holds when it starts
    /// (where <see cref="Tween.Restart"/> replays the first run's values). A kept tween (auto-kill off) replayed
    /// so stands in for one made at every use, without allocating. False, and nothing, once it was killed.
    /// </summary>
    public bool RestartFromCurrent()
    {
        if (!IsActive || IsNested) return false;
        MakeFresh();
        return true;
    }

    /// <summary>Eased progress (0 at the start, 1 at the end) at local time <paramref name="time"/> of one loop.</summary>
    private protected float Progress(float time) => duration <= 0f ? 1f : EaseOf(time / duration);
}
