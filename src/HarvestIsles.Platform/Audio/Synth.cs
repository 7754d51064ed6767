namespace HarvestIsles.Platform.Audio;

/// <summary>Loudness over a note's life: a short rise, an exponential fall towards a sustain level, a fade at the end.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain = 0f, float Release = 0.02f)
{
    /// <summary>A struck sound: near-instant rise, then it dies away with time constant <paramref name="decay"/>.</summary>
    public static Envelope Struck(float decay, float attack = 0.002f) => new(attack, decay, 0f, 0.01f);

    /// <summary>A held sound that swells in and out.</summary>
    public static Envelope Held(float attack, float release, float sustain = 1f) => new(attack, 0.5f, sustain, release);

    public float At(float t, float duration)
    {
        if (t < 0f || t >= duration) return 0f;
        float a = Attack > 0f && t < Attack ? t / Attack : 1f;
        float since = MathF.Max(0f, t - Attack);
        float level = Sustain + (1f - Sustain) * MathF.Exp(-since / MathF.Max(Decay, 1e-4f));
        float left = duration - t;
        float r = Release > 0f && left < Release ? left / Release : 1f;
        return a * level * r;
    }
}

/// <summary>The colour of a tone: harmonic amplitudes (index 0 = fundamental) and how much faster the upper ones fade.</summary>
public sealed class Timbre
{
    public Timbre(float[] harmonics, float brightnessDecay = 0f, float[]? ratios = null)
    {
        Harmonics = harmonics;
        BrightnessDecay = brightnessDecay;
        Ratios = ratios;
    }

    public float[] Harmonics { get; }

    /// <summary>Extra fade per second per harmonic number, so bright attacks mellow as they ring.</summary>
    public float BrightnessDecay { get; }

    /// <summary>Frequency ratios of the partials; null means whole-number harmonics.</summary>
    public float[]? Ratios { get; }

    public static readonly Timbre Sine = new([1f]);
    public static readonly Timbre Soft = new([1f, 0.22f, 0.06f], 2f);
    public static readonly Timbre Flute = new([1f, 0.3f, 0.12f, 0.05f], 1f);
    public static readonly Timbre Reed = new([1f, 0f, 0.33f, 0f, 0.15f, 0f, 0.07f], 3f);
    public static readonly Timbre Brass = new([1f, 0.65f, 0.48f, 0.32f, 0.2f, 0.12f, 0.07f], 2.5f);
    public static readonly Timbre Marimba = new([1f, 0.25f, 0.06f], 14f, [1f, 3.93f, 9.2f]);
    public static readonly Timbre Bell = new([1f, 0.5f, 0.33f, 0.2f, 0.12f], 4f, [1f, 2.01f, 2.76f, 4.07f, 5.43f]);
    public static readonly Timbre Metal = new([1f, 0.7f, 0.55f, 0.35f], 9f, [1f, 1.59f, 2.2f, 2.96f]);
}

/// <summary>
/// A mixing buffer that sound recipes write notes, plucks and filtered noise into. Deterministic (its own noise
/// generator), so a recipe renders the same clip every time. A wrapping buffer folds tails past the end back
/// to the start, which makes seamless loops.
/// </summary>
public sealed class SynthBuffer
{
    public const int DefaultRate = 44100;

    private uint _noise;

    public SynthBuffer(float seconds, bool wrap = false, int rate = DefaultRate, uint seed = 0x9E3779B9u)
    {
        Rate = rate;
        Wrap = wrap;
        Data = new float[Math.Max(1, (int)MathF.Ceiling(seconds * rate))];
        _noise = seed == 0 ? 1u : seed;
    }

    public float[] Data { get; }

    public int Rate { get; }

    public bool Wrap { get; }

    public float Seconds => Data.Length / (float)Rate;

    private const int SineSize = 4096;

    // One cycle with a guard point; a table read is several times cheaper than MathF.Sin in the inner loops.
    private static readonly float[] SineTable = BuildSine();

    private static float[] BuildSine()
    {
        var t = new float[SineSize + 1];
        for (int i = 0; i <= SineSize; i++) t[i] = MathF.Sin(2f * MathF.PI * i / SineSize);
        return t;
    }

    /// <summary>sin(2π·phase) for a phase in [0, 1).</summary>
    private static float SineAt(float phase)
    {
        float x = phase * SineSize;
        int i = (int)x;
        float fr = x - i;
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * fr;
    }

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>White noise in [-1, 1].</summary>
    public float NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise / (float)uint.MaxValue) * 2f - 1f;
    }

    private void Mix(int i, float v)
    {
        if (i < 0) return;
        if (i >= Data.Length)
        {
            if (!Wrap) return;
            i %= Data.Length;
        }
        Data[i] += v;
    }

    /// <summary>Adds <paramref name="other"/>'s samples in from sample <paramref name="offset"/> on, wrapping round when this buffer wraps.</summary>
    public void MixIn(SynthBuffer other, int offset)
    {
        float[] src = other.Data;
        for (int j = 0; j < src.Length; j++) Mix(offset + j, src[j]);
    }

    /// <summary>
    /// Adds <paramref name="parts"/> (each from its sample in <paramref name="offsets"/> on, wrapping round when this
    /// buffer wraps) under what the buffer already holds: every sample comes out as the parts' sum, in their order,
    /// plus its own value, just as if the parts had been mixed into silence first and this buffer's content last.
    /// So a layer can be rendered straight into the buffer instead of a copy of its own.
    /// </summary>
    public void MixUnder(SynthBuffer[] parts, int[] offsets)
    {
        int n = Data.Length;
        for (int i = 0; i < n; i++)
        {
            float sum = 0f;
            for (int c = 0; c < parts.Length; c++)
            {
                float[] src = parts[c].Data;
                int j = i - offsets[c];
                if (j < 0)
                {
                    if (!Wrap) continue;
                    j += n;
                }
                for (; j < src.Length; j += n)
                {
                    sum += src[j];
                    if (!Wrap) break;
                }
            }
            Data[i] = sum + Data[i];
        }
    }

    /// <summary>
    /// A pitched note. The pitch glides exponentially from <paramref name="freq"/> to <paramref name="freqEnd"/>
    /// (same pitch when 0) over <paramref name="glide"/> seconds (the whole note when 0), with optional vibrato.
    /// </summary>
    public void Tone(float start, float duration, float freq, Timbre timbre, Envelope env, float gain,
        float freqEnd = 0f, float glide = 0f, float vibratoDepth = 0f, float vibratoRate = 5.5f, float detuneCents = 0f)
    {
        int n = (int)(duration * Rate);
        int i0 = (int)(start * Rate);
        float[] h = timbre.Harmonics;
        float[]? ratios = timbre.Ratios;
        int count = h.Length;
        Span<float> phase = stackalloc float[count];
        Span<float> amp = stackalloc float[count];
        Span<float> ampFall = stackalloc float[count];
        float dt = 1f / Rate;
        for (int k = 0; k < count; k++)
        {
            amp[k] = h[k];
            ampFall[k] = k > 0 && timbre.BrightnessDecay > 0f ? MathF.Exp(-timbre.BrightnessDecay * k * dt) : 1f;
        }
        float end = freqEnd > 0f ? freqEnd : freq;
        bool gliding = MathF.Abs(end - freq) > 1e-3f;
        int glideSamples = Math.Max(1, (int)((glide > 0f ? glide : duration) * Rate));
        float glideStep = gliding ? MathF.Pow(end / freq, 1f / glideSamples) : 1f;
        float f = freq * MathF.Pow(2f, detuneCents / 1200f);
        float limit = Rate * 0.45f;
        // The envelope runs incrementally: a linear rise, then a multiplicative fall (no exp per sample).
        int attack = Math.Max(1, (int)(env.Attack * Rate));
        int release = Math.Max(1, (int)(env.Release * Rate));
        float fall = MathF.Exp(-dt / MathF.Max(env.Decay, 1e-4f));
        float decayPart = 1f;
        float vibStep = 2f * MathF.PI * vibratoRate * dt;
        for (int s = 0; s < n; s++)
        {
            float e;
            if (s < attack) e = s / (float)attack;
            else
            {
                decayPart = decayPart < 1e-7f ? 0f : decayPart * fall;
                e = env.Sustain + (1f - env.Sustain) * decayPart;
            }
            int left = n - s;
            if (left < release) e *= left / (float)release;
            float fNow = f;
            if (vibratoDepth > 0f) fNow *= 1f + vibratoDepth * MathF.Sin(vibStep * s) * MathF.Min(1f, s * dt * 4f);
            float sum = 0f;
            for (int k = 0; k < count; k++)
            {
                float pf = fNow * (ratios != null ? ratios[k] : k + 1);
                float a = amp[k] * ampFall[k];
                if (a < 1e-7f) a = 0f; // flush before it turns denormal, which would crawl
                amp[k] = a;
                if (a == 0f || pf >= limit) continue; // above what the rate can carry: would fold back as noise
                float ph = phase[k] + pf * dt;
                if (ph >= 1f) ph -= MathF.Floor(ph);
                phase[k] = ph;
                sum += amp[k] * SineAt(ph);
            }
            if (gliding && s < glideSamples) f *= glideStep;
            Mix(i0 + s, sum * e * gain);
        }
    }

    /// <summary>Seconds a pluck takes to reach full strength.</summary>
    public const float PluckRise = 0.0015f;

    /// <summary>A plucked string (Karplus-Strong): warm, decays naturally; <paramref name="damping"/> near 1 rings longer.</summary>
    public void Pluck(float start, float duration, float freq, float gain, float damping = 0.996f, float brightness = 0.5f)
    {
        int period = Math.Max(2, (int)(Rate / freq));
        float[] line = new float[period];
        float prev = 0f;
        for (int k = 0; k < period; k++)
        {
            // Filtered noise as the initial excitation: lower brightness gives a rounder, softer pluck.
            float raw = NextNoise();
            prev = prev + brightness * (raw - prev);
            line[k] = prev;
        }
        // The string's averaging keeps whatever offset the burst had for seconds: start it centred.
        float mean = 0f;
        for (int k = 0; k < period; k++) mean += line[k];
        mean /= period;
        for (int k = 0; k < period; k++) line[k] -= mean;
        int n = (int)(duration * Rate);
        int i0 = (int)(start * Rate);
        int idx = 0;
        float fade = MathF.Min(0.02f, duration * 0.2f) * Rate;
        // A pick never lands in zero time: a millisecond and a half of rise takes the click off the attack.
        float rise = PluckRise * Rate;
        for (int s = 0; s < n; s++)
        {
            int next = idx + 1 == period ? 0 : idx + 1;
            float v = line[idx];
            float nv = damping * 0.5f * (line[idx] + line[next]);
            line[idx] = MathF.Abs(nv) < 1e-12f ? 0f : nv;
            idx = next;
            float r = n - s < fade ? (n - s) / fade : 1f;
            if (s < rise) r *= s / rise;
            Mix(i0 + s, v * gain * r);
        }
    }

    /// <summary>
    /// Filtered noise: a state-variable filter whose centre sweeps from <paramref name="cutoff"/> to
    /// <paramref name="cutoffEnd"/>. Mode 0 low-pass, 1 band-pass, 2 high-pass.
    /// </summary>
    public void Noise(float start, float duration, Envelope env, float gain, float cutoff, float cutoffEnd = 0f,
        int mode = 1, float resonance = 0.6f, float crackle = 0f)
    {
        int n = (int)(duration * Rate);
        int i0 = (int)(start * Rate);
        float end = cutoffEnd > 0f ? cutoffEnd : cutoff;
        float low = 0f, band = 0f;
        float q = Math.Clamp(1f - resonance, 0.05f, 1.5f);
        float dt = 1f / Rate;
        float grain = 1f;
        for (int s = 0; s < n; s++)
        {
            float t = s * dt;
            float fc = cutoff * MathF.Pow(end / cutoff, t / duration);
            float f = 2f * MathF.Sin(MathF.PI * MathF.Min(fc, Rate * 0.2f) / Rate);
            float x = NextNoise();
            low += f * band;
            float high = x - low - q * band;
            band += f * high;
            float y = mode switch { 0 => low, 2 => high, _ => band };
            if (crackle > 0f && (s & 127) == 0) grain = 1f - crackle + crackle * MathF.Abs(NextNoise()) * 2f;
            Mix(i0 + s, y * grain * env.At(t, duration) * gain);
        }
    }

    /// <summary>A struck inharmonic bell or chime.</summary>
    public void Chime(float start, float freq, float gain, float decay = 0.4f, Timbre? timbre = null) =>
        Tone(start, decay * 4f, freq, timbre ?? Timbre.Bell, Envelope.Struck(decay), gain);

    /// <summary>Repeats of the whole buffer fed back after <paramref name="delay"/> seconds.</summary>
    public void Echo(float delay, float feedback, float mix)
    {
        int d = Math.Max(1, (int)(delay * Rate));
        // Only the last `d` echoes are ever read back, so they go round a ring instead of a second buffer as long
        // as this one; a wrapping buffer runs twice (the first pass only fills the ring) so its tail loops.
        float[] ring = new float[d];
        int passes = Wrap ? 2 : 1;
        int k = 0;
        for (int p = 0; p < passes; p++)
        {
            bool last = p == passes - 1;
            for (int i = 0; i < Data.Length; i++)
            {
                // The slot holds the echo from `d` samples back (silence until the first goes round).
                float v = Data[i] + ring[k] * feedback;
                float wet = MathF.Abs(v) < 1e-12f ? 0f : v;
                ring[k] = wet;
                if (++k == d) k = 0;
                if (last) Data[i] += (wet - Data[i]) * mix;
            }
        }
    }

    /// <summary>A small room: four damped combs and two all-passes. Wrapping buffers run twice so the tail loops.</summary>
    public void Reverb(float mix, float size = 0.8f, float damp = 0.35f)
    {
        int[] combLengths = [1116, 1188, 1277, 1356];
        int[] allLengths = [556, 441];
        float scale = Rate / 44100f;
        var combs = new float[combLengths.Length][];
        var combStore = new float[combLengths.Length];
        var combIdx = new int[combLengths.Length];
        for (int c = 0; c < combs.Length; c++) combs[c] = new float[Math.Max(1, (int)(combLengths[c] * scale))];
        var alls = new float[allLengths.Length][];
        var allIdx = new int[allLengths.Length];
        for (int a = 0; a < alls.Length; a++) alls[a] = new float[Math.Max(1, (int)(allLengths[a] * scale))];
        float feedback = 0.7f + 0.28f * Math.Clamp(size, 0f, 1f);
        // The room's answer to a sample depends on that sample and the room's state only, so it is added in
        // place on the last pass (the first, on a wrapping buffer, only lets the room ring).
        int passes = Wrap ? 2 : 1;
        for (int p = 0; p < passes; p++)
        {
            bool last = p == passes - 1;
            for (int i = 0; i < Data.Length; i++)
            {
                // The tiny offset keeps silent tails above the denormal range, where float maths slows to a crawl.
                float input = Data[i] * 0.25f + 1e-12f;
                float outSum = 0f;
                for (int c = 0; c < combs.Length; c++)
                {
                    float[] buf = combs[c];
                    float y = buf[combIdx[c]];
                    combStore[c] = y * (1f - damp) + combStore[c] * damp;
                    buf[combIdx[c]] = input + combStore[c] * feedback;
                    combIdx[c] = (combIdx[c] + 1) % buf.Length;
                    outSum += y;
                }
                for (int a = 0; a < alls.Length; a++)
                {
                    float[] buf = alls[a];
                    float b = buf[allIdx[a]];
                    buf[allIdx[a]] = outSum + b * 0.5f;
                    outSum = b - outSum;
                    allIdx[a] = (allIdx[a] + 1) % buf.Length;
                }
                if (last) Data[i] += outSum * mix;
            }
        }
    }

    /// <summary>
    /// Takes out any offset from silence. A one-shot goes through a gentle high-pass (well below the lowest thump);
    /// a loop loses its mean, which leaves the join as it was.
    /// </summary>
    public void RemoveDc()
    {
        if (Wrap)
        {
            double sum = 0;
            foreach (float v in Data) sum += v;
            float mean = (float)(sum / Data.Length);
            for (int i = 0; i < Data.Length; i++) Data[i] -= mean;
            return;
        }
        float r = MathF.Exp(-2f * MathF.PI * DcCutoff / Rate);
        float prevIn = 0f, prevOut = 0f;
        for (int i = 0; i < Data.Length; i++)
        {
            float x = Data[i];
            float y = x - prevIn + r * prevOut;
            prevIn = x;
            prevOut = MathF.Abs(y) < 1e-12f ? 0f : y;
            Data[i] = prevOut;
        }
    }

    /// <summary>Corner of the offset filter, in Hz.</summary>
    public const float DcCutoff = 15f;

    /// <summary>Scales linearly so the loudest sample sits at <paramref name="peak"/>.</summary>
    public void Normalize(float peak)
    {
        float max = Peak();
        if (max < 1e-6f) return;
        float k = peak / max;
        for (int i = 0; i < Data.Length; i++) Data[i] *= k;
    }

    /// <summary>
    /// Brings the clip to RMS <paramref name="rms"/>, unless that would push its peaks more than a little past
    /// <paramref name="knee"/>; whatever lies above the knee is rounded off so nothing ever reaches
    /// <paramref name="ceiling"/>. Short spikes are tamed, the body of the sound keeps its shape.
    /// </summary>
    public void Level(float rms, float knee, float ceiling)
    {
        double squares = 0;
        foreach (float v in Data) squares += (double)v * v;
        float now = (float)Math.Sqrt(squares / Data.Length);
        float max = Peak();
        if (now < 1e-7f) return;
        float span = ceiling - knee;
        float gain = MathF.Min(rms / now, (knee + 2f * span) / max);
        for (int i = 0; i < Data.Length; i++)
        {
            float x = Data[i] * gain;
            float a = MathF.Abs(x);
            Data[i] = a <= knee ? x : MathF.CopySign(knee + span * MathF.Tanh((a - knee) / span), x);
        }
    }

    private float Peak()
    {
        float max = 0f;
        foreach (float v in Data) max = MathF.Max(max, MathF.Abs(v));
        return max;
    }

    /// <summary>
    /// Raised-cosine fades at both ends so a one-shot starts and stops without a click: a short one in, so attacks
    /// stay crisp, and a longer one out (up to a fifth of the clip), so a ringing tail dies away instead of stopping.
    /// </summary>
    public void FadeEdges(float fadeIn = 0.003f, float fadeOut = 0.06f)
    {
        int inN = Math.Min(Data.Length / 2, Math.Max(1, (int)(fadeIn * Rate)));
        int outN = Math.Min(Data.Length / 5, Math.Max(1, (int)(fadeOut * Rate)));
        for (int i = 0; i < inN; i++) Data[i] *= RaisedCosine(i / (float)inN);
        for (int i = 0; i < outN; i++) Data[Data.Length - 1 - i] *= RaisedCosine(i / (float)outN);
    }

    private static float RaisedCosine(float x) => 0.5f - 0.5f * MathF.Cos(MathF.PI * x);

    public AudioClip ToClip(string name) => new(name, Data, Rate);
}
