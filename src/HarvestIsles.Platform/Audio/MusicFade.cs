namespace HarvestIsles.Platform.Audio;

/// <summary>
/// The gain of a music stream as it starts and stops: it swells in and dies away instead of jumping from or to
/// silence mid-note, which the ear takes for a click. Stepped once a frame; a long frame moves it no further
/// than a short one would, so a hitch cannot turn the fade into a jump.
/// </summary>
public sealed class MusicFade
{
    public const float FadeIn = 0.6f;
    public const float FadeOut = 0.25f;

    private const float LongestStep = 0.05f;

    public float Gain { get; private set; }

    public bool Stopping { get; private set; }

    /// <summary>From silence, rising.</summary>
    public void Start()
    {
        Gain = 0f;
        Stopping = false;
    }

    /// <summary>Falls from where it is.</summary>
    public void Stop() => Stopping = true;

    /// <summary>Moves the gain on by <paramref name="seconds"/>; true once a stop has faded all the way out.</summary>
    public bool Advance(float seconds)
    {
        float dt = Math.Clamp(seconds, 0f, LongestStep);
        if (Stopping)
        {
            Gain = MathF.Max(0f, Gain - dt / FadeOut);
            return Gain <= 0f;
        }
        Gain = MathF.Min(1f, Gain + dt / FadeIn);
        return false;
    }
}
