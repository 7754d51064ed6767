using HarvestIsles.World;

namespace HarvestIsles.Actors;

/// <summary>
/// Which tools and weapons a figure has picked up and which model of each it shows. Stored as JSON in
/// this field order; the level fields are model indices, not shop levels.
/// </summary>
public sealed class EquipData
{
    public bool isUnlockAx;
    public bool isUnlockPick;
    public bool isUnlockShovel;
    public bool isUnlockSickle;
    public bool isUnlockSword;
    public bool isUnlockBow;
    public int axLevel;
    public int pickLevel;
    public int shovelLevel;
    public int sickleLevel;
    public int swordLevel;
    public int bowLevel;

    public EquipData Copy() => (EquipData)MemberwiseClone();

    public static EquipData Read(DataReader r) => new()
    {
        isUnlockAx = r["isUnlockAx"].Bool(),
        isUnlockPick = r["isUnlockPick"].Bool(),
        isUnlockShovel = r["isUnlockShovel"].Bool(),
        isUnlockSickle = r["isUnlockSickle"].Bool(),
        isUnlockSword = r["isUnlockSword"].Bool(),
        isUnlockBow = r["isUnlockBow"].Bool(),
        axLevel = r["axLevel"].Int(0, 99),
        pickLevel = r["pickLevel"].Int(0, 99),
        shovelLevel = r["shovelLevel"].Int(0, 99),
        sickleLevel = r["sickleLevel"].Int(0, 99),
        swordLevel = r["swordLevel"].Int(0, 99),
        bowLevel = r["bowLevel"].Int(0, 99),
    };
}
