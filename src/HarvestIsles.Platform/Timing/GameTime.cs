namespace HarvestIsles.Platform.Timing;

/// <summary>Frame clock of the current host: scaled game time, unscaled real time and the fixed physics step.</summary>
public static class GameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private static float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime { get; internal set; }

    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since the host started.</summary>
    public static float Time { get; internal set; }

    public static float UnscaledTime { get; internal set; }

    public static float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Scaled seconds of the fixed step while physics steps run; the frame's delta otherwise.</summary>
    public static float FixedTime { get; internal set; }

    public static int FrameCount { get; internal set; }

    /// <summary>Game speed: 0 freezes game time (advertisements), 3 is the developer fast-forward.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = Time = UnscaledTime = FixedTime = 0f;
        FrameCount = 0;
        _timeScale = 1f;
        FixedDeltaTime = DefaultFixedDeltaTime;
    }
}
