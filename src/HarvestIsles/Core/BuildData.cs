namespace HarvestIsles.Core;

/// <summary>The stored state of one building, kept in its island's dictionary under <see cref="id"/>.</summary>
public class BuildData
{
    /// <summary>Unique among the buildings of one island.</summary>
    public string id = "";
    public BuildingStates states;
    public AssetType assetType;

    /// <summary>The price still to pay.</summary>
    public int cost;

    /// <summary>Cleared-island count at which a locked building can be bought.</summary>
    public int unlockLevel;
}
