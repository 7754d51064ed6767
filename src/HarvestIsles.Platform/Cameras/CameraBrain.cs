using System.Numerics;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Timing;

namespace HarvestIsles.Platform.Cameras;

/// <summary>
/// On the main camera: each frame, after every after-frame step has placed its rigs, puts the camera where the
/// live virtual camera wants it; when another one becomes live it blends over <see cref="BlendTime"/> seconds.
/// </summary>
public sealed class CameraBrain : Component
{
    private CameraWorld? _world;
    private VirtualCamera? _live;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation;
    private float _fromFov;
    private float _blend = 1f;
    private float _baseFov = -1f;

    /// <summary>Seconds of the blend between two virtual cameras.</summary>
    public float BlendTime { get; set; } = 0.5f;

    /// <summary>Blends on real time, so they also run while the game is paused.</summary>
    public bool IgnoreTimeScale { get; set; } = true;

    public VirtualCamera? Live => _live;

    public bool IsBlending => _blend < 1f;

    protected internal override void OnEnable()
    {
        _world = GameHost.Current?.Services.Get<CameraWorld>();
        _world?.Add(this);
    }

    protected internal override void OnDisable() => _world?.Remove(this);

    protected internal override void OnCloned(Component source)
    {
        _world = null;
        _live = null;
    }

    internal void Tick(VirtualCamera? best)
    {
        Camera? cam = GetComponent<Camera>();
        if (_baseFov < 0f) _baseFov = cam?.FieldOfView ?? 60f;
        if (best == null)
        {
            _live = null;
            return;
        }
        if (best != _live)
        {
            // The first live camera is taken at once; later changes blend from where the camera is now.
            if (_live != null && BlendTime > 0f)
            {
                _fromPosition = Transform.Position;
                _fromRotation = Transform.Rotation;
                _fromFov = cam?.FieldOfView ?? _baseFov;
                _blend = 0f;
            }
            else
            {
                _blend = 1f;
            }
            _live = best;
        }
        Vector3 pos = best.DesiredPosition;
        Quaternion rot = best.DesiredRotation;
        float fov = best.FieldOfView ?? _baseFov;
        if (_blend < 1f)
        {
            float dt = IgnoreTimeScale ? GameTime.UnscaledDeltaTime : GameTime.DeltaTime;
            _blend = MathF.Min(1f, _blend + dt / BlendTime);
            float w = _blend * _blend * (3f - 2f * _blend);
            pos = Vector3.Lerp(_fromPosition, pos, w);
            rot = Quaternion.Slerp(_fromRotation, rot, w);
            fov = _fromFov + (fov - _fromFov) * w;
        }
        Transform.SetPosition(pos, rot);
        if (cam != null) cam.FieldOfView = fov;
    }
}
