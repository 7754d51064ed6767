/*
 * Keeps the lists through which virtual cameras reach the brains. Virtual cameras join when
 * enabled and leave when disabled; at the end of each frame Tick picks the winner once and hands
 * that same one to the brains. Construct it while GameHost.Current is set, or Tick is not
 * registered.
 */
using HarvestIsles.Platform.Hosting;

namespace HarvestIsles.Platform.Cameras;

/// <summary>The cameras, virtual cameras and brains of one host; brains move at the end of each frame.</summary>
public sealed class CameraWorld
{
    private readonly List<Camera> _cameras = new();
    private readonly List<VirtualCamera> _virtual = new();
    private readonly List<CameraBrain> _brains = new();
    private long _stamp;

    public CameraWorld() => GameHost.Current?.AddPhaseHandler(FramePhase.EndOfFrame, Tick, -10);

    public IReadOnlyList<Camera> Cameras => _cameras;

    public Camera? Main
    {
        get
        {
            foreach (Camera c in _cameras)
                if (c.SceneObject.CompareTag(Camera.MainCameraTag)) return c;
            // With no camera tagged as main, the earliest one still registered serves.
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    /// <summary>The enabled virtual camera of highest priority (the last switched on among equals).</summary>
    public VirtualCamera? Live
    {
        get
        {
            VirtualCamera? best = null;
            foreach (VirtualCamera v in _virtual)
            {
                if (best == null || v.Priority > best.Priority || (v.Priority == best.Priority && v.ActivationStamp > best.ActivationStamp))
                    best = v;
            }
            return best;
        }
    }

    internal void Add(Camera c)
    {
        if (!_cameras.Contains(c)) _cameras.Add(c);
    }

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(VirtualCamera v)
    {
        // Stamped even when already listed, so re-adding wins ties: with stamps 1 and 2 at equal
        // priority, adding the first again gives it 3.
        v.ActivationStamp = ++_stamp;
        if (!_virtual.Contains(v)) _virtual.Add(v);
    }

    internal void Remove(VirtualCamera v) => _virtual.Remove(v);

    internal void Add(CameraBrain b)
    {
        if (!_brains.Contains(b)) _brains.Add(b);
    }

    internal void Remove(CameraBrain b) => _brains.Remove(b);

    private void Tick()
    {
        if (_brains.Count == 0) return;
        VirtualCamera? live = Live;
        // A foreach would throw if a tick changed the list; live is null when no virtual camera is
        // registered.
        for (int i = 0; i < _brains.Count; i++) _brains[i].Tick(live);
    }
}
