using System.Numerics;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Timing;

namespace HarvestIsles.Platform.Animation;

/// <summary>Where a transform stood when a legacy clip started; clips move relative to it and it is restored at the end.</summary>
public readonly record struct RestPose(Vector3 LocalPosition, Quaternion LocalRotation, Vector3 LocalScale);

/// <summary>Moves a transform for one moment of a legacy clip (t from 0 to 1).</summary>
public delegate void LegacySampler(Transform target, float normalizedTime, in RestPose rest);

/// <summary>A short transform animation played with <see cref="LegacyAnimation.Play()"/> (a node shaking when hit).</summary>
public sealed class LegacyClip
{
    public LegacyClip(string name, float length, LegacySampler sampler, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(sampler);
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length), length, $"clip \"{name}\" needs a positive length");
        Name = name;
        Length = length;
        Sampler = sampler;
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public LegacySampler Sampler { get; }

    /// <summary>A decaying wobble with a squash, the shake of a tree or rock that was struck.</summary>
    public static LegacyClip Shake(float length = 0.35f, float degrees = 8f, float squash = 0.08f) =>
        new("Shake", length, (Transform t, float n, in RestPose rest) =>
        {
            float decay = 1f - n;
            float wobble = MathF.Sin(n * MathF.PI * 6f) * degrees * decay * MathF.PI / 180f;
            t.LocalRotation = rest.LocalRotation * Quaternion.CreateFromYawPitchRoll(0f, wobble * 0.5f, wobble);
            float s = 1f + MathF.Sin(n * MathF.PI * 3f) * squash * decay;
            t.LocalScale = new Vector3(rest.LocalScale.X * (2f - s), rest.LocalScale.Y * s, rest.LocalScale.Z * (2f - s));
        });

    /// <summary>A single swell and return of the scale.</summary>
    public static LegacyClip Pulse(float length = 0.3f, float amount = 0.15f) =>
        new("Pulse", length, (Transform t, float n, in RestPose rest) => t.LocalScale = rest.LocalScale * (1f + MathF.Sin(n * MathF.PI) * amount));
}

/// <summary>Plays one <see cref="LegacyClip"/> on its own transform when asked.</summary>
public sealed class LegacyAnimation : Component
{
    private RestPose _rest;
    private float _time;
    private AnimationWorld? _world;

    public LegacyClip? Clip { get; set; }

    /// <summary>Start the clip whenever the object is switched on.</summary>
    public bool PlayAutomatically { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Starts (or restarts) the clip from its beginning; a restart keeps the original rest pose.</summary>
    public bool Play()
    {
        if (Clip == null) return false;
        if (!IsPlaying) _rest = new RestPose(Transform.LocalPosition, Transform.LocalRotation, Transform.LocalScale);
        IsPlaying = true;
        _time = 0f;
        return true;
    }

    /// <summary>Stops and puts the transform back where it rested.</summary>
    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        Restore();
    }

    internal void Tick()
    {
        if (!IsPlaying || Clip == null) return;
        _time += GameTime.DeltaTime;
        float n = _time / Clip.Length;
        if (n >= 1f && !Clip.Loop)
        {
            IsPlaying = false;
            Restore();
            return;
        }
        Clip.Sampler(Transform, n - MathF.Floor(n), _rest);
    }

    private void Restore()
    {
        Transform.LocalPosition = _rest.LocalPosition;
        Transform.LocalRotation = _rest.LocalRotation;
        Transform.LocalScale = _rest.LocalScale;
    }

    protected internal override void OnEnable()
    {
        _world = GameHost.Current?.Services.Get<AnimationWorld>();
        _world?.Add(this);
        if (PlayAutomatically) Play();
    }

    protected internal override void OnDisable()
    {
        _world?.Remove(this);
        Stop();
    }

    protected internal override void OnCloned(Component source)
    {
        _world = null;
        IsPlaying = false;
    }
}
