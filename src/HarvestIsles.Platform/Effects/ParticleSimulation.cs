using System.Numerics;

namespace HarvestIsles.Platform.Effects;

/// <summary>Emission settings of an effect; shared by copies of a template until one of them changes its own.</summary>
public sealed class ParticleSettings
{
    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; }
    public int MaxParticles { get; set; } = 64;
    public float RateOverTime { get; set; } = 10f;
    private List<ParticleBurst> _bursts = new();

    public List<ParticleBurst> Bursts => _bursts;
    public float StartLifetimeMin { get; set; } = 0.6f;
    public float StartLifetimeMax { get; set; } = 1f;
    public float StartSpeedMin { get; set; } = 1f;
    public float StartSpeedMax { get; set; } = 2f;
    public float StartSizeMin { get; set; } = 0.1f;
    public float StartSizeMax { get; set; } = 0.2f;
    /// <summary>Size at the end of life as a factor of the start size.</summary>
    public float EndSizeFactor { get; set; } = 0.3f;
    public Vector4 StartColor { get; set; } = Vector4.One;
    /// <summary>Colour at the end of life; by default the start colour faded out.</summary>
    public Vector4? EndColor { get; set; }
    public Vector3 Gravity { get; set; } = new(0f, -4f, 0f);
    /// <summary>Fraction of speed lost per second (air drag).</summary>
    public float Damping { get; set; }
    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;
    public float ShapeRadius { get; set; } = 0.1f;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;
    public float MaxAngularSpeed { get; set; } = 180f;

    public ParticleSettings Clone()
    {
        var c = (ParticleSettings)MemberwiseClone();
        c._bursts = new List<ParticleBurst>(_bursts);
        return c;
    }
}

/// <summary>
/// The CPU side of a particle effect: emission over a cycle, motion and fading, in a fixed array of particles
/// (dead particles are swapped out, so the live ones are always the first <see cref="Count"/>).
/// </summary>
internal sealed class ParticleSimulation
{
    private Particle[] _particles = Array.Empty<Particle>();
    private float _emitCarry;
    private uint _random = 1;

    public int Count { get; private set; }

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime { get; private set; }

    public bool Emitting { get; private set; }

    public ReadOnlySpan<Particle> Live => _particles.AsSpan(0, Count);

    public void Start(int seed)
    {
        _random = (uint)seed | 1u; // xorshift needs a non-zero state; no allocation per play
        CycleTime = 0f;
        _emitCarry = 0f;
        Emitting = true;
        _burstPending = true;
    }

    public void StopEmitting() => Emitting = false;

    public void Clear() => Count = 0;

    private bool _burstPending;

    /// <summary>Room for as many particles as <paramref name="s"/> allows at once.</summary>
    public void Reserve(ParticleSettings s)
    {
        if (_particles.Length == Math.Max(1, s.MaxParticles)) return;
        Array.Resize(ref _particles, Math.Max(1, s.MaxParticles));
        Count = Math.Min(Count, _particles.Length);
    }

    /// <summary>Advances by dt; new particles start at <paramref name="origin"/> turned by <paramref name="rotation"/>.</summary>
    public void Step(ParticleSettings s, float dt, Vector3 origin, Quaternion rotation)
    {
        Reserve(s);
        Age(s, dt);
        if (!Emitting) return;

        float duration = MathF.Max(1e-3f, s.Duration);
        float from = CycleTime, to = CycleTime + dt;
        EmitBursts(s, from, MathF.Min(to, duration), from == 0f && _burstPending, origin, rotation);
        _burstPending = false;
        _emitCarry += s.RateOverTime * (MathF.Min(to, duration) - from);
        while (_emitCarry >= 1f)
        {
            _emitCarry -= 1f;
            Emit(s, origin, rotation);
        }
        CycleTime = to;
        if (CycleTime >= duration)
        {
            if (s.Loop)
            {
                CycleTime -= duration;
                // Bursts of the new cycle that this frame already reached.
                EmitBursts(s, 0f, CycleTime, includeStart: true, origin, rotation);
            }
            else
            {
                CycleTime = duration;
                Emitting = false;
            }
        }
    }

    private void EmitBursts(ParticleSettings s, float from, float to, bool includeStart, Vector3 origin, Quaternion rotation)
    {
        foreach (ParticleBurst b in s.Bursts)
        {
            bool due = b.Time > from && b.Time <= to || includeStart && b.Time <= 0f && from <= 0f;
            if (!due) continue;
            for (int i = 0; i < b.Count; i++) Emit(s, origin, rotation);
        }
    }

    private void Age(ParticleSettings s, float dt)
    {
        Vector4 end = s.EndColor ?? new Vector4(s.StartColor.X, s.StartColor.Y, s.StartColor.Z, 0f);
        float damping = Math.Clamp(1f - s.Damping * dt, 0f, 1f);
        for (int i = 0; i < Count; i++)
        {
            ref Particle p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--Count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + s.Gravity * dt) * damping;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            float t = p.Age / p.Lifetime;
            p.Color = Vector4.Lerp(s.StartColor, end, t);
            p.Size = p.StartSize * (1f + (s.EndSizeFactor - 1f) * t);
        }
    }

    private void Emit(ParticleSettings s, Vector3 origin, Quaternion rotation)
    {
        if (Count >= _particles.Length) return;
        Vector3 dir, offset;
        switch (s.Shape)
        {
            case ParticleShape.Cone:
            {
                float angle = s.ConeAngle * MathF.PI / 180f * MathF.Sqrt(Next());
                float around = Next() * MathF.Tau;
                dir = new Vector3(MathF.Sin(angle) * MathF.Cos(around), MathF.Cos(angle), MathF.Sin(angle) * MathF.Sin(around));
                offset = dir * s.ShapeRadius * Next();
                break;
            }
            case ParticleShape.Disc:
            {
                float r = s.ShapeRadius * MathF.Sqrt(Next());
                float around = Next() * MathF.Tau;
                offset = new Vector3(MathF.Cos(around) * r, 0f, MathF.Sin(around) * r);
                dir = Vector3.UnitY;
                break;
            }
            default:
            {
                dir = RandomDirection();
                offset = dir * s.ShapeRadius * Next();
                break;
            }
        }
        ref Particle p = ref _particles[Count++];
        p.Position = origin + Vector3.Transform(offset, rotation);
        p.Velocity = Vector3.Transform(dir, rotation) * Lerp(s.StartSpeedMin, s.StartSpeedMax, Next());
        p.Lifetime = MathF.Max(1e-3f, Lerp(s.StartLifetimeMin, s.StartLifetimeMax, Next()));
        p.Age = 0f;
        p.StartSize = p.Size = Lerp(s.StartSizeMin, s.StartSizeMax, Next());
        p.Color = s.StartColor;
        p.Rotation = Next() * 360f;
        p.AngularVelocity = (Next() * 2f - 1f) * s.MaxAngularSpeed;
    }

    private Vector3 RandomDirection()
    {
        float z = Next() * 2f - 1f, a = Next() * MathF.Tau, r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }

    private float Next()
    {
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
