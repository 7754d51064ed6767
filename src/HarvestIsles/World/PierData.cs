using System.Numerics;

namespace HarvestIsles.World;

/// <summary>A pier with its ferry: where it stands, which way it faces, and where riders stand on the ship.</summary>
public sealed class PierData
{
    public string name = "";
    public SwitchDirection direction;
    public Vector3 position;

    /// <summary>Turn about the vertical axis in degrees; the ship sails out along the pier's local −z.</summary>
    public float yaw;

    /// <summary>Where the character stands on the ship, in the ship's space.</summary>
    public Vector3 switchPos;

    /// <summary>Where the pet stands on the ship, in the ship's space.</summary>
    public Vector3 petPos;

    public static PierData Read(DataReader r) => new()
    {
        name = r["name"].String(),
        direction = r["direction"].Enum<SwitchDirection>(),
        position = r["position"].Vector3(),
        yaw = r.FloatOr("yaw", 0f),
        switchPos = r["switchPos"].Vector3(),
        petPos = r["petPos"].Vector3(),
    };
}
