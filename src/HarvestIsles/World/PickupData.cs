using System.Numerics;
using HarvestIsles.Core;

namespace HarvestIsles.World;

/// <summary>A tool or weapon lying on an island, waiting to be walked into.</summary>
public sealed class PickupData
{
    public EquipmentType equipType;
    public Vector2 position;

    public static PickupData Read(DataReader r) => new()
    {
        equipType = r["equipType"].Enum<EquipmentType>(),
        position = r["position"].Vector2(),
    };

    public static List<PickupData> ReadList(DataReader r, string name)
    {
        var list = new List<PickupData>();
        if (!r.Has(name)) return list;
        foreach (DataReader item in r[name].Items()) list.Add(Read(item));
        return list;
    }
}
