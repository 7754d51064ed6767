namespace HarvestIsles.Platform.Audio;

/// <summary>Where sources are heard: raylib's audio device, or nothing at all.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>True when sound actually comes out.</summary>
    bool IsAudible { get; }

    /// <summary>(Re)starts the source's clip from its beginning with the source's volume and loop flag.</summary>
    void Play(AudioSource source);

    void Stop(AudioSource source);

    void SetVolume(AudioSource source);

    /// <summary>Frees what the device holds for a source that goes away.</summary>
    void Release(AudioSource source);

    /// <summary>Once a frame: feeds music streams.</summary>
    void Update();

    /// <summary>Holds every sound (the window lost focus) or lets them go on.</summary>
    void SetPaused(bool paused);
}

/// <summary>No sound: sources still keep their playing state from the clip lengths.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsAudible => false;

    public void Play(AudioSource source) { }

    public void Stop(AudioSource source) { }

    public void SetVolume(AudioSource source) { }

    public void Release(AudioSource source) { }

    public void Update() { }

    public void SetPaused(bool paused) { }

    public void Dispose() { }
}
