namespace HarvestIsles.World;

/// <summary>How the main camera looks at the player: height above the ground, downward tilt and lens.</summary>
public sealed class CameraData
{
    public float height = 16f;

    /// <summary>Degrees below the horizon.</summary>
    public float pitch = 50f;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 40f;

    /// <summary>How far behind the player (along −z) the rig stays.</summary>
    public float distance = 14f;

    public static CameraData Read(DataReader r) => new()
    {
        height = r["height"].Float(2f, 200f),
        pitch = r["pitch"].Float(5f, 89f),
        fieldOfView = r["fieldOfView"].Float(10f, 120f),
        distance = r.FloatOr("distance", 14f, 0f, 200f),
    };
}
