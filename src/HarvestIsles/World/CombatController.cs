using HarvestIsles.Platform;
using HarvestIsles.Platform.Scene;
using HarvestIsles.UI;

namespace HarvestIsles.World;

/// <summary>
/// Root of a combat level: counts the nodes under its child "Resources" at start and clears the level
/// when the last of them is depleted. A branch level (a replay) counts too but moves no progress.
/// </summary>
public class CombatController : Component
{
    public int levelResourcesNum;
    public int curResourcesNum;
    public bool isBranch;

    public bool IsBranch { get => isBranch; set => isBranch = value; }

    /// <summary>Share of depleted nodes, 0 to 1.</summary>
    public float Progress => levelResourcesNum == 0 ? 0f : (float)curResourcesNum / levelResourcesNum;

    protected override void OnStart()
    {
        Transform? resources = Transform.Find("Resources");
        if (resources == null)
        {
            Log.Error($"Combat level '{SceneObject.Name}' has no child \"Resources\"; it can never be cleared.");
            return;
        }
        levelResourcesNum = resources.ChildCount;
        for (int i = 0; i < resources.ChildCount; i++)
        {
            Resource? node = resources.GetChild(i).SceneObject.GetComponent<Resource>();
            if (node == null)
            {
                Log.Error($"'{resources.GetChild(i).SceneObject.Name}' under the Resources of '{SceneObject.Name}' is not a node.");
                continue;
            }
            node.Parent = this;
        }
    }

    /// <summary>A node of this level was depleted for good.</summary>
    public void HarvestForRewards()
    {
        curResourcesNum += 1;
        if (!isBranch) MenuManager.Instance?.SetLevelProgress((float)curResourcesNum / levelResourcesNum);
        if (curResourcesNum == levelResourcesNum) GameManager.Instance?.IslandClearDone(isBranch);
    }
}
