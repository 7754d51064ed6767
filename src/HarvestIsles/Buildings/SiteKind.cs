namespace HarvestIsles.Buildings;

/// <summary>What stands on a building site of the home island; the kind picks the site's prefab and controller.</summary>
public enum SiteKind
{
    /// <summary>A dock on the shore where ships trade goods for money; the quay reaches out over the water.</summary>
    Conversion,

    /// <summary>A building that makes one good over time.</summary>
    Production,

    /// <summary>The equipment shop.</summary>
    Shop,

    PetHouse,

    /// <summary>The mission board.</summary>
    Mission,

    /// <summary>Where the sell ship moors, in the water by the beach. Not a building: it has no price.</summary>
    SellShip,
}
