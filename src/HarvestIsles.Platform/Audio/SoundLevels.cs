namespace HarvestIsles.Platform.Audio;

/// <summary>
/// Level figures of a clip, read from its samples: what a mixing desk would show (peak, RMS, DC offset), the
/// loudness of its loudest moment, and how it meets silence at its two ends.
/// </summary>
public readonly record struct SoundLevels(float Peak, float Rms, float LoudRms, float Dc, float Head, float Tail)
{
    /// <summary>Length of the window <see cref="LoudRms"/> is read over: about how long the ear sums a sound's loudness.</summary>
    public const float LoudWindow = 0.1f;

    /// <summary>Length of the end windows <see cref="Head"/> and <see cref="Tail"/> are read over.</summary>
    public const float EdgeWindow = 0.001f;

    public static SoundLevels Of(AudioClip clip) => Of(clip.ToFloats(), clip.SampleRate);

    public static SoundLevels Of(ReadOnlySpan<float> s, int rate)
    {
        float peak = 0f;
        double sum = 0, squares = 0;
        foreach (float v in s)
        {
            peak = MathF.Max(peak, MathF.Abs(v));
            sum += v;
            squares += (double)v * v;
        }
        int n = Math.Max(1, s.Length);
        int edge = Math.Clamp((int)(EdgeWindow * rate), 1, n);
        return new SoundLevels(peak, (float)Math.Sqrt(squares / n), LoudestRms(s, rate, LoudWindow), (float)(sum / n),
            EdgePeak(s[..Math.Min(edge, s.Length)]), EdgePeak(s[Math.Max(0, s.Length - edge)..]));
    }

    /// <summary>The RMS of the loudest stretch of <paramref name="seconds"/> (a shorter clip counts as padded with silence).</summary>
    public static float LoudestRms(ReadOnlySpan<float> s, int rate, float seconds)
    {
        int w = Math.Max(1, (int)(seconds * rate));
        double run = 0, best = 0;
        for (int i = 0; i < s.Length; i++)
        {
            run += (double)s[i] * s[i];
            if (i >= w) run -= (double)s[i - w] * s[i - w];
            best = Math.Max(best, run);
        }
        return (float)Math.Sqrt(Math.Max(0, best) / w);
    }

    private static float EdgePeak(ReadOnlySpan<float> s)
    {
        float m = 0f;
        foreach (float v in s) m = MathF.Max(m, MathF.Abs(v));
        return m;
    }

    /// <summary>Decibels relative to full scale; silence reads as -120.</summary>
    public static float Db(float level) => level > 1e-6f ? 20f * MathF.Log10(level) : -120f;
}

/// <summary>
/// How a loop's end joins its start. The step and the bend (change of slope) across the join, beside the largest
/// ones just before and after it. Then the surprise: a linear predictor fitted to the stretch before the join
/// foresees the next samples of a seamless loop about as well as any inside that stretch, while a cut, a jump or
/// a lost tail shows as an error many times its usual one. Last, the level of the stretch after the join
/// against the one before.
/// </summary>
public readonly record struct LoopSeam(float Step, float Bend, float NearStep, float NearBend, float Surprise, float NearSurprise, float LevelJumpDb)
{
    /// <summary>Length of the stretches on each side of the join that the step and bend are compared with.</summary>
    public const float Near = 0.01f;

    /// <summary>Length of the stretches whose levels are compared.</summary>
    public const float LevelWindow = 0.5f;

    private const int Order = 24;
    private const int Fit = 2048;

    public static LoopSeam Of(AudioClip clip) => Of(clip.ToFloats(), clip.SampleRate);

    public static LoopSeam Of(ReadOnlySpan<float> s, int rate)
    {
        int n = s.Length;
        if (n < 4 * Fit) throw new ArgumentException("a loop this short has no seam to measure", nameof(s));
        int near = Math.Clamp((int)(Near * rate), 3, n / 4);
        float nearStep = 0f, nearBend = 0f;
        // Steps and bends wholly inside the loop on either side of the join (index 0 is the first sample after it).
        for (int i = 2; i < near; i++)
        {
            nearStep = MathF.Max(nearStep, MathF.Max(MathF.Abs(At(s, i) - At(s, i - 1)), MathF.Abs(At(s, -i) - At(s, -i - 1))));
            nearBend = MathF.Max(nearBend, MathF.Max(MathF.Abs(At(s, i) - 2f * At(s, i - 1) + At(s, i - 2)), MathF.Abs(At(s, -i) - 2f * At(s, -i - 1) + At(s, -i - 2))));
        }
        float step = MathF.Abs(s[0] - s[^1]);
        float bend = MathF.Max(MathF.Abs(s[1] - 2f * s[0] + s[^1]), MathF.Abs(s[0] - 2f * s[^1] + s[^2]));
        (float surprise, float nearSurprise) = Surprises(s);
        int w = Math.Clamp((int)(LevelWindow * rate), 1, n / 2);
        float before = Rms(s[(n - w)..]), after = Rms(s[..w]);
        return new LoopSeam(step, bend, nearStep, nearBend, surprise, nearSurprise, SoundLevels.Db(after) - SoundLevels.Db(before));
    }

    /// <summary>The predictor's largest error over the first samples after the join, and its largest before it, both in units of its RMS error before it.</summary>
    private static (float Join, float Inside) Surprises(ReadOnlySpan<float> s)
    {
        Span<double> r = stackalloc double[Order + 1];
        for (int k = 0; k <= Order; k++)
        {
            double sum = 0;
            for (int t = -Fit + k; t < 0; t++) sum += At(s, t) * (double)At(s, t - k);
            r[k] = sum;
        }
        r[0] = r[0] * 1.0001 + 1e-12; // a touch of white noise keeps the fit stable on near-silence
        // Levinson-Durbin: a[0..Order] with a[0] = 1, so that sum a[j]·x[i-j] is the prediction error.
        Span<double> a = stackalloc double[Order + 1];
        Span<double> prev = stackalloc double[Order + 1];
        a.Clear();
        a[0] = 1;
        double e = r[0];
        for (int i = 1; i <= Order; i++)
        {
            double acc = r[i];
            for (int j = 1; j < i; j++) acc += a[j] * r[i - j];
            double k = -acc / e;
            a.CopyTo(prev);
            for (int j = 1; j < i; j++) a[j] = prev[j] + k * prev[i - j];
            a[i] = k;
            e *= 1 - k * k;
        }
        double squares = 0, inside = 0;
        for (int i = -Fit + Order; i < 0; i++)
        {
            double err = Error(s, a, i);
            squares += err * err;
            inside = Math.Max(inside, Math.Abs(err));
        }
        double rms = Math.Sqrt(squares / (Fit - Order)) + 1e-12;
        double join = 0;
        for (int i = 0; i < 4; i++) join = Math.Max(join, Math.Abs(Error(s, a, i)));
        return ((float)(join / rms), (float)(inside / rms));
    }

    private static double Error(ReadOnlySpan<float> s, ReadOnlySpan<double> a, int i)
    {
        double err = 0;
        for (int j = 0; j < a.Length; j++) err += a[j] * At(s, i - j);
        return err;
    }

    private static float At(ReadOnlySpan<float> s, int i) => s[((i % s.Length) + s.Length) % s.Length];

    private static float Rms(ReadOnlySpan<float> s)
    {
        double q = 0;
        foreach (float v in s) q += (double)v * v;
        return (float)Math.Sqrt(q / Math.Max(1, s.Length));
    }
}
