namespace HarvestIsles.Core;

/// <summary>One reward line: a kind of asset and an amount.</summary>
public class RewardInfo
{
    public AssetType assetType;
    public int rewardNum;
}
