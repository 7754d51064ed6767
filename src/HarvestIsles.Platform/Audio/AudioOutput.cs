using HarvestIsles.Platform.Hosting;

namespace HarvestIsles.Platform.Audio;

/// <summary>
/// The audio device of one game host. A window host opens raylib's device on first use; the headless host,
/// and a machine where no device can be opened, stay silent (one log line says why) with the same playing
/// states.
/// </summary>
public sealed class AudioOutput : IDisposable
{
    private readonly Action _update;
    private GameHost? _host;

    public AudioOutput()
    {
        _update = Update;
        Device = new SilentAudioDevice();
        if (GameHost.Current is { } host)
        {
            _host = host;
            host.AddPhaseHandler(FramePhase.EndOfFrame, _update, 100);
            if (host is WindowHost && !DisableDevice) Device = RaylibAudioDevice.TryOpen() ?? Device;
        }
    }

    /// <summary>Keeps every host silent (a --mute option, or a benchmark that must not touch the sound card).</summary>
    public static bool DisableDevice { get; set; }

    public static AudioOutput Current =>
        (GameHost.Current ?? throw new InvalidOperationException("audio needs a running game host")).Services.Get<AudioOutput>();

    public static AudioOutput? Find() => GameHost.Current?.Services.Find<AudioOutput>();

    public IAudioDevice Device { get; private set; }

    /// <summary>Replaces the device (tests use a recording one).</summary>
    public void Use(IAudioDevice device)
    {
        Device.Dispose();
        Device = device;
    }

    private void Update() => Device.Update();

    public void Dispose()
    {
        _host?.RemovePhaseHandler(FramePhase.EndOfFrame, _update);
        _host = null;
        Device.Dispose();
        Device = new SilentAudioDevice();
    }
}
