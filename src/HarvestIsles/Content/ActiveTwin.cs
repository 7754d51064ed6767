using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Content;

/// <summary>
/// Shows and hides a second object together with its own: a pair of shoes is one entry of the player's
/// shoe list, but each shoe rides on its own leg.
/// </summary>
public sealed class ActiveTwin : Component
{
    public SceneObject? twin;

    protected override void OnEnable() => twin?.SetActive(true);

    protected override void OnDisable()
    {
        if (twin is { IsDestroyed: false }) twin.SetActive(false);
    }
}
