using System.Numerics;

namespace HarvestIsles.Platform.Effects;

/// <summary>One live particle as the renderer draws it: a camera-facing square of <see cref="Size"/> at <see cref="Position"/>.</summary>
public struct Particle
{
    /// <summary>World position (local to the effect when it simulates in local space; see <see cref="ParticleEffect.WorldPosition"/>).</summary>
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Current colour, RGBA 0..1, already faded by age.</summary>
    public Vector4 Color;

    /// <summary>Current edge length in world units.</summary>
    public float Size;

    public float StartSize;
    public float Age;
    public float Lifetime;
    public float Rotation;
    public float AngularVelocity;

    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}

/// <summary>A number of particles let out at once at a time of each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

public enum ParticleShape
{
    /// <summary>From the effect's origin in every direction.</summary>
    Sphere,

    /// <summary>From the origin in a cone around the effect's up axis (fountains, sparks).</summary>
    Cone,

    /// <summary>From a flat disc of the shape radius, upward (dust, smoke on the ground).</summary>
    Disc,
}

/// <summary>What the effect does by itself when it has stopped and its last particle has died.</summary>
public enum ParticleStopAction
{
    None,
    /// <summary>Deactivates the effect's object, which hands a pooled effect back to its pool.</summary>
    Deactivate,
    /// <summary>Destroys the effect's object.</summary>
    Destroy,
}
