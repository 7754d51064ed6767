using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Timing;

namespace HarvestIsles.Platform.Effects;

/// <summary>Steps the particle effects and trails of one host each frame, after the animators.</summary>
public sealed class EffectsWorld
{
    // Sized up front: pooled effects register on every spawn, and a new high would grow the lists mid-play.
    private readonly List<ParticleEffect> _effects = new(256);
    private readonly List<TrailRenderer> _trails = new(64);
    private ParticleEffect[] _effectSnapshot = new ParticleEffect[256];

    public EffectsWorld() => GameHost.Current?.AddPhaseHandler(FramePhase.Animate, Tick, 20);

    /// <summary>Effects that are switched on, playing or not; the renderer draws the particles of these.</summary>
    public IReadOnlyList<ParticleEffect> Effects => _effects;

    public IReadOnlyList<TrailRenderer> Trails => _trails;

    internal void Add(ParticleEffect e)
    {
        if (!_effects.Contains(e)) _effects.Add(e);
    }

    internal void Remove(ParticleEffect e) => _effects.Remove(e);

    internal void Add(TrailRenderer t)
    {
        if (!_trails.Contains(t)) _trails.Add(t);
    }

    internal void Remove(TrailRenderer t) => _trails.Remove(t);

    private void Tick()
    {
        float dt = GameTime.DeltaTime;
        // Stop notifications switch effects off (a pooled effect frees itself), so walk a copy.
        if (_effectSnapshot.Length < _effects.Count) _effectSnapshot = new ParticleEffect[Math.Max(_effects.Count, _effectSnapshot.Length * 2)];
        int n = _effects.Count;
        _effects.CopyTo(_effectSnapshot);
        for (int i = 0; i < n; i++)
        {
            ParticleEffect e = _effectSnapshot[i];
            _effectSnapshot[i] = null!;
            if (dt > 0f && e.IsActiveAndEnabled) e.Tick(dt);
        }
        for (int i = 0; i < _trails.Count; i++)
            if (_trails[i].IsActiveAndEnabled) _trails[i].Tick();
    }
}
