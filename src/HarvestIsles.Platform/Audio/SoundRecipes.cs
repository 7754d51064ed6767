namespace HarvestIsles.Platform.Audio;

/// <summary>
/// The game's sounds, each a short recipe rendered at start. Names are the audio sources the game plays
/// ("check", "money", "background", ...).
/// </summary>
public static class SoundRecipes
{
    public const string Background = "background";

    /// <summary>Seconds in one bar of the music (four beats at 80 a minute).</summary>
    public const float MusicBar = 3f;

    /// <summary>Every recipe name, the music loop last.</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "check", "lotReward", "signIn", "tree", "ore", "corn", "fruit", "archery", "sword", "tip", "clearDone",
        "cloud", "boxReward", "upgrade", "die", "hurt", "buildDone", "unlockPet", "money", "resource", "unlockBuild", "boom",
        Background,
    ];

    private static float M(float note) => SynthBuffer.Midi(note);

    /// <summary>Renders the named sound; an unknown name is an error in the caller's table.</summary>
    public static AudioClip Create(string name) => name switch
    {
        "check" => Check(),
        "lotReward" => LotReward(),
        "signIn" => SignIn(),
        "tree" => Tree(),
        "ore" => Ore(),
        "corn" => Corn(),
        "fruit" => Fruit(),
        "archery" => Archery(),
        "sword" => Sword(),
        "tip" => Tip(),
        "clearDone" => ClearDone(),
        "cloud" => Cloud(),
        "boxReward" => BoxReward(),
        "upgrade" => Upgrade(),
        "die" => Die(),
        "hurt" => Hurt(),
        "buildDone" => BuildDone(),
        "unlockPet" => UnlockPet(),
        "money" => Money(),
        "resource" => Resource(),
        "unlockBuild" => UnlockBuild(),
        "boom" => Boom(),
        Background => BackgroundLoop(),
        _ => throw new ArgumentException($"no sound recipe named '{name}'", nameof(name)),
    };

    /// <summary>
    /// Renders every recipe, keyed by name. One after another: the game renders them on a worker behind the
    /// loading bar, which waits longer than they take, and rendered side by side on every core they held
    /// all their large working buffers at once.
    /// </summary>
    public static Dictionary<string, AudioClip> CreateAll()
    {
        var clips = new AudioClip[Names.Count];
        for (int i = 0; i < clips.Length; i++) clips[i] = Create(Names[i]);
        var byName = new Dictionary<string, AudioClip>(Names.Count);
        for (int i = 0; i < clips.Length; i++) byName[Names[i]] = clips[i];
        return byName;
    }

    /// <summary>
    /// Every effect's RMS over its length, in dB of full scale: one level for all, so none jumps out or hides,
    /// and a few dB under the music's loudest bars as the game plays it.
    /// </summary>
    public const float EffectRmsDb = -25f;

    /// <summary>Effects' peaks are rounded off above this level and never reach <see cref="EffectCeiling"/>.</summary>
    public const float EffectKnee = 0.4f;

    /// <summary>
    /// Highest sample of an effect (-6 dB): with the music's peak at its volume in the game on top, one effect
    /// over the music still stays below full scale.
    /// </summary>
    public const float EffectCeiling = 0.5f;

    /// <summary>The music's highest sample (-1.4 dB); the game plays it turned down under the effects.</summary>
    public const float MusicPeak = 0.85f;

    private static AudioClip Finish(SynthBuffer b, string name, float trimDb = 0f)
    {
        b.RemoveDc();
        // Faded first, so the level is that of what plays; the rounding-off keeps silence silent.
        b.FadeEdges();
        b.Level(MathF.Pow(10f, (EffectRmsDb + trimDb) / 20f), EffectKnee, EffectCeiling);
        return b.ToClip(name);
    }

    // A soft bubbly tick for every button.
    private static AudioClip Check()
    {
        var b = new SynthBuffer(0.12f);
        b.Tone(0f, 0.1f, 1480f, Timbre.Soft, Envelope.Struck(0.022f), 0.8f, freqEnd: 990f, glide: 0.04f);
        b.Tone(0.004f, 0.06f, 2960f, Timbre.Sine, Envelope.Struck(0.01f), 0.15f);
        b.Noise(0f, 0.006f, Envelope.Struck(0.002f), 0.25f, 4000f, mode: 2);
        return Finish(b, "check");
    }

    // A shower of bright chimes climbing a major chord.
    private static AudioClip LotReward()
    {
        var b = new SynthBuffer(1.1f);
        float[] notes = [84, 88, 91, 96, 100];
        for (int i = 0; i < notes.Length; i++) b.Chime(i * 0.06f, M(notes[i]), 0.5f - i * 0.04f, 0.28f);
        b.Chime(0.33f, M(96), 0.3f, 0.4f);
        b.Chime(0.33f, M(100), 0.22f, 0.4f);
        b.Noise(0.02f, 0.8f, new Envelope(0.1f, 0.25f), 0.06f, 7000f, mode: 2, crackle: 0.8f);
        b.Reverb(0.35f, 0.6f);
        return Finish(b, "lotReward");
    }

    // A harp run up the pentatonic scale, settling on a bell chord.
    private static AudioClip SignIn()
    {
        var b = new SynthBuffer(1.2f);
        float[] run = [79, 81, 84, 86, 88, 91, 93, 96];
        for (int i = 0; i < run.Length; i++) b.Pluck(i * 0.035f, 0.6f, M(run[i]), 0.45f, 0.997f, 0.6f);
        b.Chime(0.3f, M(84), 0.35f, 0.45f);
        b.Chime(0.3f, M(88), 0.28f, 0.45f);
        b.Chime(0.3f, M(91), 0.25f, 0.45f);
        b.Reverb(0.3f, 0.7f);
        return Finish(b, "signIn");
    }

    // An ax biting into wood: a low thump, a dry knock and a splinter of noise.
    private static AudioClip Tree()
    {
        var b = new SynthBuffer(0.32f);
        b.Tone(0f, 0.3f, 170f, Timbre.Soft, Envelope.Struck(0.06f, 0.001f), 0.9f, freqEnd: 70f, glide: 0.12f);
        b.Tone(0f, 0.12f, 430f, Timbre.Marimba, Envelope.Struck(0.025f, 0.001f), 0.45f);
        b.Noise(0f, 0.12f, Envelope.Struck(0.03f, 0.001f), 0.9f, 900f, 600f, mode: 1, resonance: 0.5f);
        return Finish(b, "tree");
    }

    // A pick on rock: a hard metallic clink over a short crack.
    private static AudioClip Ore()
    {
        var b = new SynthBuffer(0.4f);
        b.Tone(0f, 0.38f, 1870f, Timbre.Metal, Envelope.Struck(0.09f, 0.0008f), 0.5f);
        b.Noise(0f, 0.03f, Envelope.Struck(0.008f, 0.0005f), 0.7f, 2500f, mode: 2);
        b.Tone(0f, 0.1f, 120f, Timbre.Sine, Envelope.Struck(0.03f, 0.001f), 0.5f, freqEnd: 80f);
        return Finish(b, "ore");
    }

    // A sickle through stalks: a rustling swish ending in a crisp snap.
    private static AudioClip Corn()
    {
        var b = new SynthBuffer(0.32f);
        b.Noise(0f, 0.22f, new Envelope(0.04f, 0.07f), 0.8f, 2800f, 1400f, mode: 1, resonance: 0.3f, crackle: 0.7f);
        b.Noise(0.13f, 0.05f, Envelope.Struck(0.01f, 0.0005f), 0.9f, 3000f, mode: 2);
        b.Tone(0.13f, 0.08f, 760f, Timbre.Marimba, Envelope.Struck(0.02f, 0.001f), 0.35f);
        return Finish(b, "corn");
    }

    // Fruit popping off a bush: two round bloops.
    private static AudioClip Fruit()
    {
        var b = new SynthBuffer(0.28f);
        b.Tone(0f, 0.16f, 320f, Timbre.Soft, Envelope.Struck(0.06f, 0.003f), 0.8f, freqEnd: 720f, glide: 0.04f);
        b.Tone(0.07f, 0.14f, 520f, Timbre.Sine, Envelope.Struck(0.04f, 0.003f), 0.45f, freqEnd: 1040f, glide: 0.03f);
        return Finish(b, "fruit");
    }

    // A bowstring twang and the whoosh of the arrow leaving.
    private static AudioClip Archery()
    {
        var b = new SynthBuffer(0.45f);
        b.Pluck(0f, 0.42f, 118f, 0.8f, 0.99f, 0.3f);
        b.Noise(0.02f, 0.3f, new Envelope(0.05f, 0.08f), 0.4f, 500f, 2400f, mode: 0, resonance: 0.5f);
        return Finish(b, "archery");
    }

    // A blade swish and the ring of a hit.
    private static AudioClip Sword()
    {
        var b = new SynthBuffer(0.45f);
        b.Noise(0f, 0.16f, new Envelope(0.04f, 0.05f), 0.7f, 450f, 2600f, mode: 1, resonance: 0.5f);
        b.Tone(0.12f, 0.32f, 1250f, Timbre.Metal, Envelope.Struck(0.07f, 0.0008f), 0.35f);
        b.Noise(0.12f, 0.03f, Envelope.Struck(0.01f, 0.0005f), 0.5f, 2000f, mode: 2);
        b.Tone(0.12f, 0.1f, 130f, Timbre.Soft, Envelope.Struck(0.035f, 0.001f), 0.5f, freqEnd: 85f);
        return Finish(b, "sword");
    }

    // A friendly two-note "uh-oh" for the full bag.
    private static AudioClip Tip()
    {
        var b = new SynthBuffer(0.5f);
        b.Tone(0f, 0.14f, M(76), Timbre.Reed, new Envelope(0.006f, 0.2f, 0.6f, 0.04f), 0.5f);
        b.Tone(0.16f, 0.26f, M(72), Timbre.Reed, new Envelope(0.006f, 0.25f, 0.5f, 0.1f), 0.5f, vibratoDepth: 0.006f);
        b.Reverb(0.15f, 0.4f);
        return Finish(b, "tip");
    }

    // A short brass fanfare with a drum hit and sparkle for a cleared island.
    private static AudioClip ClearDone()
    {
        var b = new SynthBuffer(2.0f);
        float[] up = [67, 72, 76, 79];
        for (int i = 0; i < up.Length; i++)
        {
            b.Tone(i * 0.12f, 0.16f, M(up[i]), Timbre.Brass, new Envelope(0.012f, 0.15f, 0.7f, 0.04f), 0.32f);
        }
        float[] chord = [72, 76, 79, 84];
        foreach (float n in chord)
        {
            b.Tone(0.5f, 1.3f, M(n), Timbre.Brass, new Envelope(0.02f, 0.4f, 0.6f, 0.6f), 0.22f, vibratoDepth: 0.004f);
        }
        b.Tone(0.5f, 0.8f, 98f, Timbre.Soft, Envelope.Struck(0.25f, 0.002f), 0.6f, freqEnd: 80f);
        b.Noise(0.5f, 0.3f, Envelope.Struck(0.08f, 0.001f), 0.3f, 400f, mode: 0);
        for (int i = 0; i < 5; i++) b.Chime(0.55f + i * 0.08f, M(96 + (i % 3) * 4), 0.12f, 0.25f);
        b.Reverb(0.35f, 0.75f);
        return Finish(b, "clearDone");
    }

    // Wind rushing in as the clouds close, with a faint shimmer.
    private static AudioClip Cloud()
    {
        var b = new SynthBuffer(1.4f);
        b.Noise(0f, 0.7f, new Envelope(0.5f, 1f, 1f, 0.2f), 0.5f, 300f, 2200f, mode: 0, resonance: 0.3f);
        b.Noise(0.6f, 0.8f, new Envelope(0.05f, 0.3f, 0.2f, 0.4f), 0.5f, 2200f, 250f, mode: 0, resonance: 0.3f);
        b.Tone(0.2f, 1f, M(79), Timbre.Flute, Envelope.Held(0.5f, 0.5f, 0.8f), 0.06f);
        b.Tone(0.2f, 1f, M(86), Timbre.Flute, Envelope.Held(0.5f, 0.5f, 0.8f), 0.05f);
        b.Reverb(0.3f, 0.8f);
        return Finish(b, "cloud");
    }

    // A chest lid thumping open and treasure sparkling out.
    private static AudioClip BoxReward()
    {
        var b = new SynthBuffer(1.0f);
        b.Tone(0f, 0.25f, 210f, Timbre.Soft, Envelope.Struck(0.05f, 0.001f), 0.7f, freqEnd: 110f, glide: 0.1f);
        b.Noise(0f, 0.08f, Envelope.Struck(0.02f, 0.001f), 0.5f, 700f, mode: 1);
        float[] sparkle = [88, 92, 95, 100];
        for (int i = 0; i < sparkle.Length; i++) b.Chime(0.09f + i * 0.05f, M(sparkle[i]), 0.35f, 0.3f);
        b.Noise(0.1f, 0.6f, new Envelope(0.05f, 0.2f), 0.05f, 8000f, mode: 2, crackle: 0.9f);
        b.Reverb(0.3f, 0.6f);
        return Finish(b, "boxReward");
    }

    // A ship's powder store going up: a deep falling thump under a long rumble of noise.
    private static AudioClip Boom()
    {
        var b = new SynthBuffer(1.4f);
        b.Tone(0f, 0.6f, 120f, Timbre.Soft, Envelope.Struck(0.3f, 0.002f), 0.9f, freqEnd: 40f, glide: 0.5f);
        b.Noise(0f, 0.25f, Envelope.Struck(0.08f, 0.001f), 0.8f, 1800f, mode: 1);
        b.Noise(0.05f, 1.1f, new Envelope(0.02f, 0.6f), 0.5f, 400f, mode: 1, crackle: 0.6f);
        b.Reverb(0.35f, 0.7f);
        return Finish(b, "boom");
    }

    // A rising power-up sweep with a quick arpeggio and a bright bell on top.
    private static AudioClip Upgrade()
    {
        var b = new SynthBuffer(1.1f);
        b.Tone(0f, 0.5f, 280f, Timbre.Flute, new Envelope(0.03f, 0.3f, 0.8f, 0.1f), 0.25f, freqEnd: 1120f, vibratoDepth: 0.01f, vibratoRate: 9f);
        float[] arp = [72, 76, 79, 84, 88];
        for (int i = 0; i < arp.Length; i++) b.Pluck(i * 0.07f, 0.5f, M(arp[i]), 0.4f, 0.996f, 0.7f);
        b.Chime(0.45f, M(96), 0.35f, 0.4f);
        b.Chime(0.45f, M(91), 0.2f, 0.4f);
        b.Reverb(0.3f, 0.7f);
        return Finish(b, "upgrade");
    }

    // A gentle descending "wah-wah" when the hero falls.
    private static AudioClip Die()
    {
        var b = new SynthBuffer(1.6f);
        float[] down = [67, 66, 65];
        for (int i = 0; i < down.Length; i++)
        {
            b.Tone(i * 0.28f, 0.26f, M(down[i]), Timbre.Reed, new Envelope(0.02f, 0.3f, 0.7f, 0.05f), 0.4f, vibratoDepth: 0.008f, vibratoRate: 5f);
        }
        b.Tone(0.84f, 0.7f, M(64), Timbre.Reed, new Envelope(0.02f, 0.5f, 0.6f, 0.3f), 0.4f, freqEnd: M(60), glide: 0.6f, vibratoDepth: 0.015f, vibratoRate: 5f);
        b.Reverb(0.25f, 0.6f);
        return Finish(b, "die");
    }

    // A short "oof": a falling growl with a little impact noise.
    private static AudioClip Hurt()
    {
        var b = new SynthBuffer(0.3f);
        b.Tone(0f, 0.22f, 330f, Timbre.Brass, new Envelope(0.005f, 0.08f, 0.3f, 0.05f), 0.5f, freqEnd: 150f, glide: 0.18f);
        b.Noise(0f, 0.06f, Envelope.Struck(0.02f, 0.001f), 0.5f, 650f, mode: 1);
        return Finish(b, "hurt");
    }

    // Two hammer knocks, then a bright chord: the building stands.
    private static AudioClip BuildDone()
    {
        var b = new SynthBuffer(1.3f);
        for (int i = 0; i < 2; i++)
        {
            float t = i * 0.14f;
            b.Tone(t, 0.15f, 520f - i * 60f, Timbre.Marimba, Envelope.Struck(0.03f, 0.001f), 0.55f);
            b.Noise(t, 0.05f, Envelope.Struck(0.012f, 0.001f), 0.5f, 1200f, mode: 1);
        }
        float[] chord = [84, 88, 91];
        foreach (float n in chord) b.Chime(0.3f, M(n), 0.28f, 0.5f);
        b.Chime(0.42f, M(96), 0.18f, 0.4f);
        b.Reverb(0.3f, 0.7f);
        return Finish(b, "buildDone");
    }

    // Two cheerful chirps and a happy arpeggio: a new friend.
    private static AudioClip UnlockPet()
    {
        var b = new SynthBuffer(1.0f);
        b.Tone(0f, 0.1f, 820f, Timbre.Soft, new Envelope(0.005f, 0.1f, 0.6f, 0.03f), 0.4f, freqEnd: 1400f);
        b.Tone(0.12f, 0.13f, 1000f, Timbre.Soft, new Envelope(0.005f, 0.1f, 0.6f, 0.04f), 0.4f, freqEnd: 1800f, vibratoDepth: 0.03f, vibratoRate: 18f);
        float[] arp = [79, 83, 86, 91];
        for (int i = 0; i < arp.Length; i++) b.Tone(0.3f + i * 0.07f, 0.5f, M(arp[i]), Timbre.Marimba, Envelope.Struck(0.16f), 0.35f);
        b.Reverb(0.25f, 0.6f);
        return Finish(b, "unlockPet");
    }

    // A coin: a quick low-high pair of bright rings.
    private static AudioClip Money()
    {
        var b = new SynthBuffer(0.45f);
        var coin = new Timbre([1f, 0.25f, 0.1f], 6f);
        b.Tone(0f, 0.07f, M(83), coin, new Envelope(0.002f, 0.2f, 0.8f, 0.01f), 0.4f);
        b.Tone(0.065f, 0.38f, M(88), coin, Envelope.Struck(0.12f, 0.002f), 0.45f);
        return Finish(b, "money");
    }

    // Goods dropping into the bag: a soft plop.
    private static AudioClip Resource()
    {
        var b = new SynthBuffer(0.15f);
        b.Tone(0f, 0.13f, 500f, Timbre.Soft, Envelope.Struck(0.035f, 0.002f), 0.8f, freqEnd: 900f, glide: 0.05f);
        return Finish(b, "resource");
    }

    // One step of paying into a site: a short wooden tick (it repeats every 0.05 s).
    private static AudioClip UnlockBuild()
    {
        var b = new SynthBuffer(0.12f);
        b.Tone(0f, 0.11f, M(84), Timbre.Marimba, Envelope.Struck(0.03f, 0.001f), 0.7f);
        // Paying ticks overlap two or three at a time, so each sits a little under the other effects.
        return Finish(b, "unlockBuild", trimDb: -2.5f);
    }

    /// <summary>
    /// Calm island music: eight bars at 80 beats a minute (24 s) over Cmaj7 Am7 Fmaj7 G6 Cmaj7 Em7 Fmaj7 Gsus4-G,
    /// a soft pad, a plucked bass, a marimba melody and a whisper of shaker; the buffer wraps so the loop is seamless.
    /// </summary>
    private static AudioClip BackgroundLoop()
    {
        const float bar = MusicBar;
        const float beat = bar / 4f;
        var b = new SynthBuffer(bar * 8f, wrap: true, seed: 12345u);
        float[][] chords =
        [
            [48, 55, 59, 64], [45, 52, 55, 60], [41, 48, 52, 57], [43, 50, 52, 59],
            [48, 55, 59, 64], [40, 47, 50, 55], [41, 48, 52, 57], [43, 50, 53, 59],
        ];
        // Each bar's pad and bass render on their own buffer in parallel: the pad is most of the work. A bar's
        // buffer holds only the bar and its ringing tail, rendered from time 0 and added in at the bar's place
        // (the notes do not depend on where they start), so the loop costs a fraction of the memory. The melody
        // meanwhile renders into the loop itself, and the bars go in under it.
        const float barSpan = bar + 1f;
        var bars = new SynthBuffer[chords.Length];
        var offsets = new int[chords.Length];
        Parallel.For(0, chords.Length + 1, c =>
        {
            if (c == chords.Length)
            {
                Melody(b, bar, beat);
                return;
            }
            var part = new SynthBuffer(barSpan, seed: 777u + (uint)c);
            bars[c] = part;
            offsets[c] = (int)(c * bar * b.Rate);
            const float t = 0f;
            float[] ch = chords[c];
            for (int v = 1; v < ch.Length; v++)
            {
                float f = M(ch[v] + 12);
                part.Tone(t, bar + 0.9f, f, Timbre.Soft, Envelope.Held(0.9f, 1.1f, 0.85f), 0.055f, detuneCents: -4f);
                part.Tone(t, bar + 0.9f, f, Timbre.Soft, Envelope.Held(0.9f, 1.1f, 0.85f), 0.055f, detuneCents: 4f);
            }
            // Bass: root on beat one, fifth on beat three.
            part.Pluck(t, beat * 1.9f, M(ch[0]), 0.3f, 0.995f, 0.35f);
            part.Pluck(t + beat * 2f, beat * 1.9f, M(ch[1] - 12), 0.22f, 0.995f, 0.35f);
        });
        b.MixUnder(bars, offsets);
        // Shaker on the off-beats, barely there.
        for (int e = 0; e < 64; e++)
        {
            float t = e * beat * 0.5f;
            float g = e % 2 == 1 ? 0.05f : 0.025f;
            b.Noise(t, 0.07f, Envelope.Struck(0.02f, 0.004f), g, 7000f, mode: 2);
        }
        b.Reverb(0.3f, 0.85f, 0.45f);
        b.RemoveDc();
        b.Normalize(MusicPeak);
        return b.ToClip(Background);
    }

    private static void Melody(SynthBuffer lead, float bar, float beat)
    {
        // Melody as (bar, beat, note, beats held).
        float[] melody =
        [
            0, 0, 76, 1, 0, 1, 79, 0.5f, 0, 1.5f, 81, 0.5f, 0, 2, 79, 1.5f,
            1, 0, 76, 1, 1, 1, 74, 0.5f, 1, 1.5f, 72, 0.5f, 1, 2, 69, 2,
            2, 0, 72, 1, 2, 1, 74, 0.5f, 2, 1.5f, 76, 0.5f, 2, 2, 81, 1, 2, 3, 79, 1,
            3, 0, 76, 1.5f, 3, 1.5f, 74, 0.5f, 3, 2, 74, 2,
            4, 0, 79, 1, 4, 1, 81, 0.5f, 4, 1.5f, 84, 0.5f, 4, 2, 86, 1, 4, 3, 84, 1,
            5, 0, 79, 1, 5, 1, 76, 1, 5, 2, 74, 0.5f, 5, 2.5f, 76, 1.5f,
            6, 0, 81, 1, 6, 1, 79, 0.5f, 6, 1.5f, 76, 0.5f, 6, 2, 72, 1, 6, 3, 74, 1,
            7, 0, 74, 2, 7, 2, 67, 1, 7, 3, 71, 0.5f, 7, 3.5f, 74, 0.5f,
        ];
        for (int i = 0; i < melody.Length; i += 4)
        {
            float t = melody[i] * bar + melody[i + 1] * beat;
            float len = melody[i + 3] * beat;
            lead.Tone(t, len + 0.8f, M(melody[i + 2]), Timbre.Marimba, Envelope.Struck(0.42f, 0.004f), 0.2f);
            lead.Tone(t, len + 0.4f, M(melody[i + 2] + 12), Timbre.Sine, Envelope.Struck(0.12f, 0.004f), 0.025f);
        }
        lead.Echo(beat * 0.75f, 0.3f, 0.3f);
    }
}
