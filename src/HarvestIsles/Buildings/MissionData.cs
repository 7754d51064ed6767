/*
 * Builds and copies the table of missions that the mission board counts on. Read turns the parsed
 * file into a table and throws at the first entry that breaks a rule, so the board can index steps
 * and rewards by level. Fresh then gives Mission a separate table to count on, which also supplies
 * replacements for stored missions that fail its checks.
 */
using HarvestIsles.Core;
using HarvestIsles.World;

namespace HarvestIsles.Buildings;

/// <summary>The mission board's table (data/tables/missions.json): its order is the rows' order and the counting order.</summary>
public class MissionData
{
    public List<MissionInfo> missionInfos = new();

    public static MissionData Read(DataReader file)
    {
        var data = new MissionData();
        DataReader list = file["missionInfos"];
        foreach (DataReader item in list.Items())
        {
            var info = new MissionInfo
            {
                name = item.Has("name") ? item["name"].String() : "",
                type = item["type"].Enum<MissionType>(),
            };
            List<DataReader> requests = item["requests"].Items();
            if (requests.Count == 0) throw item["requests"].Error("a mission needs at least one step");
            // Starting from 0 forces the first target above zero. Targets 10, 30, 30 fail at the
            // third: completion carries over between steps, so an equal target would be met on
            // arrival.
            int last = 0;
            foreach (DataReader r in requests)
            {
                int v = r.Int(1);
                if (v <= last) throw r.Error($"step targets rise from one step to the next; {v} follows {last}");
                info.requests.Add(v);
                last = v;
            }
            List<DataReader> rewards = item["reward"].Items();
            // Rewards are looked up by curLevel, so a shorter list would run out before the last
            // step. Surplus rewards are accepted but stay unpaid, as the mission is done after its
            // last request.
            if (rewards.Count < requests.Count) throw item["reward"].Error($"every step needs its reward: {requests.Count} steps, {rewards.Count} rewards");
            foreach (DataReader r in rewards)
            {
                info.reward.Add(new MissionReward
                {
                    assetType = r.Has("assetType") ? r["assetType"].Enum<AssetType>() : AssetType.Money,
                    rewardNum = r["rewardNum"].Int(1, 1_000_000_000),
                });
            }
            data.missionInfos.Add(info);
        }
        if (data.missionInfos.Count == 0) throw list.Error("the board needs at least one mission");
        return data;
    }

    /// <summary>A copy with no progress, so the designer table itself is never counted on.</summary>
    public MissionData Fresh()
    {
        var copy = new MissionData();
        foreach (MissionInfo m in missionInfos)
        {
            // Progress fields keep their defaults, so the copy starts at step 0 with nothing
            // counted.
            var info = new MissionInfo { name = m.name, type = m.type, requests = new List<int>(m.requests) };
            foreach (MissionReward r in m.reward) info.reward.Add(new MissionReward { assetType = r.assetType, rewardNum = r.rewardNum });
            copy.missionInfos.Add(info);
        }
        return copy;
    }
}
