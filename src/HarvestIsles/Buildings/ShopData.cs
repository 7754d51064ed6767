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
}
