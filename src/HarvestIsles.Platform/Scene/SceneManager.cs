using HarvestIsles.Platform.Hosting;

namespace HarvestIsles.Platform.Scene;

/// <summary>
/// Builds a scene from a registered builder. A builder yields its progress (0..1) between chunks of work;
/// the host runs chunks within a small time budget per frame, so the current scene keeps drawing.
/// </summary>
public delegate IEnumerable<float> SceneBuilder(GameScene scene);

/// <summary>A background scene load; activation waits until <see cref="AllowSceneActivation"/> is set.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(GameScene scene, IEnumerator<float> steps)
    {
        Scene = scene;
        Steps = steps;
        _started = System.Diagnostics.Stopwatch.GetTimestamp();
        RequestedOnFrame = Timing.GameTime.FrameCount;
    }

    /// <summary>The frame the load was asked for in; the frame loop starts building on the next one.</summary>
    internal int RequestedOnFrame { get; }

    private readonly long _started;

    public GameScene Scene { get; }

    internal IEnumerator<float> Steps { get; }

    internal bool Built { get; private set; }

    /// <summary>Real milliseconds from the start of the load until the scene was built; null while building.</summary>
    public double? BuiltAfterMs { get; private set; }

    internal void MarkBuilt()
    {
        Built = true;
        BuiltAfterMs = System.Diagnostics.Stopwatch.GetElapsedTime(_started).TotalMilliseconds;
    }

    /// <summary>0 to 0.9 while building; stays at 0.9 until activation is allowed; 1 when done.</summary>
    public float Progress { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    public event Action<SceneLoadOperation>? Completed;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}

public sealed class SceneManager
{
    private readonly Dictionary<string, SceneBuilder> _builders = new();
    private readonly GameHost _host;
    private SceneLoadOperation? _loading;
    private GameScene? _buildTarget;

    internal SceneManager(GameHost host)
    {
        _host = host;
        ActiveScene = new GameScene("Empty") { IsRunning = true };
    }

    /// <summary>The running scene; new root objects go here unless a scene is being built.</summary>
    public GameScene ActiveScene { get; private set; }

    /// <summary>Real seconds of building per frame while a load runs in the background.</summary>
    public float BuildBudgetSeconds { get; set; } = 0.008f;

    public bool IsLoading => _loading != null;

    /// <summary>The load begun most recently (running or done), for start-up figures.</summary>
    public SceneLoadOperation? LastLoad { get; private set; }

    public void Register(string name, SceneBuilder builder) => _builders[name] = builder;

    public void Register(string name, Action<GameScene> build) => _builders[name] = scene => Once(build, scene);

    private static IEnumerable<float> Once(Action<GameScene> build, GameScene scene)
    {
        build(scene);
        yield return 1f;
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    internal static GameScene? SceneForNewObjects()
    {
        SceneManager? m = GameHost.Current?.Scenes;
        return m == null ? null : m._buildTarget ?? m.ActiveScene;
    }

    public SceneLoadOperation LoadSceneAsync(string name)
    {
        if (!_builders.TryGetValue(name, out SceneBuilder? builder)) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        if (_loading != null) throw new InvalidOperationException($"scene '{_loading.Scene.Name}' is still loading");
        var scene = new GameScene(name);
        _loading = new SceneLoadOperation(scene, builder(scene).GetEnumerator());
        LastLoad = _loading;
        return _loading;
    }

    /// <summary>Builds and activates a scene at once (tests, benchmarks, hosts without a loading screen).</summary>
    public GameScene LoadScene(string name)
    {
        SceneLoadOperation op = LoadSceneAsync(name);
        op.AllowSceneActivation = true;
        while (!op.IsDone) Advance(float.PositiveInfinity);
        return op.Scene;
    }

    /// <summary>
    /// Runs build chunks until the budget is used, then activates when allowed. From the frame loop the
    /// first chunk waits for the frame after the load was asked for: that frame (often a loading screen's
    /// first) is drawn and shown before any building holds it up.
    /// </summary>
    internal void Advance(float budgetSeconds, bool fromFrameLoop = false)
    {
        SceneLoadOperation? op = _loading;
        if (op == null) return;
        if (fromFrameLoop && op.RequestedOnFrame == Timing.GameTime.FrameCount) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (!op.Built)
        {
            _buildTarget = op.Scene;
            bool more;
            try
            {
                more = op.Steps.MoveNext();
            }
            finally
            {
                _buildTarget = null;
            }
            if (!more)
            {
                op.MarkBuilt();
                break;
            }
            op.Progress = Math.Clamp(op.Steps.Current, 0f, 1f) * 0.9f;
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds >= budgetSeconds) break;
        }
        if (op.Built) op.Progress = 0.9f;
        if (op.Built && op.AllowSceneActivation)
        {
            Activate(op.Scene);
            op.Progress = 1f;
            op.IsDone = true;
            _loading = null;
            op.RaiseCompleted();
        }
    }

    private void Activate(GameScene scene)
    {
        GameScene old = ActiveScene;
        foreach (SceneObject root in old.RootsSnapshot())
        {
            root.DestroyNow();
        }
        old.IsRunning = false;
        ActiveScene = scene;
        scene.IsRunning = true;
        _host.World.ActivateScene(scene);
    }
}
