using HarvestIsles.Platform.Input;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Timing;

namespace HarvestIsles.Platform.Hosting;

/// <summary>Draws a host's frame; the window host has one, the headless host none.</summary>
public interface IRenderer
{
    void Draw(GameHost host);
}

/// <summary>
/// Owns the frame loop. Order of one frame: input and pointer routing; fixed physics steps for the
/// elapsed game time; frame steps; due routines and delayed calls, then tweens, animators, particles;
/// after-frame steps; end of frame (routines waiting for it, deferred destroys); drawing.
/// </summary>
public abstract class GameHost : IDisposable
{
    /// <summary>Longest frame the loop accepts; a stall (debugger, window drag) must not explode physics.</summary>
    public const float MaxFrameSeconds = 0.1f;

    // Each phase's handlers in the order they run: by order, then in the order they were added.
    private readonly List<PhaseHandler>[] _handlers = new List<PhaseHandler>[Enum.GetValues<FramePhase>().Length];
    private readonly Action[][] _byPhase = new Action[Enum.GetValues<FramePhase>().Length][];
    private float _physicsAccumulator;
    private bool _disposed;

    [ThreadStatic] private static GameHost? _threadCurrent;
    private static GameHost? _current;

    protected GameHost(IInputSource input)
    {
        InputSource = input;
        Input = new InputState();
        World = new World();
        Routines = new RoutineRunner();
        Services = new Services();
        GameTime.Reset();
        _current = this;
        _threadCurrent = this;
        for (int i = 0; i < _byPhase.Length; i++)
        {
            _handlers[i] = new List<PhaseHandler>();
            _byPhase[i] = Array.Empty<Action>();
        }
        Scenes = new SceneManager(this);
    }

    /// <summary>The host whose frame loop is running (one per process at a time).</summary>
    public static GameHost? Current => _threadCurrent ?? _current;

    public SceneManager Scenes { get; }

    public Services Services { get; }

    public InputState Input { get; }

    public IInputSource InputSource { get; protected set; }

    public IRenderer? Renderer { get; set; }

    /// <summary>Watches each frame's stages (benchmarks); null in play.</summary>
    public IFrameProbe? Probe { get; set; }

    /// <summary>True while the window is minimised (the game steps on but draws nothing); never for a headless host.</summary>
    public bool Minimised { get; protected set; }

    /// <summary>When true a failing component step throws out of the frame (tests); otherwise it is logged.</summary>
    public bool RethrowComponentErrors { get; set; }

    internal World World { get; }

    internal RoutineRunner Routines { get; }

    public int LiveRoutineCount => Routines.RoutineCount;

    /// <summary>Engine systems plug into the frame here; lower order runs first within a phase.</summary>
    public void AddPhaseHandler(FramePhase phase, Action handler, int order = 0)
    {
        List<PhaseHandler> list = _handlers[(int)phase];
        int at = list.Count;
        while (at > 0 && list[at - 1].Order > order) at--;
        list.Insert(at, new PhaseHandler(order, handler));
        RebuildPhase(phase);
    }

    public void RemovePhaseHandler(FramePhase phase, Action handler)
    {
        List<PhaseHandler> list = _handlers[(int)phase];
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].Handler == handler) list.RemoveAt(i);
        }
        RebuildPhase(phase);
    }

    private sealed record PhaseHandler(int Order, Action Handler);

    // A fresh array each time: a phase running while a handler is added or removed goes on with the one it began with.
    private void RebuildPhase(FramePhase phase)
    {
        List<PhaseHandler> list = _handlers[(int)phase];
        var next = new Action[list.Count];
        for (int i = 0; i < next.Length; i++) next[i] = list[i].Handler;
        _byPhase[(int)phase] = next;
    }

    private void RunPhase(FramePhase phase)
    {
        Action[] list = _byPhase[(int)phase];
        IFrameProbe? probe = Probe;
        for (int i = 0; i < list.Length; i++)
        {
            var measured = ProbeStep.Begin(probe);
            list[i]();
            measured.End("engine", list[i].Target ?? list[i].Method);
        }
    }

    /// <summary>
    /// Runs one frame of <paramref name="realSeconds"/> of wall-clock time; without <paramref name="draw"/>
    /// (a minimised window) everything steps but nothing is drawn.
    /// </summary>
    public void Frame(float realSeconds, bool draw = true)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _current = this;
        _threadCurrent = this;
        float unscaled = Math.Clamp(realSeconds, 0f, MaxFrameSeconds);
        float scaled = unscaled * GameTime.TimeScale;
        GameTime.FrameCount++;
        GameTime.UnscaledDeltaTime = unscaled;
        GameTime.UnscaledTime += unscaled;
        GameTime.DeltaTime = scaled;
        IFrameProbe? probe = Probe;
        probe?.FrameStarting();

        // 1. input
        Input.BeginPoll();
        InputSource.Poll(Input);
        RunPhase(FramePhase.Input);
        RunPhase(FramePhase.PointerRouting);
        probe?.StageDone(FrameStage.Input);

        // 2. fixed steps for the elapsed game time
        double frameStartTime = GameTime.Time;
        _physicsAccumulator += scaled;
        float step = GameTime.FixedDeltaTime;
        int steps = 0;
        World.RunStarts();
        while (_physicsAccumulator >= step && steps < 10)
        {
            _physicsAccumulator -= step;
            steps++;
            GameTime.FixedTime += step;
            GameTime.DeltaTime = step;
            World.RunPhysicsStep();
            RunPhase(FramePhase.PhysicsStep);
        }
        if (steps == 10) _physicsAccumulator = 0f;
        GameTime.DeltaTime = scaled;
        GameTime.Time = frameStartTime + scaled;
        probe?.StageDone(FrameStage.Physics);

        // 3. frame steps
        World.RunStarts();
        World.RunUpdate();
        probe?.StageDone(FrameStage.Update);

        // 4. routines, delayed calls, then tweens, animators, particles
        Routines.RunDue();
        RunPhase(FramePhase.Animate);
        probe?.StageDone(FrameStage.RoutinesAndAnimation);

        // 5. after-frame steps
        World.RunLateUpdate();
        RunPhase(FramePhase.EndOfFrame);
        probe?.StageDone(FrameStage.LateUpdate);

        // 6. end of frame
        Routines.RunEndOfFrame();
        World.FlushDestroys();
        probe?.StageDone(FrameStage.EndOfFrame);

        // background scene loading advances between frames so the running scene keeps drawing
        GameScene shown = Scenes.ActiveScene;
        Scenes.Advance(Scenes.BuildBudgetSeconds, fromFrameLoop: true);
        if (Scenes.ActiveScene != shown)
        {
            // The scene just activated is drawn below: start it and let its followers take their places first,
            // or its first picture shows the templates' placeholders (a bag of "0/0", bars at the origin).
            World.RunStarts();
            World.RunLateUpdate();
        }
        probe?.StageDone(FrameStage.SceneLoading);

        // 7. draw
        if (draw && Renderer != null)
        {
            Renderer.Draw(this);
            RunPhase(FramePhase.Draw);
            probe?.StageDone(FrameStage.Draw);
        }
    }

    public virtual void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (GameScene s in new[] { Scenes.ActiveScene })
        {
            foreach (SceneObject root in s.RootsSnapshot()) root.DestroyNow();
        }
        Services.DisposeAll();
        if (_current == this) _current = null;
        if (_threadCurrent == this) _threadCurrent = null;
        GC.SuppressFinalize(this);
    }
}
