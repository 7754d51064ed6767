using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Platform.Tweening;

internal static class TweenTargets
{
    /// <summary>True when <paramref name="target"/> belongs to a destroyed scene object and must not be written.</summary>
    public static bool IsGone(object? target) => target switch
    {
        null => false,
        Transform t => t.OwnerOrNull is { IsDestroyed: true },
        Component c => c.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        _ => false,
    };
}
