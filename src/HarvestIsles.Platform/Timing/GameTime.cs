namespace HarvestIsles.Platform.Timing;

/// <summary>
/// Frame clock of the current host: scaled game time, unscaled real time and the fixed physics step. The
/// running times are doubles: a float summed frame by frame drifts by seconds an hour and stops advancing
/// altogether after about six days, and every timer of the game counts on them.
/// </summary>
public static class GameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private static float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime { get; internal set; }

    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since the host started.</summary>
    public static double Time { get; internal set; }

    public static double UnscaledTime { get; internal set; }

    public static float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Scaled seconds of the fixed step while physics steps run; the frame's delta otherwise.</summary>
    public static double FixedTime { get; internal set; }

    public static int FrameCount { get; internal set; }

    /// <summary>Game speed: 0 freezes game time (advertisements), 3 is the developer fast-forward.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = 0f;
        Time = UnscaledTime = FixedTime = 0;
        FrameCount = 0;
        _timeScale = 1f;
        FixedDeltaTime = DefaultFixedDeltaTime;
    }
}
