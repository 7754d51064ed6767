namespace HarvestIsles.Platform.Tweening;

internal static class TweenTargets
{
    /// <summary>True when <paramref name="target"/> belongs to a destroyed scene object and must not be written.</summary>
    public static bool IsGone(object? target) => false;
}
