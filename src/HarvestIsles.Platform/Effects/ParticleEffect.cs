using System.Numerics;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Timing;

namespace HarvestIsles.Platform.Effects;

/// <summary>
/// A burst or stream of small billboards simulated on the CPU. <see cref="Play"/> starts a cycle of
/// <see cref="Duration"/> seconds (repeating when <see cref="Loop"/>); after the cycle, or after
/// <see cref="Stop"/>, the live particles finish their lives and then <see cref="Stopped"/> is raised and the
/// <see cref="StopAction"/> applied. Child effects play and stop with their parent.
/// </summary>
public sealed class ParticleEffect : Component
{
    private ParticleSettings _settings = new();
    private bool _ownsSettings = true;
    private ParticleSimulation _sim = new();
    private EffectsWorld? _world;
    private bool _playing;
    private List<ParticleEffect> _children = new();

    /// <summary>The emission settings; copies of a template share them until one of them is changed.</summary>
    public ParticleSettings Settings
    {
        get
        {
            if (!_ownsSettings)
            {
                _settings = _settings.Clone();
                _ownsSettings = true;
            }
            return _settings;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _settings = value;
            _ownsSettings = true;
        }
    }

    public float Duration { get => _settings.Duration; set => Settings.Duration = value; }
    public bool Loop { get => _settings.Loop; set => Settings.Loop = value; }
    public Vector4 StartColor { get => _settings.StartColor; set => Settings.StartColor = value; }

    /// <summary>Start playing whenever the object is switched on (effects handed out by a pool).</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Particles move in the world once emitted (true) or follow the effect's object (false).</summary>
    public bool WorldSpace { get; set; } = true;

    public ParticleStopAction StopAction { get; set; }

    /// <summary>Raised once when the effect has stopped and its last particle has died.</summary>
    public event Action<ParticleEffect>? Stopped;

    /// <summary>From <see cref="Play"/> until the stop notification.</summary>
    public bool IsPlaying => _playing;

    public bool IsEmitting => _playing && _sim.Emitting;

    public int ParticleCount => _sim.Count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _sim.CycleTime;

    /// <summary>The live particles for drawing. Positions are world positions when <see cref="WorldSpace"/>, else local.</summary>
    public ReadOnlySpan<Particle> Particles => _sim.Live;

    /// <summary>World position of a particle whichever space the effect simulates in.</summary>
    public Vector3 WorldPosition(in Particle p) => WorldSpace ? p.Position : Transform.TransformPoint(p.Position);

    public void Play(bool withChildren = true)
    {
        if (withChildren)
        {
            CollectChildren();
            foreach (ParticleEffect c in _children) c.Play(false);
            _children.Clear();
        }
        if (!IsActiveAndEnabled) return;
        _sim.Start(Rng.Range(0, int.MaxValue));
        _playing = true;
        EnsureRegistered();
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles go at once as well.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (withChildren)
        {
            CollectChildren();
            foreach (ParticleEffect c in _children) c.Stop(false, clear);
            _children.Clear();
        }
        _sim.StopEmitting();
        if (clear) _sim.Clear();
    }

    public void Clear() => _sim.Clear();

    internal void Tick(float dt)
    {
        if (!_playing) return;
        Vector3 origin = WorldSpace ? Transform.Position : Vector3.Zero;
        Quaternion rotation = WorldSpace ? Transform.Rotation : Quaternion.Identity;
        _sim.Step(_settings, dt, origin, rotation);
        if (!_sim.Emitting && _sim.Count == 0 && !ChildrenPlaying()) Finish();
    }

    // The whole effect has stopped only when its child effects have too.
    private bool ChildrenPlaying()
    {
        if (Transform.ChildCount == 0) return false;
        CollectChildren();
        bool any = false;
        foreach (ParticleEffect c in _children)
            if (c != this && c.IsPlaying) any = true;
        _children.Clear();
        return any;
    }

    private void Finish()
    {
        _playing = false;
        Stopped?.Invoke(this);
        if (IsDestroyed) return;
        switch (StopAction)
        {
            case ParticleStopAction.Deactivate:
                SceneObject.SetActive(false);
                break;
            case ParticleStopAction.Destroy:
                SceneObject.Destroy(SceneObject);
                break;
        }
    }

    private void CollectChildren()
    {
        _children.Clear();
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.GetComponentsInChildren(_children);
    }

    private void EnsureRegistered()
    {
        _world ??= GameHost.Current?.Services.Get<EffectsWorld>();
        _world?.Add(this);
    }

    protected internal override void OnEnable()
    {
        EnsureRegistered();
        if (PlayOnEnable) Play(withChildren: false);
    }

    protected internal override void OnDisable()
    {
        _world?.Remove(this);
        _playing = false;
        _sim.StopEmitting();
        _sim.Clear();
    }

    protected internal override void OnCloned(Component source)
    {
        // Settings stay shared with the template until this copy changes them.
        _ownsSettings = false;
        _sim = new ParticleSimulation();
        // The particles' room is made with the copy (a pooled effect's first play then allocates nothing).
        _sim.Reserve(_settings);
        // Room for the child effects too: the first stop looks them up, and growing the list then would allocate in play.
        _children = new List<ParticleEffect>();
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.GetComponentsInChildren(_children, includeInactive: true);
        _children.Clear();
        _world = null;
        _playing = false;
        Stopped = null;
    }
}
