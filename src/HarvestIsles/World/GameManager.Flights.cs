using System.Numerics;
using HarvestIsles.Core;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.World;

// The flights of goods between a harvested node or a dock and the player's bag.
public partial class GameManager
{
    public const string WoodResourcePool = "WoodResource";
    public const string OreResourcePool = "OreResource";
    public const string CornResourcePool = "CornResource";
    public const string FruitResourcePool = "FruitResource";

    /// <summary>One good of <paramref name="assetType"/> pops up over <paramref name="targetPos"/> and darts into the bag; <paramref name="callback"/> runs when it lands.</summary>
    public void CreateResourceToMoveToPlayer(Vector3 targetPos, AssetType assetType, Action? callback = null)
    {
        GoodFlight? flight = SpawnGood(assetType);
        if (flight == null) return;
        flight.FlyToBag(targetPos, BagPosition, callback);
    }

    /// <summary>One good of <paramref name="assetType"/> leaves the bag and arcs high over to <paramref name="targetPos"/>; <paramref name="callback"/> runs when it arrives.</summary>
    public void CreateResourceToMoveToTarget(Vector3 targetPos, AssetType assetType, Action? callback = null)
    {
        GoodFlight? flight = SpawnGood(assetType);
        if (flight == null) return;
        flight.FlyFromBag(BagPosition, targetPos, callback);
    }

    /// <summary>Where goods land: the bag on the player's back, or the player's feet without one.</summary>
    private Vector3 BagPosition => player?.Bag?.Position ?? player?.Transform.Position ?? Vector3.Zero;

    /// <summary>Goods of one kind made ahead, each with its flight.</summary>
    private void PrewarmGoods(string pool, SceneObject? template, int count)
    {
        ObjectPool.Instance.Prewarm(pool, template, resourceParent, count);
        if (!ObjectPool.Instance.poolsDict.TryGetValue(pool, out List<SceneObject>? goods)) return;
        foreach (SceneObject good in goods)
            if (good.GetComponent<GoodFlight>() == null) good.AddComponent<GoodFlight>();
    }

    /// <summary>The good of that kind from its pool, ready to fly; none for money or anything else.</summary>
    private GoodFlight? SpawnGood(AssetType assetType)
    {
        (string? pool, SceneObject? template) = assetType switch
        {
            AssetType.Wood => (WoodResourcePool, woodResourceModel),
            AssetType.Ore => (OreResourcePool, oreResourceModel),
            AssetType.Corn => (CornResourcePool, cornResourceModel),
            AssetType.Fruit => (FruitResourcePool, fruitResourceModel),
            _ => ((string?)null, (SceneObject?)null),
        };
        if (pool == null || template == null || resourceParent == null) return null;
        Transform good = ObjectPool.Instance.Spawn(pool, template, resourceParent);
        return good.SceneObject.GetComponent<GoodFlight>() ?? good.SceneObject.AddComponent<GoodFlight>();
    }
}
