namespace HarvestIsles.Platform.Tweening;

/// <summary>
/// A timeline of tweens and callbacks. Nested tweens take their start values when the playhead first
/// reaches them, so appended moves chain from where the previous one ended; replays (restart, backwards)
/// reuse those values. Fill a sequence before it first plays.
/// </summary>
public sealed class Sequence : Tween
{
    struct Item
    {
        public float At;
        public Tween? Tween;
        public Action? Callback;
    }

    readonly List<Item> items = new();
    float duration;
    float lastStart;

    internal Sequence(TweenRunner runner) : base(runner)
    {
        // The timeline runs evenly; the eases belong to the tweens inside it.
        ease = Ease.Linear;
    }

    public override float Duration => duration;

    /// <summary>Adds <paramref name="tween"/> at the current end of the sequence.</summary>
    public Sequence Append(Tween tween) => Insert(duration, tween);

    /// <summary>Adds <paramref name="tween"/> at the start time of the last tween added.</summary>
    public Sequence Join(Tween tween) => Insert(lastStart, tween);

    /// <summary>Adds <paramref name="tween"/> starting <paramref name="at"/> seconds into the sequence.</summary>
    public Sequence Insert(float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckTime(at, nameof(at));
        CheckOpen();
        if (ReferenceEquals(tween, this)) throw new InvalidOperationException("A sequence cannot contain itself.");
        if (!tween.IsActive) throw new InvalidOperationException("A killed tween cannot be added to a sequence.");
        if (tween.parent != null) throw new InvalidOperationException("This tween is already in a sequence.");
        if (tween.Initialized) throw new InvalidOperationException("A tween that has already started cannot be added to a sequence.");
        if (!ReferenceEquals(tween.runner, runner)) throw new InvalidOperationException("The tween belongs to another game host.");
        if (tween.loops < 0) TweenRunner.LogWarning("An endless tween inside a sequence plays one loop.");

        tween.parent = this;
        runner.NoteNested();
        Add(new Item { At = at, Tween = tween });
        lastStart = at;
        duration = Math.Max(duration, at + (float)tween.NestedSpan);
        return this;
    }

    /// <summary>Extends the sequence by <paramref name="interval"/> seconds of nothing.</summary>
    public Sequence AppendInterval(float interval)
    {
        CheckTime(interval, nameof(interval));
        CheckOpen();
        duration += interval;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when playback reaches the current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(duration, callback);

    /// <summary>Calls <paramref name="callback"/> whenever playback passes <paramref name="at"/>, in either direction.</summary>
    public Sequence InsertCallback(float at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckTime(at, nameof(at));
        CheckOpen();
        Add(new Item { At = at, Callback = callback });
        duration = Math.Max(duration, at);
        return this;
    }

    // Kept in start order (ties in the order added): forward playback renders from the first item,
    // backward from the last, so overlapping tweens of one value settle on the right one.
    void Add(Item item)
    {
        int i = items.Count;
        while (i > 0 && items[i - 1].At > item.At) i--;
        items.Insert(i, item);
    }

    void CheckOpen()
    {
        if (!IsActive) throw new InvalidOperationException("The sequence has been killed.");
        if (Initialized) throw new InvalidOperationException("A sequence cannot be changed after it has started playing.");
    }

    static void CheckTime(float value, string name)
    {
        if (float.IsNaN(value) || float.IsInfinity(value) || value < 0f)
            throw new ArgumentOutOfRangeException(name, value, "Sequence times must be zero or more seconds.");
    }

    private protected override void Startup()
    {
        // Settings changed after adding (loops, delays) still count.
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Tween != null) duration = Math.Max(duration, item.At + (float)item.Tween.NestedSpan);
        }
    }

    private protected override void ApplySegment(float from, float to, int loop, bool fire)
    {
        if (ease != Ease.Linear && duration > 0f)
        {
            from = EaseOf(from / duration) * duration;
            to = EaseOf(to / duration) * duration;
        }
        bool inclusive = includeStart;
        if (to >= from)
        {
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (item.Tween == null)
                {
                    if (fire && item.At <= to && (item.At > from || (inclusive && item.At == from)))
                    {
                        Invoke(item.Callback);
                        if (!IsActive) return;
                    }
                    continue;
                }
                var child = item.Tween;
                double start = item.At + child.delay;
                if (to < start || !child.IsActive) continue;
                child.MoveNested(Math.Min(to - start, child.FullDuration), fire);
                if (!IsActive) return;
            }
        }
        else
        {
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var item = items[i];
                if (item.Tween == null)
                {
                    if (fire && item.At >= to && item.At < from)
                    {
                        Invoke(item.Callback);
                        if (!IsActive) return;
                    }
                    continue;
                }
                var child = item.Tween;
                if (!child.Initialized || !child.IsActive) continue;
                double local = to - (item.At + child.delay);
                child.MoveNested(Math.Clamp(local, 0, child.FullDuration), fire);
                if (!IsActive) return;
            }
        }
    }

    private protected override void JumpTo(bool toStart)
    {
        if (toStart)
        {
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var child = items[i].Tween;
                if (child != null && child.Initialized && child.IsActive) child.MoveTo(0, false);
            }
        }
        else
        {
            for (int i = 0; i < items.Count; i++)
            {
                var child = items[i].Tween;
                if (child != null && child.IsActive) child.MoveNested(child.FullDuration, false);
            }
        }
    }

    // Nested tweens live and die with their sequence.
    private protected override void OnKilled()
    {
        for (int i = 0; i < items.Count; i++) items[i].Tween?.Kill();
    }
}
