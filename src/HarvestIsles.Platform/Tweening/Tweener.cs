namespace HarvestIsles.Platform.Tweening;

/// <summary>A tween of one value of one target, from the value it finds when it starts to an end value.</summary>
public abstract class Tweener : Tween
{
    internal readonly float duration;

    private protected Tweener(TweenRunner runner, float duration) : base(runner)
    {
        if (float.IsNaN(duration) || duration < 0f)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be zero or more seconds.");
        this.duration = duration;
    }

    public override float Duration => duration;

    /// <summary>Eased progress (0 at the start, 1 at the end) at local time <paramref name="time"/> of one loop.</summary>
    private protected float Progress(float time) => duration <= 0f ? 1f : EaseOf(time / duration);
}
