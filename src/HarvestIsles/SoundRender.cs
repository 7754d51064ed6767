using System.Globalization;
using HarvestIsles.Platform.Audio;
using HarvestIsles.UI;

namespace HarvestIsles;

/// <summary>
/// Writes every sound and the music, as the synthesizer makes them at start, to WAV files in a folder, and
/// prints their levels: the figures to check a change to the recipes against (and to open in an audio tool).
/// </summary>
public static class SoundRender
{
    public static int Run(string folder, TextWriter output, TextWriter error)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Dictionary<string, AudioClip> clips = SoundRecipes.CreateAll();
        double renderMs = clock.Elapsed.TotalMilliseconds;
        try
        {
            Directory.CreateDirectory(folder);
            foreach (string name in SoundRecipes.Names) File.WriteAllBytes(Path.Combine(folder, name + ".wav"), clips[name].ToWav());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"harvest-isles: the sounds could not be written to {folder}: {e.Message}");
            return 1;
        }
        foreach (string line in Table(clips)) output.WriteLine(line);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{clips.Count} sounds rendered in {renderMs:0} ms, written to {Path.GetFullPath(folder)}"));
        return 0;
    }

    /// <summary>One line per sound (levels in dB of full scale), then the music's loudest bar as it plays in the game and its loop seam.</summary>
    public static IEnumerable<string> Table(IReadOnlyDictionary<string, AudioClip> clips)
    {
        yield return $"{"sound",-12} {"seconds",7} {"peak",7} {"rms",7} {"loud",7} {"dc",9} {"head",7} {"tail",7}";
        foreach (string name in SoundRecipes.Names)
        {
            AudioClip c = clips[name];
            SoundLevels l = SoundLevels.Of(c);
            yield return string.Create(CultureInfo.InvariantCulture,
                $"{name,-12} {c.Length,7:0.000} {SoundLevels.Db(l.Peak),7:0.0} {SoundLevels.Db(l.Rms),7:0.0} {SoundLevels.Db(l.LoudRms),7:0.0} {l.Dc,9:0.00000} {SoundLevels.Db(l.Head),7:0.0} {SoundLevels.Db(l.Tail),7:0.0}");
        }
        AudioClip music = clips[SoundRecipes.Background];
        float bar = SoundLevels.LoudestRms(music.ToFloats(), music.SampleRate, SoundRecipes.MusicBar) * SettingsPrefab.MusicVolume;
        LoopSeam seam = LoopSeam.Of(music);
        yield return string.Create(CultureInfo.InvariantCulture,
            $"music: loudest bar {SoundLevels.Db(bar):0.0} dB rms at the game's music volume; loop seam step {seam.Step:0.00000} (largest near it {seam.NearStep:0.00000}), bend {seam.Bend:0.00000} ({seam.NearBend:0.00000}), surprise {seam.Surprise:0.0} (inside up to {seam.NearSurprise:0.0}), level {seam.LevelJumpDb:+0.0;-0.0} dB");
    }
}
