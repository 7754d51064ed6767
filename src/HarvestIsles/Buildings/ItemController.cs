using System.Numerics;
using HarvestIsles.Core;
using HarvestIsles.Platform.Physics;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Tweening;
using HarvestIsles.UI;
using HarvestIsles.World;

namespace HarvestIsles.Buildings;

/// <summary>
/// A tool or weapon lying on an island, turning slowly on the spot. Walking into it gives the player that
/// tool for good; one the player already owns is gone at start.
/// </summary>
public sealed class ItemController : Component
{
    /// <summary>Seconds per turn of the spin.</summary>
    public const float SpinSeconds = 2f;

    private static readonly Vector3 OneTurn = new(0f, 360f, 0f);

    public SceneObject? model;
    public EquipmentType equipType;
    public bool isUnlocked;

    private Tweener? _spin;

    public SceneObject? Model => model;

    public bool IsSpinning => _spin is { IsActive: true, IsPlaying: true };

    protected override void OnCreate()
    {
        model = Transform.Find("Model")?.SceneObject;
    }

    protected override void OnStart()
    {
        if (IsOwned(equipType))
        {
            isUnlocked = true;
            SceneObject.Destroy(SceneObject);
            return;
        }
        if (model == null) return;
        _spin = model.Transform.TweenLocalRotate(OneTurn, SpinSeconds).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player")) return;
        AudioManager.Instance?.GetBoxRewardSound();
        StopSpin();
        SceneObject.SetActive(false);
        GameManager? gm = GameManager.Instance;
        gm?.NewUnlockTool(equipType);
        gm?.player?.CharacterStats.NewUnlockTool(equipType);
        TargetManager.Instance?.UpgradeEquipTarget(equipType, 1);
        switch (equipType)
        {
            case EquipmentType.Ax: Npc.Instance?.SetDialogue(DialogueType.Ax); break;
            case EquipmentType.Sword: Npc.Instance?.SetDialogue(DialogueType.Sword); break;
            case EquipmentType.Bow: Npc.Instance?.SetDialogue(DialogueType.Bow); break;
        }
    }

    protected override void OnDestroy() => StopSpin();

    private void StopSpin()
    {
        _spin?.Kill();
        _spin = null;
    }

    /// <summary>Whether the player already has this tool or weapon; the bag, money and shoes are never owned this way.</summary>
    public static bool IsOwned(EquipmentType type)
    {
        if (GameManager.Instance?.player?.CharacterStats is not { } stats) return false;
        return type switch
        {
            EquipmentType.Ax => stats.IsUnlockAx,
            EquipmentType.Pick => stats.IsUnlockPick,
            EquipmentType.Shovel => stats.IsUnlockShovel,
            EquipmentType.Sickle => stats.IsUnlockSickle,
            EquipmentType.Sword => stats.IsUnlockSword,
            EquipmentType.Bow => stats.IsUnlockBow,
            _ => false,
        };
    }
}
