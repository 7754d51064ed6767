using HarvestIsles.Content;
using HarvestIsles.Core;
using HarvestIsles.World;

namespace HarvestIsles.Buildings;

/// <summary>
/// The pet house's table (data/tables/pets.json): its order is the rows' order in each list, and the n-th pet
/// of a quality wears the n-th colour of that quality's colour list.
/// </summary>
public class PetData
{
    public List<PetInfo> petInfos = new();

    /// <summary>The looks of the epic and the common pets, in table order within each quality (designer data, not stored).</summary>
    [NonSerialized] public List<PetColor> epicColors = new();
    [NonSerialized] public List<PetColor> commonColors = new();

    public static PetData Read(DataReader file, int iconCount)
    {
        var data = new PetData();
        DataReader list = file["petInfos"];
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (DataReader item in list.Items())
        {
            var info = new PetInfo
            {
                id = item["id"].String(),
                petType = item["petType"].Enum<PetType>(),
                quality = item["quality"].Enum<PetQuality>(),
                additionType = item["additionType"].Enum<AdditionType>(),
                defaultAddition = item["defaultAddition"].Int(0, 1000),
                unlockLevel = item["unlockLevel"].Int(1, 100_000),
                iconIndex = item["iconIndex"].Int(0, iconCount - 1),
            };
            if (!ids.Add(info.id)) throw item["id"].Error($"the id \"{info.id}\" is used twice");
            data.petInfos.Add(info);
        }
        if (data.petInfos.Count == 0) throw list.Error("the pet house needs at least one pet");
        data.epicColors = Colors(file, "epicColors");
        data.commonColors = Colors(file, "commonColors");
        int epic = data.petInfos.Count(static p => p.quality == PetQuality.Epic);
        int common = data.petInfos.Count - epic;
        if (data.epicColors.Count < epic) throw file["epicColors"].Error($"{epic} epic pets need as many colours, found {data.epicColors.Count}");
        if (data.commonColors.Count < common) throw file["commonColors"].Error($"{common} common pets need as many colours, found {data.commonColors.Count}");
        return data;
    }

    private static List<PetColor> Colors(DataReader file, string name)
    {
        var colors = new List<PetColor>();
        foreach (DataReader c in file[name].Items()) colors.Add(c.Enum<PetColor>());
        return colors;
    }

    /// <summary>A copy of the designer's pets with nothing owned, for a new game or a stored table that cannot be used.</summary>
    public PetData Fresh()
    {
        var copy = new PetData { epicColors = epicColors, commonColors = commonColors };
        foreach (PetInfo p in petInfos)
        {
            copy.petInfos.Add(new PetInfo
            {
                id = p.id, petType = p.petType, quality = p.quality, additionType = p.additionType,
                defaultAddition = p.defaultAddition, unlockLevel = p.unlockLevel, iconIndex = p.iconIndex,
            });
        }
        return copy;
    }
}
