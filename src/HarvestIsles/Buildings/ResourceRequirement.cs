using HarvestIsles.Core;

namespace HarvestIsles.Buildings;

/// <summary>One good a dock's ship asks for, and how much of it has been handed over.</summary>
public class ResourceRequirement
{
    /// <summary>Wood, Ore, Corn or Fruit.</summary>
    public AssetType assetType;

    /// <summary>The amount asked for.</summary>
    public int exchangeNum;

    /// <summary>Taken from the bag so far (counted when a good sets off, before it lands).</summary>
    public int giveNum;

    /// <summary>
    /// Landed in the quay's box so far; not stored, for a loaded request starts with everything given as
    /// landed (a save taken while goods fly would otherwise hold a count no start gives back).
    /// </summary>
    [NonSerialized] public int animNum;

    /// <summary>The sibling index of this good's row in the request panel.</summary>
    public int uiIndex;
}
