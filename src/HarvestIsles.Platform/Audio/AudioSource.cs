using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Timing;

namespace HarvestIsles.Platform.Audio;

/// <summary>
/// Plays one clip at a time. <see cref="Play"/> always starts the clip from the beginning; the playing state
/// is kept from the clip's length in real (unscaled) time, so it reads the same with a sound card, without
/// one, and in the headless host. An object may carry several sources for overlapping sounds.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private bool _playing;
    private double _startedAt;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_playing) AudioOutput.Find()?.Device.SetVolume(this);
        }
    }

    /// <summary>Start playing as soon as the source is enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>True from <see cref="Play"/> until the clip has run out (never for a loop) or <see cref="Stop"/>.</summary>
    public bool IsPlaying
    {
        get
        {
            if (!_playing || Clip == null) return false;
            if (Loop) return true;
            return GameTime.UnscaledTime - _startedAt < Clip.Length;
        }
    }

    /// <summary>Seconds into the clip (wrapping for loops).</summary>
    public float Time
    {
        get
        {
            if (!_playing || Clip == null || Clip.Length <= 0f) return 0f;
            float t = (float)(GameTime.UnscaledTime - _startedAt);
            return Loop ? t % Clip.Length : MathF.Min(t, Clip.Length);
        }
    }

    /// <summary>Starts the clip from its beginning, also when it is already playing. Nothing without a clip, or while disabled.</summary>
    public void Play()
    {
        if (Clip == null || !IsActiveAndEnabled) return;
        _playing = true;
        _startedAt = GameTime.UnscaledTime;
        AudioOutput.Current.Device.Play(this);
    }

    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        AudioOutput.Find()?.Device.Stop(this);
    }

    /// <summary>What the device keeps for this source (a raylib sound alias or music stream).</summary>
    internal object? Voice { get; set; }

    internal AudioClip? VoiceClip { get; set; }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        Stop();
        AudioOutput.Find()?.Device.Release(this);
    }

    protected internal override void OnCloned(Component source)
    {
        _playing = false;
        Voice = null;
        VoiceClip = null;
    }
}
