namespace HarvestIsles.Core;

/// <summary>Colour of an ore node.</summary>
public enum OreType
{
    Black = 0,
    Purple = 1,
    Red = 2,
}
