namespace HarvestIsles.Platform.Animation;

/// <summary>Poses a figure (or anything else) for one moment of a clip; t runs from 0 to 1 over one pass.</summary>
public delegate void ClipSampler(ClipPose pose, float normalizedTime);

/// <summary>An event of a clip: at a normalised time of each pass the animator calls the named operation.</summary>
public readonly record struct AnimationEvent(float NormalizedTime, string FunctionName);

/// <summary>
/// A clip: length in seconds, loop flag, events at normalised times and a sampler that sets the pose. Clips are
/// shared by every animator whose controller uses them, so they hold no playback state.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length, bool loop, ClipSampler? sampler = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length > 0f) || !float.IsFinite(length))
            throw new ArgumentOutOfRangeException(nameof(length), length, $"clip \"{name}\" needs a positive length");
        Name = name;
        Length = length;
        Loop = loop;
        Sampler = sampler;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public ClipSampler? Sampler { get; }

    /// <summary>Events in time order (ties keep the order they were added in).</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationClip AddEvent(float normalizedTime, string functionName)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        if (normalizedTime < 0f || normalizedTime > 1f || float.IsNaN(normalizedTime))
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "event times are 0 to 1 of the clip");
        int i = _events.Count;
        while (i > 0 && _events[i - 1].NormalizedTime > normalizedTime) i--;
        _events.Insert(i, new AnimationEvent(normalizedTime, functionName));
        return this;
    }

    /// <summary>The same clip at a time given in seconds, as designers often note event frames.</summary>
    public AnimationClip AddEventAtSeconds(float seconds, string functionName) => AddEvent(Math.Clamp(seconds / Length, 0f, 1f), functionName);

    /// <summary>
    /// Calls <paramref name="fire"/> for every event the playhead passes when it moves from
    /// <paramref name="from"/> (exclusive) to <paramref name="to"/> (inclusive). Times are unwrapped normalised
    /// times: 2.25 is a quarter into the third pass of a looping clip. A non-looping clip has one pass.
    /// Returns the number of events fired.
    /// </summary>
    public int FireEvents<TState>(float from, float to, ref TState state, EventHandler<TState> fire)
    {
        if (_events.Count == 0 || !(to > from)) return 0;
        int fired = 0;
        if (!Loop)
        {
            float end = MathF.Min(to, 1f);
            foreach (AnimationEvent e in _events)
                if (e.NormalizedTime > from && e.NormalizedTime <= end)
                {
                    fire(ref state, e);
                    fired++;
                }
            return fired;
        }
        // One pass at a time so that a fast frame stepping over several passes fires each event once per pass.
        int firstPass = Math.Max(0, (int)MathF.Floor(from));
        int lastPass = (int)MathF.Floor(to);
        for (int pass = firstPass; pass <= lastPass; pass++)
        {
            foreach (AnimationEvent e in _events)
            {
                float t = pass + e.NormalizedTime;
                if (t > from && t <= to)
                {
                    fire(ref state, e);
                    fired++;
                }
            }
        }
        return fired;
    }

    public delegate void EventHandler<TState>(ref TState state, in AnimationEvent e);

    public override string ToString() => $"{Name} ({Length:0.###} s{(Loop ? ", loop" : "")})";
}
