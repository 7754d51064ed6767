namespace HarvestIsles.Platform.Timing;

/// <summary>What a timed routine yields to wait. Wait objects may be cached and yielded again.</summary>
public abstract class WaitInstruction
{
}

/// <summary>Waits game seconds: stands still while the time scale is 0.</summary>
public sealed class WaitSeconds(float seconds) : WaitInstruction
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Waits real seconds, whatever the time scale.</summary>
public sealed class WaitRealtime(float seconds) : WaitInstruction
{
    public float Seconds { get; set; } = seconds;
}

public sealed class WaitEndOfFrame : WaitInstruction
{
}

public sealed class WaitUntil(Func<bool> condition) : WaitInstruction
{
    public Func<bool> Condition { get; } = condition;
}

public static class Wait
{
    /// <summary>Resumes after the frame was drawn (after every after-frame step).</summary>
    public static readonly WaitEndOfFrame EndOfFrame = new();

    public static WaitSeconds Seconds(float seconds) => new(seconds);

    public static WaitRealtime Realtime(float seconds) => new(seconds);

    public static WaitUntil Until(Func<bool> condition) => new(condition);
}
