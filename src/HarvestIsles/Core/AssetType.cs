namespace HarvestIsles.Core;

/// <summary>Kinds of currency and goods; the value is also the index into the asset icon lists. Stored as its number.</summary>
public enum AssetType
{
    Money = 0,
    Wood = 1,
    Ore = 2,
    Corn = 3,
    Fruit = 4,
}
