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

    /// <summary>Highest model index a tool has.</summary>
    public const int MaxModel = Content.Meshes.ToolMeshes.ModelCount - 1;

    public EquipData Copy() => (EquipData)MemberwiseClone();

    public static EquipData Read(DataReader r) => new()
    {
        isUnlockAx = r["isUnlockAx"].Bool(),
        isUnlockPick = r["isUnlockPick"].Bool(),
        isUnlockShovel = r["isUnlockShovel"].Bool(),
        isUnlockSickle = r["isUnlockSickle"].Bool(),
        isUnlockSword = r["isUnlockSword"].Bool(),
        isUnlockBow = r["isUnlockBow"].Bool(),
        axLevel = r["axLevel"].Int(0, MaxModel),
        pickLevel = r["pickLevel"].Int(0, MaxModel),
        shovelLevel = r["shovelLevel"].Int(0, MaxModel),
        sickleLevel = r["sickleLevel"].Int(0, MaxModel),
        swordLevel = r["swordLevel"].Int(0, MaxModel),
        bowLevel = r["bowLevel"].Int(0, MaxModel),
    };
}
