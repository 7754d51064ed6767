using System.Numerics;
using HarvestIsles.Core;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Animation;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Tweening;
using HarvestIsles.UI;

namespace HarvestIsles.World;

/// <summary>
/// A tree, ore rock, corn or fruit plant. Its level is the number of harvests it still gives; each harvest
/// swaps the pooled child "Model" for the model of the new level. Home nodes grow back after
/// <see cref="RegenerationTime"/> seconds; combat nodes shrink away and count towards clearing their level.
/// </summary>
public class Resource : Component
{
    public const int RegenerationTime = 60;

    /// <summary>Seconds between the last harvest of a combat node and its model shrinking away.</summary>
    public const float UnSpawnDelay = 1f;

    public const float UnSpawnShrinkTime = 0.15f;

    /// <summary>Harvest effects show this far above the node's foot.</summary>
    public static readonly Vector3 EffectOffset = new(0f, 1.75f, 0f);

    public ResourceType resourceType;
    public int resourceLevel;
    public bool isRegeneration;
    public TreeType treeType;
    public OreType oreType;
    public int curLevel;
    public LegacyAnimation? anim;
    public CombatController? parent;
    public bool isUnSpawn;

    public ResourceType ResourceType => resourceType;

    public CombatController? Parent { get => parent; set => parent = value; }

    protected override void OnCreate()
    {
        curLevel = resourceLevel;
        anim = GetComponent<LegacyAnimation>();
        // A copy starts without the template's delegates; made here, not at the node's last harvest.
        _shrunk = Shrunk;
        PrepareCall(isRegeneration ? nameof(ResourceRegeneration) : nameof(ModelUnSpawn));
        _counted = true;
        GameManager.Instance?.CountNode(this, 1);
        CreateResource(false);
    }

    /// <summary>Shows the model of the current level, first handing the old one back to the pool when asked.</summary>
    public void CreateResource(bool isDestroyHighLevelModel = false)
    {
        GameManager? gm = GameManager.Instance;
        if (gm == null)
        {
            Log.Error($"Node '{SceneObject.Name}' was created without a game manager; it shows no model.");
            return;
        }
        if (isDestroyHighLevelModel && Transform.Find("Model") is { } old) ObjectPool.Instance.UnSpawn(old.SceneObject, gm.resourceParent);
        gm.CreateNodeModel(this);
    }

    /// <summary>One harvest stroke on this node.</summary>
    public void HarvestForRewards()
    {
        if (curLevel <= 0) return;
        curLevel -= 1;
        anim?.Play();
        GameManager? gm = GameManager.Instance;
        Vector3 effectAt = Transform.Position + EffectOffset;
        switch (resourceType)
        {
            case ResourceType.Tree:
                CountTarget(ResourceType.Tree);
                gm?.CreateTreeEffect(effectAt, treeType);
                break;
            case ResourceType.Ore:
                CountTarget(ResourceType.Ore);
                gm?.CreateOreEffect(effectAt, oreType);
                break;
            case ResourceType.Corn:
                CountTarget(ResourceType.Corn);
                gm?.CreateCornEffect(effectAt);
                break;
            case ResourceType.Fruit:
                CountTarget(ResourceType.Fruit);
                gm?.CreateFruitEffect(effectAt);
                break;
        }
        CreateResource(true);
        if (curLevel > 0) return;
        if (isRegeneration)
        {
            CallLater(nameof(ResourceRegeneration), RegenerationTime);
            return;
        }
        CallLater(nameof(ModelUnSpawn), UnSpawnDelay);
        if (parent == null)
        {
            Log.Error($"Node '{SceneObject.Name}' was depleted outside any combat level; nothing counts it.");
            return;
        }
        parent.HarvestForRewards();
    }

    /// <summary>Harvests advance the target chain of that kind at once (the good itself is counted when it lands).</summary>
    private static void CountTarget(ResourceType kind)
    {
        TargetType type = kind switch
        {
            ResourceType.Tree => TargetType.Tree,
            ResourceType.Ore => TargetType.Ore,
            ResourceType.Corn => TargetType.Corn,
            _ => TargetType.Fruit,
        };
        TargetManager.Instance?.UpgradeResourceTarget(type, 1);
    }

    /// <summary>Grows the node back to full.</summary>
    public void ResourceRegeneration()
    {
        curLevel = resourceLevel;
        CreateResource(true);
    }

    /// <summary>Shrinks the depleted model away and hands it back to the pool for good.</summary>
    public void ModelUnSpawn()
    {
        Transform? model = Transform.Find("Model");
        if (model == null) return;
        _shrinking = model;
        model.ScaleOnce(Vector3.Zero, UnSpawnShrinkTime, _shrunk ??= Shrunk);
    }

    private Transform? _shrinking;
    private Action? _shrunk;
    private bool _counted;

    private void Shrunk()
    {
        Transform? model = _shrinking;
        _shrinking = null;
        isUnSpawn = true;
        // The level may have been torn down during the shrink; the model was rescued then.
        if (model != null && model.Parent == Transform) ObjectPool.Instance.UnSpawn(model.SceneObject, GameManager.Instance?.resourceParent);
    }

    /// <summary>The pooled model must outlive its node: it goes back under the pool's parent, inactive.</summary>
    protected override void OnDestroy() => ReleaseModel();

    /// <summary>
    /// Hands the model back to the pool now, ahead of the node's destruction at the end of the frame, so a level
    /// built in the same frame takes the models again instead of making new ones.
    /// </summary>
    public void ReleaseModel()
    {
        if (_counted)
        {
            _counted = false;
            GameManager.Instance?.CountNode(this, -1);
        }
        if (isUnSpawn) return;
        Transform? model = Transform.Find("Model");
        if (model == null)
        {
            Log.Error($"Node '{SceneObject.Name}' was destroyed without its child \"Model\".");
            return;
        }
        isUnSpawn = true;
        model.KillTweens();
        model.SetParent(GameManager.Instance?.resourceParent, keepWorldPosition: true);
        model.SceneObject.SetActive(false);
    }
}
