namespace HarvestIsles.Core;

/// <summary>Why the wallet changed: where money came from, or what it paid for (the economy report adds them up).</summary>
public enum MoneyReason
{
    /// <summary>Anything not named below (a test, a tool); the report lists it so nothing is lost.</summary>
    Other,

    /// <summary>A trading ship at a dock took its goods.</summary>
    Docks,

    /// <summary>The merchant boat bought the bag.</summary>
    SellShip,

    Missions,

    /// <summary>The chain of goals on the flag button.</summary>
    Targets,

    /// <summary>The daily reward.</summary>
    SignIn,

    /// <summary>Reward boxes of sunk pirate ships.</summary>
    Boxes,

    /// <summary>Coins collected from a production building.</summary>
    Production,

    /// <summary>A coin flown from a harvested node.</summary>
    Harvest,

    /// <summary>The developer key that adds money.</summary>
    DevKey,

    /// <summary>Paid into a building site.</summary>
    Sites,

    /// <summary>An upgrade bought in the shop.</summary>
    Shop,
}
