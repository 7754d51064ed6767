namespace HarvestIsles.Core;

/// <summary>
/// Every key the game stores under. Keys for one building or one figure join the key text and the
/// building id or object name with nothing between them ("ResourceConversion" + id).
/// </summary>
public static class Data
{
    public const string Money = "Money";
    public const string Island = "Island";
    public const string Wood = "Wood";
    public const string Ore = "Ore";
    public const string Corn = "Corn";
    public const string Fruit = "Fruit";
    public const string ResourceConversion = "ResourceConversion";
    public const string Shop = "Shop";
    public const string Pet = "Pet";
    public const string AutomaticProduction = "AutomaticProduction";
    public const string Level = "Level";
    public const string Settings = "Settings";
    public const string LanguageData = "LanguageData";
    public const string Mission = "Mission";
    public const string SignInTime = "SignInTime";
    public const string TargetData = "TargetData";
    public const string TargetIndex = "TargetIndex";
    public const string NpcGuide = "NpcGuide";
    public const string FirstGame = "FirstGame";
    public const string BackCount = "BackCount";

    /// <summary>Prefix of a character's equipment record; the character object's name follows.</summary>
    public const string EquipFor = "EquipFor";

    /// <summary>The keys stored under their own name (not joined with an id), looked up one by one when a damaged save is salvaged.</summary>
    public static readonly string[] FixedKeys =
    {
        Money, Island, Wood, Ore, Corn, Fruit, Shop, Pet, Level, Settings, LanguageData, Mission, SignInTime,
        TargetData, TargetIndex, NpcGuide, FirstGame, BackCount,
    };
}
