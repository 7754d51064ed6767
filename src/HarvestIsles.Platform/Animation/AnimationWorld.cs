using HarvestIsles.Platform.Hosting;

namespace HarvestIsles.Platform.Animation;

/// <summary>Runs the animators and legacy clips of one host each frame, after the tweens.</summary>
public sealed class AnimationWorld
{
    // Sized up front: pooled figures and nodes register as they spawn, and a new high would grow these mid-play.
    private readonly List<Animator> _animators = new(256);
    private readonly List<LegacyAnimation> _legacy = new(256);

    public AnimationWorld() => GameHost.Current?.AddPhaseHandler(FramePhase.Animate, Tick, 10);

    public int AnimatorCount => _animators.Count;

    internal void Add(Animator a)
    {
        if (!_animators.Contains(a)) _animators.Add(a);
    }

    internal void Remove(Animator a) => _animators.Remove(a);

    internal void Add(LegacyAnimation a)
    {
        if (!_legacy.Contains(a)) _legacy.Add(a);
    }

    internal void Remove(LegacyAnimation a) => _legacy.Remove(a);

    private Animator[] _animatorSnapshot = new Animator[256];
    private LegacyAnimation[] _legacySnapshot = new LegacyAnimation[256];

    private void Tick()
    {
        // Events may switch animators on and off; walk a copy and skip the ones switched off meanwhile.
        int n = Snapshot(_animators, ref _animatorSnapshot);
        for (int i = 0; i < n; i++)
        {
            Animator a = _animatorSnapshot[i];
            _animatorSnapshot[i] = null!;
            if (a.IsActiveAndEnabled) a.Tick();
        }
        n = Snapshot(_legacy, ref _legacySnapshot);
        for (int i = 0; i < n; i++)
        {
            LegacyAnimation a = _legacySnapshot[i];
            _legacySnapshot[i] = null!;
            if (a.IsActiveAndEnabled) a.Tick();
        }
    }

    private static int Snapshot<T>(List<T> list, ref T[] array)
    {
        if (array.Length < list.Count) array = new T[Math.Max(list.Count, array.Length * 2)];
        list.CopyTo(array);
        return list.Count;
    }
}
