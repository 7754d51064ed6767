using System.Numerics;

namespace HarvestIsles.World;

/// <summary>A pier with its ferry: where it stands on the shore and which way it reaches out.</summary>
public sealed class PierData
{
    public string name = "";
    public SwitchDirection direction;
    public Vector3 position;

    /// <summary>Turn about the vertical axis in degrees; the ship sails out along the pier's local −z.</summary>
    public float yaw;

    public static PierData Read(DataReader r) => new()
    {
        name = r["name"].String(),
        direction = r["direction"].Enum<SwitchDirection>(),
        position = r["position"].Vector3(),
        yaw = r.FloatOr("yaw", 0f),
    };
}
