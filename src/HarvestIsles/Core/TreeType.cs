namespace HarvestIsles.Core;

/// <summary>Colour of a tree node.</summary>
public enum TreeType
{
    Green = 0,
    Blue = 1,
    Orange = 2,
    Purple = 3,
}
