using HarvestIsles.Core;
using HarvestIsles.World;

namespace HarvestIsles.Buildings;

/// <summary>One upgradeable entry of the equipment shop. Stored as JSON in this field order.</summary>
public sealed class ShopInfo
{
    public string id = "";
    public int curLevel = 1;
    public int maxLevel;

    /// <summary>Bonus in percent at level 2 (level 1 has none).</summary>
    public int defaultAddition;

    /// <summary>Bonus in percent added per level above 2.</summary>
    public int upgradeAddition;

    public AdditionType additionType;

    /// <summary>Entry L − 1 is the price of going from level L to L + 1.</summary>
    public List<int> costs = new();

    public CommodityType commodityType;
    public EquipmentType equipType;

    /// <summary>Row of this entry within its list, set when the panel is filled.</summary>
    public int uiIndex;

    public ShopInfo Copy()
    {
        var copy = (ShopInfo)MemberwiseClone();
        copy.costs = new List<int>(costs);
        return copy;
    }

    public static ShopInfo Read(DataReader r)
    {
        var info = new ShopInfo
        {
            id = r["id"].String(),
            curLevel = r.IntOr("curLevel", 1, 1, 1000),
            maxLevel = r["maxLevel"].Int(1, 1000),
            defaultAddition = r["defaultAddition"].Int(0, 100_000),
            upgradeAddition = r["upgradeAddition"].Int(0, 100_000),
            additionType = r["additionType"].Enum<AdditionType>(),
            commodityType = r["commodityType"].Enum<CommodityType>(),
            equipType = r["equipType"].Enum<EquipmentType>(),
        };
        foreach (DataReader cost in r["costs"].Items()) info.costs.Add(cost.Int(0, int.MaxValue));
        if (info.costs.Count < info.maxLevel) throw r["costs"].Error($"needs at least maxLevel ({info.maxLevel}) prices, found {info.costs.Count}");
        if (info.curLevel > info.maxLevel) throw r["curLevel"].Error($"is above maxLevel ({info.maxLevel})");
        int models = ModelCount(info.equipType);
        if (models > 0 && (info.maxLevel - 1) / LevelsPerModel >= models)
        {
            throw r["maxLevel"].Error($"the {info.equipType} has {models} models, one per {LevelsPerModel} levels, so it can go up to level {models * LevelsPerModel}, found {info.maxLevel}");
        }
        long top = info.maxLevel == 1 ? 0 : info.defaultAddition + (long)info.upgradeAddition * (info.maxLevel - 2);
        if (top > MaxBonusPercent)
        {
            throw r[info.defaultAddition > MaxBonusPercent ? "defaultAddition" : "upgradeAddition"].Error($"the bonus at maxLevel ({info.maxLevel}) would be {top}%; keep it at most {MaxBonusPercent}%");
        }
        return info;
    }

    /// <summary>Four shop levels share one model of the tool, bag or shoe.</summary>
    public const int LevelsPerModel = 4;

    /// <summary>Largest bonus any level may give: beyond it swings, steps and pay stop reading as upgrades and start breaking play.</summary>
    public const int MaxBonusPercent = 400;

    /// <summary>How many models the figure carries for an entry's kind (0: the entry shows no model).</summary>
    public static int ModelCount(EquipmentType type) => type switch
    {
        EquipmentType.Bag or EquipmentType.Shoe => Content.Figures.StageCount,
        EquipmentType.Money => 0,
        _ => Content.Meshes.ToolMeshes.ModelCount,
    };

    /// <summary>Bonus in percent at <paramref name="level"/>: none at level 1, then the default plus the step per further level.</summary>
    public int AdditionAt(int level) => level <= 1 ? 0 : defaultAddition + upgradeAddition * (level - 2);
}
