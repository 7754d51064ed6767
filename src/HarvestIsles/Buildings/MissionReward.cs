using HarvestIsles.Core;

namespace HarvestIsles.Buildings;

/// <summary>What one step of a mission pays.</summary>
public class MissionReward
{
    public AssetType assetType;
    public int rewardNum;
}
