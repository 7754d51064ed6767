using HarvestIsles.Core;

namespace HarvestIsles.UI;

/// <summary>One goal of the chain, stored as it stands (progress included).</summary>
public class TargetData
{
    /// <summary>The designer's label; never shown.</summary>
    public string name = "";
    public TargetType type;
    public RewardInfo reward = new();
    public int completion;

    /// <summary>Amount needed; for a tool kind, 1 means unlocking the tool.</summary>
    public int target = 1;
    public bool isDone;
}
