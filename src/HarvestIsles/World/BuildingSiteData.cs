using System.Numerics;
using HarvestIsles.Buildings;
using HarvestIsles.Core;

namespace HarvestIsles.World;

/// <summary>
/// One building site of the home island as the designer lays it out: what stands there, where, and the
/// building's record before the player has touched it.
/// </summary>
public sealed class BuildingSiteData
{
    /// <summary>Unique among the sites; the key of the building's record in the island's stored dictionary.</summary>
    public string id = "";
    public SiteKind kind;

    /// <summary>The good a dock or production building deals in (Money is for production only).</summary>
    public AssetType good;

    public Vector2 position;

    /// <summary>Turn about the vertical axis in degrees; a building's front (and a dock's quay) faces its local +z.</summary>
    public float yaw;

    /// <summary>The full price in money.</summary>
    public int price;

    /// <summary>Cleared-island count from which a locked site can be paid for.</summary>
    public int unlockLevel;

    public BuildingStates state;

    /// <summary>The record a new game starts with; a built site owes nothing.</summary>
    public BuildData ToBuildData() => new()
    {
        id = id,
        states = state,
        assetType = good,
        cost = state == BuildingStates.Show ? 0 : price,
        unlockLevel = unlockLevel,
    };

    /// <summary>The way the front faces on the ground (x, z).</summary>
    public Vector2 Forward
    {
        get
        {
            float a = yaw * MathF.PI / 180f;
            return new Vector2(MathF.Sin(a), MathF.Cos(a));
        }
    }

    public static BuildingSiteData Read(DataReader r)
    {
        var site = new BuildingSiteData
        {
            id = r["id"].String(),
            kind = r["kind"].Enum<SiteKind>(),
            position = r["position"].Vector2(),
            yaw = r.FloatOr("yaw", 0f),
            price = r.IntOr("price", 0, 0),
            unlockLevel = r.IntOr("unlockLevel", 0, 0),
            state = r.Has("state") ? r["state"].Enum<BuildingStates>() : BuildingStates.NeedGold,
        };
        if (site.kind is SiteKind.Conversion or SiteKind.Production)
        {
            site.good = r["good"].Enum<AssetType>();
            if (site.kind == SiteKind.Conversion && site.good == AssetType.Money) throw r["good"].Error("a dock trades goods: Wood, Ore, Corn or Fruit");
        }
        return site;
    }
}
