using HarvestIsles.Platform.Audio;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Platform.Tests.Audio;

public sealed class AudioTests
{
    private static readonly Lazy<Dictionary<string, AudioClip>> Clips = new(SoundRecipes.CreateAll);

    /// <summary>Below full scale with room to spare, also once a player's device adds its own rounding.</summary>
    private const float Headroom = 0.891f; // -1 dB

    [Fact]
    public void EverySoundRendersAudibleUnclippedCentredAndDistinct()
    {
        string[] sounds =
        [
            "check", "lotReward", "signIn", "tree", "ore", "corn", "fruit", "archery", "sword", "tip", "clearDone",
            "cloud", "boxReward", "upgrade", "die", "hurt", "buildDone", "unlockPet", "money", "resource", "unlockBuild", "boom",
        ];
        Assert.Equal(sounds.Append(SoundRecipes.Background).OrderBy(s => s), SoundRecipes.Names.OrderBy(s => s));
        var signatures = new HashSet<(int, int)>();
        foreach (string name in SoundRecipes.Names)
        {
            AudioClip c = Clips.Value[name];
            SoundLevels l = SoundLevels.Of(c);
            bool music = name == SoundRecipes.Background;
            Assert.True(l.Peak <= (music ? Headroom : SoundRecipes.EffectCeiling), $"{name} peaks at {SoundLevels.Db(l.Peak):0.0} dB");
            Assert.True(l.Rms > 0.02f, $"{name} is nearly silent (rms {SoundLevels.Db(l.Rms):0.0} dB)");
            Assert.True(MathF.Abs(l.Dc) < 0.001f, $"{name} sits off centre by {l.Dc}");
            Assert.True(music ? c.Length is >= 20f and <= 30f : c.Length is > 0.05f and < 2.5f, $"{name} lasts {c.Length} s");
            float[] s = c.ToFloats();
            Assert.True(signatures.Add((s.Length, ZeroCrossings(s))), $"{name} sounds like another recipe");
            if (music) continue;
            // A one-shot rises from silence and dies back into it: no step at either end.
            Assert.Equal(0f, s[0], 4);
            Assert.Equal(0f, s[^1], 4);
            Assert.True(l.Head <= 0.3f * l.Peak, $"{name} starts with a click ({SoundLevels.Db(l.Head):0.0} dB in its first ms)");
            Assert.True(l.Tail <= 0.01f * l.Peak, $"{name} stops with a click ({SoundLevels.Db(l.Tail):0.0} dB in its last ms)");
        }
        Assert.Throws<ArgumentException>(() => SoundRecipes.Create("nope"));
    }

    private static int ZeroCrossings(float[] s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0f != s[i] < 0f) n++;
        return n;
    }

    [Fact]
    public void TheMusicLoopJoinsWithoutASeam()
    {
        LoopSeam seam = LoopSeam.Of(Clips.Value[SoundRecipes.Background]);
        // Across the join the wave moves and turns no more than it does just before and after it...
        Assert.True(seam.Step <= seam.NearStep, $"step {seam.Step} across the join, at most {seam.NearStep} beside it");
        Assert.True(seam.Bend <= seam.NearBend, $"bend {seam.Bend} across the join, at most {seam.NearBend} beside it");
        // ...goes on as the music before it foretells...
        Assert.True(seam.Surprise <= 1.5f * seam.NearSurprise, $"the join surprises {seam.Surprise:0.0} times, the stretch before it at most {seam.NearSurprise:0.0}");
        // ...and the level carries on: no swell or drop as the loop starts over.
        Assert.True(MathF.Abs(seam.LevelJumpDb) <= 1.5f, $"the level jumps {seam.LevelJumpDb:0.0} dB at the join");
    }

    [Theory]
    [InlineData(1f, false)] // a whole number of cycles: the loop closes
    [InlineData(0.9937f, true)] // cut mid-cycle
    public void TheSeamMeasureTellsAClosedLoopFromACutOne(float seconds, bool cut)
    {
        var noise = new Random(7);
        float[] s = new float[(int)(seconds * 44100)];
        for (int i = 0; i < s.Length; i++) s[i] = 0.5f * MathF.Sin(2f * MathF.PI * 440f * i / 44100f) + 0.001f * (float)(noise.NextDouble() - 0.5);
        LoopSeam seam = LoopSeam.Of(s, 44100);
        Assert.Equal(cut, seam.Surprise > 1.5f * seam.NearSurprise);
        Assert.Equal(cut, seam.Step > seam.NearStep);
    }

    [Fact]
    public void MusicSwellsInAndDiesAwayInSmallSteps()
    {
        var fade = new MusicFade();
        fade.Start();
        Assert.Equal(0f, fade.Gain);
        float last = 0f;
        for (float t = 0f; t < MusicFade.FadeIn - 0.02f; t += 1f / 60f)
        {
            Assert.False(fade.Advance(1f / 60f));
            Assert.InRange(fade.Gain - last, 0.001f, 0.05f); // rising, never in a jump
            last = fade.Gain;
        }
        fade.Advance(1f); // a hitch moves it one short step, not to the end
        Assert.InRange(fade.Gain, last, last + 0.1f);
        for (int i = 0; i < 60; i++) fade.Advance(1f / 60f);
        Assert.Equal(1f, fade.Gain);

        fade.Stop();
        int frames = 0;
        while (!fade.Advance(1f / 60f)) frames++;
        Assert.Equal(0f, fade.Gain);
        Assert.InRange(frames, (int)(MusicFade.FadeOut * 60f) - 2, (int)(MusicFade.FadeOut * 60f) + 1);
        fade.Start(); // a restart rises from silence again
        Assert.False(fade.Stopping);
        Assert.Equal(0f, fade.Gain);
    }

    [Fact]
    public void WaveBytesDescribeTheClip()
    {
        AudioClip c = Clips.Value["money"];
        byte[] wav = c.ToWav();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(44 + c.Samples.Length * 2, wav.Length);
        Assert.Equal(c.SampleRate, BitConverter.ToInt32(wav, 24));

        // Held as 16 bits, rounded and clipped to full scale; the wave file carries the very same samples.
        var small = new AudioClip("s", [0f, 0.5f, -1f, 1.5f, -2f, 1e-5f, -0.25f], 8000);
        Assert.Equal(new short[] { 0, 16384, -32767, 32767, -32767, 0, -8192 }, small.Samples.ToArray());
        Assert.Equal(small.Samples.ToArray(), System.Runtime.InteropServices.MemoryMarshal.Cast<byte, short>(small.ToWav().AsSpan(44)).ToArray());
        Assert.Equal(0.5f, small.ToFloats()[1], 4);
        Assert.Equal(7 / 8000f, small.Length);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LayersMixedUnderABufferComeOutAsIfMixedInFirst(bool wrap)
    {
        // Three overlapping layers, the last running past the end (folded round when the buffer wraps), and a
        // top layer: mixed in one after another, and with the top rendered first and the others put under it.
        var parts = new SynthBuffer[3];
        int[] offsets = [0, 3000, 7000];
        for (int i = 0; i < parts.Length; i++)
        {
            parts[i] = new SynthBuffer(0.1f, seed: 5u + (uint)i);
            parts[i].Pluck(0f, 0.1f, 220f * (i + 1), 0.3f);
        }
        void Top(SynthBuffer b) => b.Tone(0.01f, 0.2f, 660f, Timbre.Bell, Envelope.Struck(0.1f), 0.2f);
        var inOrder = new SynthBuffer(0.25f, wrap);
        for (int i = 0; i < parts.Length; i++) inOrder.MixIn(parts[i], offsets[i]);
        var top = new SynthBuffer(0.25f, wrap);
        Top(top);
        inOrder.MixIn(top, 0);
        var under = new SynthBuffer(0.25f, wrap);
        Top(under);
        under.MixUnder(parts, offsets);
        Assert.Equal(inOrder.Data, under.Data);
    }

    [Fact]
    public void PlayingStateEndsAfterTheClipLengthInTheHeadlessHost()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var clip = new AudioClip("beep", new float[4410], 44100); // 0.1 s
        SceneObject o = new("Money");
        AudioSource a = o.AddComponent<AudioSource>();
        AudioSource b = o.AddComponent<AudioSource>();
        a.Clip = b.Clip = clip;
        Assert.False(AudioOutput.Current.Device.IsAudible);

        a.Play();
        Assert.True(a.IsPlaying);
        host.RunFor(0.06f);
        b.Play();
        a.Play(); // restarts: another full 0.1 s from here
        host.RunFor(0.08f);
        Assert.True(a.IsPlaying && b.IsPlaying);
        host.RunFor(0.04f);
        Assert.False(a.IsPlaying);
        Assert.False(b.IsPlaying);

        a.Loop = true;
        a.Play();
        host.RunFor(1f);
        Assert.True(a.IsPlaying);
        a.Stop();
        Assert.False(a.IsPlaying);

        // No clip: nothing plays; a disabled source stops.
        AudioSource empty = o.AddComponent<AudioSource>();
        empty.Play();
        Assert.False(empty.IsPlaying);
        b.Play();
        b.Enabled = false;
        Assert.False(b.IsPlaying);
        b.Play();
        Assert.False(b.IsPlaying);
    }

    [Fact]
    public void PlayingStateRunsOnRealTimeWhileTheGameIsPaused()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var clip = new AudioClip("c", new float[4410], 44100);
        AudioSource a = new SceneObject("S").AddComponent<AudioSource>();
        a.Clip = clip;
        Timing.GameTime.TimeScale = 0f;
        a.Play();
        host.RunFor(0.2f);
        Assert.False(a.IsPlaying);
    }
}
