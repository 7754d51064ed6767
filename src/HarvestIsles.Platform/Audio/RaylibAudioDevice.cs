using System.Runtime.InteropServices;
using Raylib_cs;

namespace HarvestIsles.Platform.Audio;

/// <summary>
/// Sound through raylib. Each clip is uploaded once; each source plays through its own alias of the clip's
/// sound, so several sources on one object overlap. Looping clips (the music) stream through a raylib
/// music stream, which loops without a gap, and fade in and out as they start and stop. Everything pauses while the window is out of focus.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    // raylib picks the decoder by this file type; allocated once for the process.
    private static readonly IntPtr WavType = Marshal.StringToHGlobalAnsi(".wav");

    private sealed class ClipData
    {
        public RaylibAudioDevice? Owner;
        public Sound Base;
        public bool HasBase;
        // The clip's pinned WAVE image: music streams decode from it while they play, so it is held here too.
        public byte[] Wav = [];
    }

    private sealed class SoundVoice
    {
        public Sound Alias;
    }

    private sealed class MusicVoice
    {
        public Music Stream;
        public bool Playing;
        public float Volume;
        public readonly MusicFade Fade = new();
    }

    private readonly List<ClipData> _clips = new();
    private readonly List<MusicVoice> _music = new();
    private readonly List<SoundVoice> _sounds = new();
    private bool _paused;
    private bool _everFocused;
    private bool _disposed;

    private RaylibAudioDevice()
    {
    }

    public bool IsAudible => !_disposed;

    /// <summary>Opens the default output; null (and one log line) when the machine has none.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        try
        {
            QuietAlsa();
            // raylib would add its own warning beside ours; the window host's level comes back after.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warn("audio: no sound device could be opened; the game runs silent");
                return null;
            }
            return new RaylibAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warn($"audio: raylib audio unavailable ({e.Message}); the game runs silent");
            return null;
        }
    }

    /// <summary>
    /// On Linux the sound library prints a screenful of errors when a machine has no sound card; the game
    /// says it once in its own log, so those are kept off the console.
    /// </summary>
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            snd_lib_error_set_handler(&IgnoreAlsaError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this machine: nothing to quiet.
        }
    }

    // The library's handler takes a format and its arguments; ignoring them all needs none declared.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void IgnoreAlsaError(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);

    public void Play(AudioSource source)
    {
        if (_disposed || source.Clip == null) return;
        EnsureVoice(source);
        switch (source.Voice)
        {
            case MusicVoice m:
                Raylib.StopMusicStream(m.Stream);
                m.Volume = source.Volume;
                m.Fade.Start();
                Raylib.SetMusicVolume(m.Stream, 0f);
                Raylib.PlayMusicStream(m.Stream);
                m.Playing = true;
                if (_paused) Raylib.PauseMusicStream(m.Stream);
                break;
            case SoundVoice s:
                Raylib.StopSound(s.Alias);
                Raylib.SetSoundVolume(s.Alias, source.Volume);
                Raylib.PlaySound(s.Alias);
                if (_paused) Raylib.PauseSound(s.Alias);
                break;
        }
    }

    public void Stop(AudioSource source)
    {
        if (_disposed) return;
        switch (source.Voice)
        {
            case MusicVoice m:
                // It fades out over the next frames and stops there (see Update).
                if (m.Playing) m.Fade.Stop();
                break;
            case SoundVoice s:
                Raylib.StopSound(s.Alias);
                break;
        }
    }

    public void SetVolume(AudioSource source)
    {
        if (_disposed) return;
        switch (source.Voice)
        {
            case MusicVoice m:
                m.Volume = source.Volume;
                Raylib.SetMusicVolume(m.Stream, m.Volume * m.Fade.Gain);
                break;
            case SoundVoice s: Raylib.SetSoundVolume(s.Alias, source.Volume); break;
        }
    }

    public void Release(AudioSource source)
    {
        if (!_disposed) FreeVoice(source.Voice);
        source.Voice = null;
        source.VoiceClip = null;
    }

    public void Update()
    {
        if (_disposed) return;
        // Pause when the window loses focus; a window that never had focus (no window manager) keeps playing.
        bool focused = Raylib.IsWindowReady() && Raylib.IsWindowFocused();
        _everFocused |= focused;
        bool hold = _everFocused && !focused;
        if (hold != _paused) SetPaused(hold);
        if (_paused) return;
        float dt = Timing.GameTime.UnscaledDeltaTime;
        for (int i = 0; i < _music.Count; i++)
        {
            MusicVoice m = _music[i];
            if (!m.Playing) continue;
            if (m.Fade.Advance(dt))
            {
                Raylib.StopMusicStream(m.Stream);
                m.Playing = false;
                continue;
            }
            Raylib.SetMusicVolume(m.Stream, m.Volume * m.Fade.Gain);
            Raylib.UpdateMusicStream(m.Stream);
        }
    }

    public void SetPaused(bool paused)
    {
        if (_disposed || paused == _paused) return;
        _paused = paused;
        foreach (MusicVoice m in _music)
        {
            if (!m.Playing) continue;
            if (paused) Raylib.PauseMusicStream(m.Stream);
            else Raylib.ResumeMusicStream(m.Stream);
        }
        foreach (SoundVoice s in _sounds)
        {
            if (paused) Raylib.PauseSound(s.Alias);
            else Raylib.ResumeSound(s.Alias);
        }
    }

    private void EnsureVoice(AudioSource source)
    {
        AudioClip clip = source.Clip!;
        bool wantMusic = source.Loop;
        bool fits = source.VoiceClip == clip && (wantMusic ? source.Voice is MusicVoice : source.Voice is SoundVoice);
        if (fits) return;
        FreeVoice(source.Voice);
        ClipData data = Upload(clip);
        if (wantMusic)
        {
            Music stream;
            fixed (byte* wav = data.Wav) stream = Raylib.LoadMusicStreamFromMemory((sbyte*)WavType, wav, data.Wav.Length);
            var m = new MusicVoice { Stream = stream };
            m.Stream.Looping = true;
            _music.Add(m);
            source.Voice = m;
        }
        else
        {
            if (!data.HasBase)
            {
                // raylib converts the samples to its mixing format once, reading them where they lie.
                fixed (byte* wav = data.Wav)
                {
                    var wave = new Wave { SampleCount = (uint)clip.SampleCount, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = wav + AudioClip.HeaderBytes };
                    data.Base = Raylib.LoadSoundFromWave(wave);
                }
                data.HasBase = true;
            }
            var s = new SoundVoice { Alias = Raylib.LoadSoundAlias(data.Base) };
            _sounds.Add(s);
            source.Voice = s;
        }
        source.VoiceClip = clip;
    }

    private ClipData Upload(AudioClip clip)
    {
        if (clip.DeviceData is ClipData existing && existing.Owner == this) return existing;
        var data = new ClipData { Owner = this, Wav = clip.WavImage };
        clip.DeviceData = data;
        _clips.Add(data);
        return data;
    }

    private void FreeVoice(object? voice)
    {
        switch (voice)
        {
            case MusicVoice m:
                Raylib.StopMusicStream(m.Stream);
                Raylib.UnloadMusicStream(m.Stream);
                _music.Remove(m);
                break;
            case SoundVoice s:
                Raylib.StopSound(s.Alias);
                Raylib.UnloadSoundAlias(s.Alias);
                _sounds.Remove(s);
                break;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        foreach (MusicVoice m in _music) Raylib.UnloadMusicStream(m.Stream);
        foreach (SoundVoice s in _sounds) Raylib.UnloadSoundAlias(s.Alias);
        foreach (ClipData c in _clips)
        {
            if (c.HasBase) Raylib.UnloadSound(c.Base);
        }
        _music.Clear();
        _sounds.Clear();
        _clips.Clear();
        Raylib.CloseAudioDevice();
        _disposed = true;
    }
}
