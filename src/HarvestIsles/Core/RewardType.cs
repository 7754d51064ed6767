namespace HarvestIsles.Core;

/// <summary>Variant of a reward box: taken for free or behind a rewarded advertisement.</summary>
public enum RewardType
{
    Free = 0,
    Ad = 1,
}
