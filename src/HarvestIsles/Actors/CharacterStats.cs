using HarvestIsles.Core;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Storage;

namespace HarvestIsles.Actors;

/// <summary>
/// A figure's combat values and equipment. At creation both designer records are swapped for private
/// copies, so hits and pickups never change the shared data; the equipment copy of a figure is restored
/// from and written to the save under "EquipFor" + the object's name.
/// </summary>
public class CharacterStats : Component
{
    public CharacterData? characterData;
    public EquipData? equipData;

    public int MaxHealth { get => characterData?.maxHealth ?? 0; set { if (characterData != null) characterData.maxHealth = value; } }

    public int CurrentHealth { get => characterData?.currentHealth ?? 0; set { if (characterData != null) characterData.currentHealth = value; } }

    public float AttackRange { get => characterData?.attackRange ?? 1f; set { if (characterData != null) characterData.attackRange = value; } }

    public float RangedRange { get => characterData?.rangedRange ?? 5f; set { if (characterData != null) characterData.rangedRange = value; } }

    public float CoolDown { get => characterData?.coolDown ?? 1f; set { if (characterData != null) characterData.coolDown = value; } }

    public int Damage { get => characterData?.damage ?? 1; set { if (characterData != null) characterData.damage = value; } }

    public bool IsUnlockAx { get => equipData?.isUnlockAx ?? false; set { if (equipData != null) equipData.isUnlockAx = value; } }

    public bool IsUnlockPick { get => equipData?.isUnlockPick ?? false; set { if (equipData != null) equipData.isUnlockPick = value; } }

    public bool IsUnlockShovel { get => equipData?.isUnlockShovel ?? false; set { if (equipData != null) equipData.isUnlockShovel = value; } }

    public bool IsUnlockSickle { get => equipData?.isUnlockSickle ?? false; set { if (equipData != null) equipData.isUnlockSickle = value; } }

    public bool IsUnlockSword { get => equipData?.isUnlockSword ?? false; set { if (equipData != null) equipData.isUnlockSword = value; } }

    public bool IsUnlockBow { get => equipData?.isUnlockBow ?? false; set { if (equipData != null) equipData.isUnlockBow = value; } }

    public int AxLevel { get => equipData?.axLevel ?? 1; set { if (equipData != null) KeepLevel(ref equipData.axLevel, value); } }

    public int PickLevel { get => equipData?.pickLevel ?? 1; set { if (equipData != null) KeepLevel(ref equipData.pickLevel, value); } }

    public int ShovelLevel { get => equipData?.shovelLevel ?? 1; set { if (equipData != null) KeepLevel(ref equipData.shovelLevel, value); } }

    public int SickleLevel { get => equipData?.sickleLevel ?? 1; set { if (equipData != null) KeepLevel(ref equipData.sickleLevel, value); } }

    public int SwordLevel { get => equipData?.swordLevel ?? 1; set { if (equipData != null) KeepLevel(ref equipData.swordLevel, value); } }

    public int BowLevel { get => equipData?.bowLevel ?? 1; set { if (equipData != null) KeepLevel(ref equipData.bowLevel, value); } }

    // A tool's model follows its shop level; the record is written when the model changes, so the save holds
    // what the figure carries.
    private void KeepLevel(ref int level, int value)
    {
        if (level == value) return;
        level = value;
        SaveEquipData();
    }

    /// <summary>The save key of this figure's equipment record.</summary>
    private CachedKey _equipKey;

    public string EquipKey => _equipKey.For(Data.EquipFor, SceneObject.Name);

    protected override void OnCreate()
    {
        if (characterData != null) characterData = characterData.Copy();
        if (equipData == null) return;
        equipData = equipData.Copy();
        KeyValueStore store = GameState.Store;
        string key = EquipKey;
        RecordSerializer.Expect(typeof(EquipData));
        // Fields the stored text lacks keep the designer's values; an unreadable text leaves them all (the serializer logs it).
        if (store.HasKey(key)) RecordSerializer.FromJsonOverwrite(store.GetString(key), equipData, key);
    }

    /// <summary>One hit of <paramref name="attacker"/>.</summary>
    public void TackDamage(CharacterStats attacker) => CurrentHealth = Math.Max(CurrentHealth - attacker.Damage, 0);

    /// <summary>Marks a picked-up tool or weapon as owned and stores the record (the bag, money and shoes have no flag).</summary>
    public void NewUnlockTool(EquipmentType equipType)
    {
        switch (equipType)
        {
            case EquipmentType.Ax: IsUnlockAx = true; break;
            case EquipmentType.Pick: IsUnlockPick = true; break;
            case EquipmentType.Shovel: IsUnlockShovel = true; break;
            case EquipmentType.Sickle: IsUnlockSickle = true; break;
            case EquipmentType.Sword: IsUnlockSword = true; break;
            case EquipmentType.Bow: IsUnlockBow = true; break;
        }
        SaveEquipData();
    }

    public void SaveEquipData()
    {
        // A figure without equipment (an enemy) never touches the save.
        if (equipData == null) return;
        RecordSerializer.Store(GameState.Store, EquipKey, equipData);
    }
}
