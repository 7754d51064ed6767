namespace HarvestIsles.Platform.Tweening;

/// <summary>Whether path points and orientation are in world space or in the parent's space.</summary>
public enum PathSpace
{
    World,
    Local,
}
