/*
 * Checks the balance of the game's sound clips and the command that writes them to disk. The first
 * test compares each effect's RMS and peak with the background music at its playing volume. The
 * second renders into a temporary folder, compares the files with the clips in memory and then
 * tries the command line with a file and with a folder.
 */
using HarvestIsles.Platform.Audio;
using HarvestIsles.UI;

namespace HarvestIsles.Tests.UI;

public sealed class SoundMixTests
{
    [Fact]
    public void EffectsSitTogetherUnderTheMusicAndNeverClipOverIt()
    {
        AudioClip music = SoundBank.Get(SoundRecipes.Background);
        float musicPeak = SoundLevels.Of(music).Peak * SettingsPrefab.MusicVolume;
        // The volume multiplies the amplitude, so it is applied before the conversion to decibels.
        float loudestBarDb = SoundLevels.Db(SoundLevels.LoudestRms(music.ToFloats(), music.SampleRate, SoundRecipes.MusicBar) * SettingsPrefab.MusicVolume);
        float quietest = float.MaxValue, loudest = float.MinValue;
        foreach (string name in SoundRecipes.Names)
        {
            if (name == SoundRecipes.Background) continue;
            SoundLevels l = SoundLevels.Of(SoundBank.Get(name));
            float db = SoundLevels.Db(l.Rms);
            quietest = MathF.Min(quietest, db);
            loudest = MathF.Max(loudest, db);
            Assert.True(db < loudestBarDb, $"{name} at {db:0.0} dB rms is above the music's loudest bar ({loudestBarDb:0.0} dB)");
            // In the worst case both peaks fall on the same sample and add up. With a music peak
            // of 0.30, an effect would have to stay below 0.65.
            Assert.True(l.Peak + musicPeak < 0.95f, $"{name} over the music's peak reaches {SoundLevels.Db(l.Peak + musicPeak):0.0} dB");
        }
        Assert.True(loudest - quietest <= 3f, $"effects spread from {quietest:0.0} to {loudest:0.0} dB rms");
    }

    [Fact]
    public void RenderingWritesEveryClipAsWaveAndRefusesAFileForAFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "hi-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = new StringWriter();
            // Neither the temporary folder nor "new" inside it exists yet, so the run has to
            // create both.
            Assert.Equal(0, SoundRender.Run(Path.Combine(dir, "new"), output, TextWriter.Null));
            foreach (string name in SoundRecipes.Names)
            {
                byte[] wav = File.ReadAllBytes(Path.Combine(dir, "new", name + ".wav"));
                Assert.Equal(SoundBank.Get(name).ToWav(), wav);
                Assert.Contains(name, output.ToString());
            }
            Assert.Contains("loop seam", output.ToString());

            // The run above has just written this file, so the path exists but is no folder.
            string file = Path.Combine(dir, "new", "check.wav");
            var err = new StringWriter();
            Assert.Null(CommandLine.Parse(["--render-sounds", file], TextWriter.Null, err, out int code));
            Assert.Equal(CommandLine.BadUsage, code);
            Assert.Contains("is a file", err.ToString());
            Assert.Equal(dir, CommandLine.Parse(["--render-sounds", dir], TextWriter.Null, TextWriter.Null, out _)!.RenderSoundsDir);
        }
        finally
        {
            // If rendering failed before creating the folder, an unguarded delete would throw and
            // hide the real failure.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
