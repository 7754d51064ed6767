using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace HarvestIsles.Platform.Audio;

/// <summary>
/// A mono sound held as 16-bit PCM. The samples live inside a whole RIFF/WAVE image in memory that never moves,
/// so the device reads them where they are (a music stream decodes from it as it plays, a sound converts from
/// it once) and nothing holds a second copy: half what 32-bit samples took, and no copies for the device.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Bytes of the RIFF/WAVE header in front of the samples.</summary>
    internal const int HeaderBytes = 44;

    private readonly byte[] _wav;

    /// <summary>Samples in [-1, 1] (beyond is clipped), rounded to 16 bits.</summary>
    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "sample rate must be positive");
        Name = name;
        SampleRate = sampleRate;
        _wav = GC.AllocateUninitializedArray<byte>(HeaderBytes + samples.Length * 2, pinned: true);
        WriteHeader(_wav, samples.Length, sampleRate);
        Span<byte> data = _wav.AsSpan(HeaderBytes);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue));
    }

    public string Name { get; }

    public int SampleRate { get; }

    public int SampleCount => (_wav.Length - HeaderBytes) / 2;

    /// <summary>The 16-bit samples (every platform the game runs on is little-endian, as the file form is).</summary>
    public ReadOnlySpan<short> Samples => MemoryMarshal.Cast<byte, short>(_wav.AsSpan(HeaderBytes));

    /// <summary>The samples as floats in [-1, 1], a copy for measuring.</summary>
    public float[] ToFloats()
    {
        ReadOnlySpan<short> s = Samples;
        var f = new float[s.Length];
        for (int i = 0; i < s.Length; i++) f[i] = s[i] / (float)short.MaxValue;
        return f;
    }

    /// <summary>Length in seconds.</summary>
    public float Length => SampleCount / (float)SampleRate;

    /// <summary>Whatever the device made of this clip (a raylib sound, a music stream); null until uploaded.</summary>
    internal object? DeviceData { get; set; }

    /// <summary>The whole WAVE image, pinned: the device reads it in place.</summary>
    internal byte[] WavImage => _wav;

    /// <summary>16-bit mono RIFF/WAVE bytes, the form tools like sox read (a copy).</summary>
    public byte[] ToWav() => (byte[])_wav.Clone();

    private static void WriteHeader(Span<byte> h, int samples, int rate)
    {
        int dataBytes = samples * 2;
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
    }
}
