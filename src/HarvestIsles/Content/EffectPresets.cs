using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Content;

/// <summary>The particle effect templates: harvest bursts, coins, smoke, sparkles, fire and wakes.</summary>
public static class EffectPresets
{
    internal static void AddArrowTrail(SceneObject trail) => _ = trail;
}
