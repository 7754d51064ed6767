using HarvestIsles.Core;
using HarvestIsles.World;

namespace HarvestIsles.UI;

/// <summary>The designer's chain of goals (data/tables/targets.json), in the order the player meets them.</summary>
public sealed class TargetTable
{
    public List<TargetData> targets = new();

    public static TargetTable Read(DataReader file)
    {
        var table = new TargetTable();
        List<DataReader> items = file["targets"].Items();
        if (items.Count == 0) throw file["targets"].Error("the chain needs at least one goal");
        foreach (DataReader item in items)
        {
            DataReader reward = item["reward"];
            table.targets.Add(new TargetData
            {
                name = item.Has("name") ? item["name"].String() : "",
                type = item["type"].Enum<TargetType>(),
                target = item["target"].Int(1, 1_000_000),
                reward = new RewardInfo
                {
                    assetType = reward.Has("assetType") ? reward["assetType"].Enum<AssetType>() : AssetType.Money,
                    rewardNum = reward["rewardNum"].Int(1, 1_000_000_000),
                },
            });
        }
        return table;
    }

    /// <summary>A fresh copy of the chain with no progress, for a new game or a stored chain that cannot be used.</summary>
    public List<TargetData> Fresh()
    {
        var list = new List<TargetData>(targets.Count);
        foreach (TargetData t in targets)
        {
            list.Add(new TargetData
            {
                name = t.name,
                type = t.type,
                target = t.target,
                reward = new RewardInfo { assetType = t.reward.assetType, rewardNum = t.reward.rewardNum },
            });
        }
        return list;
    }
}
