using System.Diagnostics;
using HarvestIsles.Platform.Input;
using HarvestIsles.Platform.Rendering;
using Raylib_cs;

namespace HarvestIsles.Platform.Hosting;

/// <summary>The frame loop in a resizable window (portrait by default); ends when the window is closed.</summary>
public sealed class WindowHost : GameHost
{
    private bool _open;

    public WindowHost(IInputSource input, int width = 540, int height = 960, string title = "HarvestIsles", int targetFps = 60)
        : base(input)
    {
        // Never opened below the size it may be shrunk to.
        Width = Math.Max(Screen.MinWidth, width);
        Height = Math.Max(Screen.MinHeight, height);
        Title = title;
        TargetFps = targetFps;
    }

    public int Width { get; }

    public int Height { get; }

    public string Title { get; }

    public int TargetFps { get; }

    /// <summary>Sleep between the steps of a minimised game: about 20 steps a second.</summary>
    public const int MinimisedStepMs = 50;

    /// <summary>Stops the loop at the end of the current frame (screenshot runs, the quit button).</summary>
    public bool QuitRequested { get; set; }

    /// <summary>The GL renderer's own name (GL_RENDERER), once the window is open; null where it cannot be read.</summary>
    public string? GraphicsRenderer { get; private set; }

    /// <summary>Whether edges are smoothed by multisampling (off when the frames are drawn on the CPU).</summary>
    public bool Multisampling { get; private set; }

    /// <summary>
    /// Where raylib's built-in F12 capture writes its pictures. raylib saves them to the working directory it
    /// sees when the window opens, and F12 is also a developer key; without a folder here the pictures would
    /// land wherever the game was started from.
    /// </summary>
    public string? CaptureFolder { get; init; }

    /// <summary>Called once the window exists, before the first frame (fonts and meshes need the GL context).</summary>
    public event Action? WindowOpened;

    /// <summary>Called after each frame was drawn and presented.</summary>
    public event Action<WindowHost>? FrameDrawn;

    public void Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling is asked for at window creation, before the renderer can be asked what it is.
        bool multisample = !GlInfo.SoftwareRenderingExpected();
        // Without AlwaysRunWindow raylib holds the loop inside WindowShouldClose while the window is
        // minimised, and the game's time would stop with it.
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow;
        Raylib.SetConfigFlags(multisample ? flags | ConfigFlags.Msaa4xHint : flags);
        string started = Environment.CurrentDirectory;
        if (CaptureFolder != null && Directory.Exists(CaptureFolder)) Environment.CurrentDirectory = CaptureFolder;
        try
        {
            Raylib.InitWindow(Width, Height, Title);
        }
        finally
        {
            // Only raylib's capture keeps the folder; relative paths given on the command line stay as they were.
            Environment.CurrentDirectory = started;
        }
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is there a display?)");
        Raylib.SetWindowMinSize(Screen.MinWidth, Screen.MinHeight);
        // The cap is kept by Run against a steady deadline; raylib's own wait adds its oversleep to every frame.
        Raylib.SetTargetFPS(0);
        Raylib.SetExitKey(KeyboardKey.Null);
        _open = true;
        GraphicsRenderer = GlInfo.Renderer();
        // A software rasteriser found only now (a virtual display on a machine with a GPU): multisampled
        // rasterisation is switched off, which buys back part of its cost.
        if (multisample && GlInfo.IsSoftware(GraphicsRenderer) && GlInfo.DisableMultisample()) multisample = false;
        Multisampling = multisample;
        Log.Info($"graphics: {GraphicsRenderer ?? "unknown renderer"}, multisampling {(multisample ? "on" : "off")}");
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        WindowOpened?.Invoke();
    }

    /// <summary>Runs frames until the window closes or a quit is requested.</summary>
    public void Run()
    {
        if (!_open) Open();
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        // The first frame is due at once: a loading screen waits for nothing.
        double period = TargetFps > 0 ? 1.0 / TargetFps : 0, deadline = last - period;
        while (!Raylib.WindowShouldClose() && !QuitRequested)
        {
            deadline = WaitForFrame(clock, deadline, period);
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)(now - last);
            last = now;
            Minimised = Raylib.IsWindowMinimized();
            if (Minimised)
            {
                // A minimised game goes on (crops regrow, timers run) but draws nothing and steps only a
                // few times a second, so it costs next to nothing. Each step stays under the longest frame
                // the loop accepts, so no game time is lost.
                Raylib.PollInputEvents();
                Frame(dt, draw: false);
                Thread.Sleep(MinimisedStepMs);
                continue;
            }
            // Fitted only while shown: a minimised window may report no size at all.
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.BeginDrawing();
            Frame(dt);
            Raylib.EndDrawing();
            FrameDrawn?.Invoke(this);
        }
    }

    /// <summary>
    /// Sleeps until the next frame is due: deadlines step by whole periods, so an oversleep or a slow frame is
    /// made up by the next one instead of lowering the rate, and a stall (a dragged window, a breakpoint)
    /// starts the count afresh instead of racing to catch up. The last millisecond is waited out precisely.
    /// </summary>
    private static double WaitForFrame(Stopwatch clock, double deadline, double period)
    {
        if (period <= 0) return clock.Elapsed.TotalSeconds;
        double now = clock.Elapsed.TotalSeconds;
        double next = deadline + period;
        if (now > next + period) return now;
        double sleep = next - now - 0.0015;
        if (sleep > 0) Thread.Sleep(TimeSpan.FromSeconds(sleep));
        while (clock.Elapsed.TotalSeconds < next) Thread.SpinWait(50);
        return next;
    }

    public override void Dispose()
    {
        base.Dispose();
        if (_open)
        {
            _open = false;
            Raylib.CloseWindow();
        }
    }
}
