namespace HarvestIsles.Platform.Audio;

/// <summary>A mono sound held as PCM samples in [-1, 1]; the device uploads it once and keeps its handle.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "sample rate must be positive");
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Whatever the device made of this clip (a raylib sound, a music stream); null until uploaded.</summary>
    internal object? DeviceData { get; set; }

    /// <summary>16-bit mono RIFF/WAVE bytes, the form raylib loads from memory and tools like sox read.</summary>
    public byte[] ToWav()
    {
        int dataBytes = Samples.Length * 2;
        byte[] wav = new byte[44 + dataBytes];
        var w = new BinaryWriter(new MemoryStream(wav));
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(SampleRate);
        w.Write(SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (float s in Samples)
        {
            w.Write((short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue));
        }
        w.Flush();
        return wav;
    }
}
