namespace HarvestIsles.World;

/// <summary>Where a pier's ferry goes.</summary>
public enum SwitchDirection
{
    Main = 0,
    Combat = 1,
}
