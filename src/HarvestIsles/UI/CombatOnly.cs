using HarvestIsles.Platform.Scene;
using HarvestIsles.World;

namespace HarvestIsles.UI;

/// <summary>Shows its targets only while the player is on a combat island (the button home means nothing at home).</summary>
public class CombatOnly : Component
{
    public List<SceneObject> targets = new();

    protected override void OnUpdate()
    {
        bool show = GameManager.Instance is { isEnterCombatScene: true };
        for (int i = 0; i < targets.Count; i++)
        {
            if (targets[i].ActiveSelf != show) targets[i].SetActive(show);
        }
    }
}
