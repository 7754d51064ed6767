using HarvestIsles.Platform.Input;

namespace HarvestIsles.Platform.Hosting;

/// <summary>
/// The frame loop without a window, GPU or sound card, at a fixed frame time, driven by script.
/// Tests and benchmarks build the real scenes through it.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    private readonly ScriptedInput _script;

    public HeadlessHost(float frameTime = 1f / 60f, int screenWidth = 540, int screenHeight = 960)
        : this(new ScriptedInput(), frameTime, screenWidth, screenHeight)
    {
    }

    private HeadlessHost(ScriptedInput input, float frameTime, int screenWidth, int screenHeight)
        : base(input)
    {
        _script = input;
        FrameTime = frameTime;
        RethrowComponentErrors = true;
        Screen.SetSize(screenWidth, screenHeight);
    }

    public float FrameTime { get; set; }

    public ScriptedPointer Pointer => _script.Pointer;

    public ScriptedKeys Keys => _script.Keys;

    /// <summary>Gamepad stick reported from the next frame on.</summary>
    public System.Numerics.Vector2 Stick
    {
        get => _script.Stick;
        set => _script.Stick = value;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Frame(FrameTime);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real (unscaled) time have passed.</summary>
    public void RunFor(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false when it did not within the time limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Frame(FrameTime);
        }
        return condition();
    }
}
