using HarvestIsles.Platform.Audio;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Platform.Tests.Audio;

public sealed class AudioTests
{
    private static readonly Lazy<Dictionary<string, AudioClip>> Clips = new(SoundRecipes.CreateAll);

    private static (float Peak, float Rms) Levels(AudioClip c)
    {
        float peak = 0f;
        double sum = 0;
        foreach (float s in c.Samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
            sum += s * s;
        }
        return (peak, (float)Math.Sqrt(sum / c.Samples.Length));
    }

    [Fact]
    public void EverySoundRendersAudibleUnclippedAndDistinct()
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
            (float peak, float rms) = Levels(c);
            Assert.True(peak is > 0.2f and < 0.98f, $"{name} peaks at {peak}");
            Assert.True(rms > 0.02f, $"{name} is nearly silent (rms {rms})");
            Assert.True(name == SoundRecipes.Background ? c.Length is >= 20f and <= 30f : c.Length is > 0.05f and < 2.5f, $"{name} lasts {c.Length} s");
            Assert.True(signatures.Add((c.Samples.Length, (int)(rms * 10000))), $"{name} sounds like another recipe");
            if (name != SoundRecipes.Background) Assert.Equal(0f, c.Samples[0], 3); // one-shots start without a click
        }
        Assert.Throws<ArgumentException>(() => SoundRecipes.Create("nope"));
    }

    [Fact]
    public void TheMusicLoopJoinsWithoutAClick()
    {
        float[] s = Clips.Value[SoundRecipes.Background].Samples;
        // The step across the seam is no bigger than the steps inside the loop.
        float seam = MathF.Abs(s[0] - s[^1]);
        float largestStep = 0f;
        for (int i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(seam <= largestStep, $"seam {seam} vs largest step {largestStep}");
    }

    [Fact]
    public void WaveBytesDescribeTheClip()
    {
        AudioClip c = Clips.Value["money"];
        byte[] wav = c.ToWav();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(44 + c.Samples.Length * 2, wav.Length);
        Assert.Equal(c.SampleRate, BitConverter.ToInt32(wav, 24));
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
