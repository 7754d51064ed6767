using System.Globalization;
using HarvestIsles.Core;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Storage;
using HarvestIsles.World;

namespace HarvestIsles.Buildings;

/// <summary>The equipment shop's table; the order of the entries is the order of the rows in each list.</summary>
public sealed class ShopData
{
    public List<ShopInfo> shopInfos = new();

    /// <summary>A private copy, so upgrades never change the designer's table.</summary>
    public ShopData Copy()
    {
        var copy = new ShopData();
        foreach (ShopInfo info in shopInfos) copy.shopInfos.Add(info.Copy());
        return copy;
    }

    public static ShopData Read(DataReader r)
    {
        var data = new ShopData();
        foreach (DataReader item in r["shopInfos"].Items()) data.shopInfos.Add(ShopInfo.Read(item));
        if (data.shopInfos.Count == 0) throw r["shopInfos"].Error("the shop needs at least one entry");
        return data;
    }

    /// <summary>
    /// The stored table read over a copy of <paramref name="designer"/>: each designer entry takes the stored
    /// entry of the same id (or, failing that, of the same kind) field by field. What cannot stand is logged and
    /// taken from the designer's entry instead: an unknown kind, a maximum below 1, a negative or missing price;
    /// a level outside 1..max is clamped. Stored entries the table no longer has are dropped; new table entries
    /// start at their designer level. <paramref name="repaired"/> tells whether anything had to be mended.
    /// </summary>
    public static ShopData FromStored(string? text, ShopData designer, out bool repaired)
    {
        var stored = new ShopData();
        if (!RecordSerializer.FromJsonOverwrite(text, stored, Data.Shop) || stored.shopInfos == null)
        {
            // The serializer has logged what it could not read.
            repaired = true;
            return designer.Copy();
        }
        repaired = false;
        var result = new ShopData();
        var taken = new bool[stored.shopInfos.Count];
        foreach (ShopInfo plan in designer.shopInfos)
        {
            int match = FindStored(stored.shopInfos, taken, plan, designer);
            if (match < 0)
            {
                result.shopInfos.Add(plan.Copy());
                continue;
            }
            taken[match] = true;
            result.shopInfos.Add(Mend(stored.shopInfos[match], plan, ref repaired));
        }
        for (int i = 0; i < taken.Length; i++)
        {
            if (taken[i]) continue;
            ShopInfo? extra = stored.shopInfos[i];
            Log.Warn($"The stored shop has an entry the shop does not sell (\"{extra?.id}\"); it is dropped.");
            repaired = true;
        }
        return result;
    }

    private static int FindStored(List<ShopInfo> stored, bool[] taken, ShopInfo plan, ShopData designer)
    {
        for (int i = 0; i < stored.Count; i++)
        {
            if (!taken[i] && stored[i] != null && stored[i].id == plan.id) return i;
        }
        // An entry whose id the table does not know may still be this one under an older name.
        for (int i = 0; i < stored.Count; i++)
        {
            if (!taken[i] && stored[i] != null && stored[i].equipType == plan.equipType && !designer.HasId(stored[i].id)) return i;
        }
        return -1;
    }

    private bool HasId(string? id)
    {
        for (int i = 0; i < shopInfos.Count; i++)
        {
            if (shopInfos[i].id == id) return true;
        }
        return false;
    }

    private static ShopInfo Mend(ShopInfo s, ShopInfo plan, ref bool repaired)
    {
        string name = string.IsNullOrEmpty(plan.id) ? plan.equipType.ToString() : plan.id;
        s.id ??= plan.id;
        s.costs ??= new List<int>();
        if (!Enum.IsDefined(s.equipType) || !Enum.IsDefined(s.commodityType) || !Enum.IsDefined(s.additionType))
        {
            Log.Warn($"The stored shop entry \"{name}\" has an unknown kind; the shop's own is used.");
            s.equipType = plan.equipType;
            s.commodityType = plan.commodityType;
            s.additionType = plan.additionType;
            repaired = true;
        }
        if (s.maxLevel < 1 || !PricesHold(s.costs, s.maxLevel))
        {
            Log.Warn($"The stored shop entry \"{name}\" has a maximum level of {s.maxLevel.ToString(CultureInfo.InvariantCulture)} with prices that cannot serve it; the shop's own are used.");
            s.maxLevel = plan.maxLevel;
            s.costs = new List<int>(plan.costs);
            repaired = true;
        }
        if (s.defaultAddition < 0 || s.upgradeAddition < 0)
        {
            Log.Warn($"The stored shop entry \"{name}\" has a negative bonus; the shop's own is used.");
            s.defaultAddition = plan.defaultAddition;
            s.upgradeAddition = plan.upgradeAddition;
            repaired = true;
        }
        if (s.curLevel < 1 || s.curLevel > s.maxLevel)
        {
            int clamped = Math.Clamp(s.curLevel, 1, s.maxLevel);
            Log.Warn($"The stored shop entry \"{name}\" is at level {s.curLevel.ToString(CultureInfo.InvariantCulture)}, outside 1..{s.maxLevel.ToString(CultureInfo.InvariantCulture)}; it is set to {clamped.ToString(CultureInfo.InvariantCulture)}.");
            s.curLevel = clamped;
            repaired = true;
        }
        return s;
    }

    /// <summary>A price for every level up to the top (the top's is only shown), none of them negative.</summary>
    private static bool PricesHold(List<int> costs, int maxLevel)
    {
        if (costs.Count < maxLevel) return false;
        for (int i = 0; i < costs.Count; i++)
        {
            if (costs[i] < 0) return false;
        }
        return true;
    }
}
